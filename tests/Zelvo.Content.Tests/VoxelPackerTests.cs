using Zelvo.Content.Models;

namespace Zelvo.Content.Tests;

public class VoxelPackerTests
{
    static (int X, int Y, int Z)[] Cells(PlacedBrick b, int layerPlates)
    {
        var list = new List<(int, int, int)>();
        for (int x = b.X; x < b.X + b.SizeX; x++)
            for (int z = b.Z; z < b.Z + b.SizeZ; z++) list.Add((x, b.Y / layerPlates, z));
        return list.ToArray();
    }

    public static TheoryData<string> Shapes() => ["slab2x8", "slab2x16", "square3x3", "wall1x10", "block4x4x3", "hollow6x6x4", "disc", "twoColours"];

    static VoxelShape Make(string name) => name switch
    {
        "slab2x8" => new VoxelShape().Box(0, 0, 0, 7, 0, 1, "red"),
        "slab2x16" => new VoxelShape().Box(0, 0, 0, 1, 0, 15, "red"),
        "square3x3" => new VoxelShape().Box(0, 0, 0, 2, 0, 2, "red"),
        "wall1x10" => new VoxelShape().Box(0, 0, 0, 9, 3, 0, "red"),
        "block4x4x3" => new VoxelShape().Box(0, 0, 0, 3, 2, 3, "red"),
        "hollow6x6x4" => new VoxelShape().Walls(0, 0, 0, 5, 3, 5, "white"),
        "disc" => new VoxelShape().Cylinder(4, 4, 3.6f, 0, 1, "blue"),
        "twoColours" => new VoxelShape().Box(0, 0, 0, 5, 1, 3, "red").Box(2, 0, 0, 3, 1, 3, "yellow"),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void FillsEveryCellExactlyOnceInItsColour(string name)
    {
        var shape = Make(name);
        var bricks = VoxelPacker.Pack(shape);
        var seen = new HashSet<(int, int, int)>();
        foreach (var b in bricks)
            foreach (var c in Cells(b, 3))
            {
                Assert.True(seen.Add(c), $"cell {c} covered twice");
                Assert.Equal(shape.At(c.X, c.Y, c.Z), b.Colour);
            }
        Assert.Equal(shape.Count, seen.Count);
    }

    [Theory]
    [InlineData("slab2x8", 1, "brick_2x8")]
    [InlineData("slab2x16", 2, "brick_2x8")]
    [InlineData("square3x3", 2, "brick_2x3")]
    public void TakesTheLargestBrickThatFits(string name, int count, string first)
    {
        var bricks = VoxelPacker.Pack(Make(name));
        Assert.Equal(count, bricks.Count);
        Assert.Equal(first, bricks[0].Shape.Name);
    }

    [Fact]
    public void PlatesModeUsesPlatesOnePlateApart()
    {
        var bricks = VoxelPacker.Pack(new VoxelShape().Box(0, 0, 0, 3, 2, 1, "red"), plates: true, baseY: 5);
        Assert.All(bricks, b => Assert.Equal(Bricks.ShapeKind.Plate, b.Shape.Kind));
        Assert.Equal([5, 6, 7], bricks.Select(b => b.Y).Distinct().Order());
    }

    /// <summary>Joints between neighbouring cells of different bricks, per layer.</summary>
    static HashSet<((int, int), (int, int))>[] Joints(List<PlacedBrick> bricks, int layers)
    {
        var owner = new Dictionary<(int, int, int), PlacedBrick>();
        foreach (var b in bricks) foreach (var c in Cells(b, 3)) owner[c] = b;
        var joints = Enumerable.Range(0, layers).Select(_ => new HashSet<((int, int), (int, int))>()).ToArray();
        foreach (var ((x, y, z), b) in owner)
            foreach (var (dx, dz) in new[] { (1, 0), (0, 1) })
                if (owner.TryGetValue((x + dx, y, z + dz), out var other) && !ReferenceEquals(other, b))
                    joints[y].Add(((x, z), (x + dx, z + dz)));
        return joints;
    }

    [Theory]
    [InlineData("wall1x10", 4)]
    [InlineData("block4x4x3", 3)]
    [InlineData("hollow6x6x4", 4)]
    public void JointsDoNotLineUpBetweenLayers(string name, int layers)
    {
        var joints = Joints(VoxelPacker.Pack(Make(name)), layers);
        for (int y = 0; y + 1 < layers; y++)
        {
            Assert.NotEmpty(joints[y]);
            var shared = joints[y].Intersect(joints[y + 1]).ToList();
            Assert.True(shared.Count == 0, $"layers {y} and {y + 1} share joints {string.Join(", ", shared)}");
        }
    }
}
