using Zelvo.Content.Daily;
using Zelvo.Content.Models;
using Zelvo.Content.Models.Designs;

namespace Zelvo.Content.Tests;

public class PieceOrderTests
{
    public static TheoryData<string> ModelNames()
    {
        var data = new TheoryData<string>();
        foreach (var island in ModelSets.Islands) foreach (var s in island.Stages) data.Add("stage " + s.Config);
        foreach (var c in ModelSets.Catalogue) data.Add("catalogue " + c.Key);
        foreach (var day in new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 100, 365, 1000, 2000, 5000 })
            data.Add("daily " + DailyChallengeGenerator.FirstDate.AddDays(day).ToString("yyyy-MM-dd"));
        return data;
    }

    internal static BrickModel Resolve(string label)
    {
        var (kind, key) = (label.Split(' ')[0], label.Split(' ')[1]);
        return kind switch
        {
            "stage" => ModelSets.Islands.SelectMany(i => i.Stages).First(s => s.Config == key).Build(),
            "catalogue" => ModelSets.Catalogue.First(c => c.Key == key).Build(),
            _ => DailyChallengeGenerator.Model(DateOnly.Parse(key)),
        };
    }

    [Theory]
    [MemberData(nameof(ModelNames))]
    public void EveryPieceRestsOnTheGroundOrOnEarlierPieces(string label)
    {
        var model = Resolve(label);
        var bad = PieceOrder.Unsupported(model.Pieces);
        Assert.True(bad.Count == 0, string.Join("; ", bad.Take(4).Select(i => string.Join(" ", model.Pieces[i].Bricks.Select(b => $"{b.Shape.Name}@{b.X},{b.Y},{b.Z}")))));
    }

    [Theory]
    [MemberData(nameof(ModelNames))]
    public void BricksOfDifferentPiecesDoNotOverlap(string label)
    {
        var model = Resolve(label);
        var owned = model.Pieces.SelectMany((p, i) => p.Bricks.Select(b => (b, i))).ToList();
        var clashes = new List<string>();
        for (int a = 0; a < owned.Count; a++)
            for (int b = a + 1; b < owned.Count; b++)
            {
                var (x, i) = owned[a]; var (y, j) = owned[b];
                if (i == j) continue;
                if (PieceOrder.Overlap(x, y) && x.Y < y.Top && y.Y < x.Top)
                    clashes.Add($"{x.Shape.Name}@{x.X},{x.Y},{x.Z} / {y.Shape.Name}@{y.X},{y.Y},{y.Z}");
            }
        Assert.True(clashes.Count == 0, string.Join("; ", clashes.Take(5)));
    }

    [Fact]
    public void ATowerDescribedTopDownIsPlacedBottomUp()
    {
        var m = new ModelBuilder("t");
        for (int y = 12; y >= 0; y -= 3) m.Brick("brick_2x2", "red", 0, y, 0);
        var order = m.Build().Pieces.Select(p => p.Bottom).ToList();
        Assert.Equal([0, 3, 6, 9, 12], order);
    }

    [Fact]
    public void NeighboursComeBeforeFarPiecesOfTheSameLayer()
    {
        var m = new ModelBuilder("row")
            .Brick("brick_1x1", "red", 10, 0, 0)
            .Brick("brick_1x1", "red", 0, 0, 0)
            .Brick("brick_1x1", "red", 9, 0, 0)
            .Brick("brick_1x1", "red", 1, 0, 0);
        var xs = m.Build().Pieces.Select(p => p.Bricks[0].X).ToList();
        Assert.Equal([10, 9, 1, 0], xs);
    }

    [Fact]
    public void AHangingPieceWaitsForTheBrickItHangsFrom()
    {
        // The overhang at x = 2 touches nothing below; it can only go after the bridge above it.
        var m = new ModelBuilder("overhang")
            .Brick("brick_1x1", "red", 2, 0, 5)
            .Brick("brick_1x1", "red", 2, 3, 0)
            .Brick("brick_1x4", "blue", 0, 6, 0, Face.Left)
            .Brick("brick_1x2", "green", 0, 3, 0, Face.Left)
            .Brick("brick_1x2", "green", 0, 0, 0, Face.Left);
        var pieces = m.Build().Pieces;
        Assert.Empty(PieceOrder.Unsupported(pieces));
        int overhang = pieces.FindIndex(p => p.Bricks[0].X == 2 && p.Bricks[0].Y == 3);
        int bridge = pieces.FindIndex(p => p.Bricks[0].Shape.Name == "brick_1x4");
        Assert.True(overhang > bridge);
    }

    [Fact]
    public void AFloatingPieceIsReported()
    {
        var pieces = new ModelBuilder("f").Brick("brick_2x2", "red", 0, 0, 0).Brick("brick_2x2", "red", 5, 9, 5).Build().Pieces;
        Assert.Equal([1], PieceOrder.Unsupported(pieces));
    }
}
