using System.Numerics;
using Zelvo.Protocol.ModelFiles;

namespace Zelvo.Content.Export;

/// <summary>
/// Writes a model as an MCD file. Each piece is a top-level part (its first brick, named after the
/// shape with "x0" appended, so parts of one shape share a mesh); further bricks of a piece are
/// sub-parts whose meshes are baked into the first brick's frame under names of their own.
/// MCD files carry no sprites, so decals are left out.
/// </summary>
public static class McdExport
{
    public static McdFile Build(BrickModel model, string fileName)
    {
        var file = new McdFile { Header = fileName };
        var written = new HashSet<string>(StringComparer.Ordinal);
        short id = 0;
        for (int pi = 0; pi < model.Pieces.Count; pi++)
        {
            var piece = model.Pieces[pi];
            var first = piece.Bricks[0];
            var pos = Spaces.ToMcd(first.Origin);
            var rot = Spaces.ToMcd(first.Rotation);
            // The reader keeps the mesh of a part name's first record, so later records of the same
            // shape carry no mesh data.
            string partName = first.Shape.Name + "x0";
            var mesh = written.Add(partName) ? first.Shape.Mesh : Empty;
            file.Parts.Add(Part(partName, id++, first.Colour.Id, ModelMatrix.FromTransform(pos, rot), mesh, Matrix4x4.Identity));
            // Sub-parts take the top-level part's transform, so their vertices are expressed in it.
            var toFirst = first.Transform;
            Matrix4x4.Invert(toFirst, out var fromFirst);
            for (int bi = 1; bi < piece.Bricks.Count; bi++)
            {
                var b = piece.Bricks[bi];
                file.Parts.Add(Part($"p{pi}_{bi}_{b.Shape.Name}", id++, b.Colour.Id, null, b.Shape.Mesh, b.Transform * fromFirst));
            }
        }
        return file;
    }

    static readonly MeshData Empty = new();

    /// <summary>The floor tile of the free-building screen.</summary>
    public static McdFile Floor()
    {
        var shape = BrickLibrary.Get("plate_4x4");
        var file = new McdFile { Header = "Floor.mcd" };
        file.Parts.Add(Part("floorx0", 0, Palette.Get("green").Id, ModelMatrix.FromTransform(Vector3.Zero, Quaternion.Identity), shape.Mesh, Matrix4x4.Identity));
        return file;
    }

    /// <summary>
    /// The z mirror into MCD space turns every triangle inside out; the corners are swapped so the
    /// faces keep pointing out of the brick (the reader's mirrored root scale flips them back on screen).
    /// </summary>
    static int[] MirroredWinding(IReadOnlyList<int> indices)
    {
        var result = indices.ToArray();
        for (int i = 0; i + 2 < result.Length; i += 3) (result[i + 1], result[i + 2]) = (result[i + 2], result[i + 1]);
        return result;
    }

    /// <param name="local">Brick-space transform of the mesh inside the part's frame.</param>
    static McdPart Part(string name, short id, short material, float[]? matrix, MeshData mesh, Matrix4x4 local)
    {
        var part = new McdPart
        {
            Name = name, Id = id, ParentId = McdPart.NoParent, MaterialId = material,
            Vertices = mesh.Positions.Select(p => Spaces.ToMcd(Vector3.Transform(p, local))).ToArray(),
            Normals = mesh.Normals.Select(n => Spaces.ToMcdDirection(Vector3.Normalize(Vector3.TransformNormal(n, local)))).ToArray(),
            Indices = MirroredWinding(mesh.Indices),
        };
        if (matrix != null) part.Matrix = matrix;
        return part;
    }
}
