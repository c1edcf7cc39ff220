using System.Numerics;
using Zelvo.Content.Bricks;

namespace Zelvo.Content.Models;

/// <summary>Which side of a brick a decal sits on, and the direction a turned brick faces.</summary>
public enum Face { Front, Left, Back, Right, Top }

/// <summary>
/// Describes a model in a few lines: bricks at stud-grid positions (x, z in studs, y in plates),
/// quarter turns, pieces of several bricks, decals and packed voxel shapes. Build() orders the
/// pieces bottom-up so each rests on earlier ones.
/// </summary>
public sealed class ModelBuilder(string name)
{
    readonly List<Piece> _pieces = [];

    public int PieceCount => _pieces.Count;

    /// <summary>A piece of one brick. The turn is the direction the shape's front (−z side) faces.</summary>
    public ModelBuilder Brick(string shape, string colour, int x, int y, int z, Face facing = Face.Front)
    {
        var p = new Piece();
        p.Bricks.Add(Place(shape, colour, x, y, z, facing));
        _pieces.Add(p);
        return this;
    }

    /// <summary>A piece of several bricks and decals, placed as one.</summary>
    public ModelBuilder Piece(Action<PieceBuilder> describe)
    {
        var pb = new PieceBuilder();
        describe(pb);
        if (pb.Piece.Bricks.Count == 0) throw new InvalidOperationException("a piece needs a brick");
        _pieces.Add(pb.Piece);
        return this;
    }

    /// <summary>Adds a decal to the piece added last.</summary>
    public ModelBuilder Decal(string sprite, float x, float y, float z, Face face)
    {
        _pieces[^1].Decals.Add(MakeDecal(sprite, x, y, z, face));
        return this;
    }

    /// <summary>
    /// Adds a decal to the piece whose brick holds the grid point (x, y, z) on its surface; used
    /// after <see cref="Pack"/>, when the bricks of a wall are not known by name.
    /// </summary>
    public ModelBuilder DecalAt(string sprite, float x, float y, float z, Face face)
    {
        var d = MakeDecal(sprite, x, y, z, face);
        var inside = d.Position - d.Normal * 1f;
        foreach (var p in _pieces)
            foreach (var b in p.Bricks)
            {
                var lo = new Vector3(b.X * BrickUnits.Stud, b.Y * BrickUnits.Plate, b.Z * BrickUnits.Stud);
                var hi = new Vector3((b.X + b.SizeX) * BrickUnits.Stud, b.Top * BrickUnits.Plate, (b.Z + b.SizeZ) * BrickUnits.Stud);
                if (inside.X >= lo.X && inside.X <= hi.X && inside.Y >= lo.Y && inside.Y <= hi.Y && inside.Z >= lo.Z && inside.Z <= hi.Z)
                {
                    p.Decals.Add(d);
                    return this;
                }
            }
        throw new InvalidOperationException($"no brick under decal {sprite} at {x}, {y}, {z}");
    }

    /// <summary>Packs a voxel shape into bricks (or plates), each one a piece.</summary>
    public ModelBuilder Pack(VoxelShape shape, bool plates = false, int baseY = 0)
    {
        foreach (var b in VoxelPacker.Pack(shape, plates, baseY))
        {
            var p = new Piece();
            p.Bricks.Add(b);
            _pieces.Add(p);
        }
        return this;
    }

    /// <summary>Packs a voxel shape into bricks (or plates) that together make one piece.</summary>
    public ModelBuilder PackPiece(VoxelShape shape, bool plates = false, int baseY = 0)
    {
        var p = new Piece();
        p.Bricks.AddRange(VoxelPacker.Pack(shape, plates, baseY));
        if (p.Bricks.Count == 0) throw new InvalidOperationException("a piece needs a brick");
        _pieces.Add(p);
        return this;
    }

    public BrickModel Build() => new() { Name = name, Pieces = PieceOrder.Order(_pieces) };

    internal static PlacedBrick Place(string shape, string colour, int x, int y, int z, Face facing) =>
        new(BrickLibrary.Get(shape), Palette.Get(colour), x, y, z, facing == Face.Top ? 0 : (int)facing);

    /// <summary>
    /// A decal centred at grid point (x studs, y plates, z studs) on the given face; side decals
    /// stand upright, top decals have their top towards +z.
    /// </summary>
    internal static Decal MakeDecal(string sprite, float x, float y, float z, Face face)
    {
        var normal = face switch
        {
            Face.Front => -Vector3.UnitZ,
            Face.Back => Vector3.UnitZ,
            Face.Left => -Vector3.UnitX,
            Face.Right => Vector3.UnitX,
            _ => Vector3.UnitY,
        };
        var up = face == Face.Top ? Vector3.UnitZ : Vector3.UnitY;
        return new Decal(sprite, new Vector3(x * BrickUnits.Stud, y * BrickUnits.Plate, z * BrickUnits.Stud), normal, up);
    }
}

/// <summary>Collects the bricks and decals of one piece.</summary>
public sealed class PieceBuilder
{
    internal Piece Piece { get; } = new();

    public PieceBuilder Brick(string shape, string colour, int x, int y, int z, Face facing = Face.Front)
    {
        Piece.Bricks.Add(ModelBuilder.Place(shape, colour, x, y, z, facing));
        return this;
    }

    public PieceBuilder Decal(string sprite, float x, float y, float z, Face face)
    {
        Piece.Decals.Add(ModelBuilder.MakeDecal(sprite, x, y, z, face));
        return this;
    }

    /// <summary>Adds a brick already placed (for tools that move whole models).</summary>
    public PieceBuilder Add(PlacedBrick brick) { Piece.Bricks.Add(brick); return this; }

    public PieceBuilder Add(Decal decal) { Piece.Decals.Add(decal); return this; }
}
