using System.Numerics;

namespace Zelvo.Content.Daily;

/// <summary>Puts a model on a stand of plates one stud wider than it on every side.</summary>
public static class Stand
{
    public static BrickModel Under(BrickModel model, string colour)
    {
        var bricks = model.AllBricks.ToList();
        int x0 = bricks.Min(b => b.X) - 1, x1 = bricks.Max(b => b.X + b.SizeX);
        int z0 = bricks.Min(b => b.Z) - 1, z1 = bricks.Max(b => b.Z + b.SizeZ);
        var m = new ModelBuilder(model.Name);
        m.Pack(new VoxelShape().Box(x0, 0, z0, x1, 0, z1, colour), plates: true);
        var lift = new Vector3(0, BrickUnits.Plate, 0);
        foreach (var piece in model.Pieces)
        {
            m.Piece(p =>
            {
                foreach (var b in piece.Bricks) p.Add(b with { Y = b.Y + 1 });
                foreach (var d in piece.Decals) p.Add(d with { Position = d.Position + lift });
            });
        }
        return m.Build();
    }
}
