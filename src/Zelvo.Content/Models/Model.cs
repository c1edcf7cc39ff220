using System.Numerics;
using Zelvo.Content.Bricks;

namespace Zelvo.Content.Models;

/// <summary>
/// A brick at a stud-grid position: <see cref="X"/>, <see cref="Z"/> are the stud cell of the
/// footprint's low corner after turning, <see cref="Y"/> the bottom in plates, <see cref="Turn"/>
/// quarter turns about the vertical axis.
/// </summary>
public sealed record PlacedBrick(BrickShape Shape, BrickColour Colour, int X, int Y, int Z, int Turn)
{
    /// <summary>Footprint size along x and z after turning.</summary>
    public int SizeX => Turn % 2 == 0 ? Shape.Width : Shape.Depth;
    public int SizeZ => Turn % 2 == 0 ? Shape.Depth : Shape.Width;
    public int Top => Y + Shape.HeightPlates;

    public Quaternion Rotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, Turn * MathF.PI / 2);

    /// <summary>Brick-space position of the mesh origin (footprint centre, bottom).</summary>
    public Vector3 Origin => new((X + SizeX / 2f) * BrickUnits.Stud, Y * BrickUnits.Plate, (Z + SizeZ / 2f) * BrickUnits.Stud);

    public Matrix4x4 Transform => Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Origin);

    public bool Covers(int x, int z) => x >= X && x < X + SizeX && z >= Z && z < Z + SizeZ;
}

/// <summary>
/// A flat picture on a piece: the sprite named <see cref="Sprite"/>, centred at <see cref="Position"/>
/// (brick space) and facing <see cref="Normal"/>, its top towards <see cref="Up"/>.
/// </summary>
public sealed record Decal(string Sprite, Vector3 Position, Vector3 Normal, Vector3 Up);

/// <summary>One piece the player places: one or more bricks and any decals on them.</summary>
public sealed class Piece
{
    public List<PlacedBrick> Bricks { get; } = [];
    public List<Decal> Decals { get; } = [];

    public int Bottom => Bricks.Min(b => b.Y);
    public int Top => Bricks.Max(b => b.Top);

    public Vector3 Centre()
    {
        var sum = Vector3.Zero;
        foreach (var b in Bricks) sum += b.Origin;
        return sum / Bricks.Count;
    }
}

/// <summary>A model: its pieces in the order the player places them.</summary>
public sealed class BrickModel
{
    public required string Name { get; init; }
    public List<Piece> Pieces { get; init; } = [];

    public IEnumerable<PlacedBrick> AllBricks => Pieces.SelectMany(p => p.Bricks);

    /// <summary>Names of the shapes used, in first-use order.</summary>
    public List<string> ShapeNames() => AllBricks.Select(b => b.Shape.Name).Distinct().ToList();
    public List<string> ColourNames() => AllBricks.Select(b => b.Colour.Name).Distinct().ToList();
    public List<string> SpriteNames() => Pieces.SelectMany(p => p.Decals).Select(d => d.Sprite).Distinct().ToList();
}
