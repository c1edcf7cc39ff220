using Zelvo.Protocol.ModelFiles;

namespace Zelvo.Content.Export;

/// <summary>Mesh files of the brick shapes, in container space.</summary>
public static class MeshExport
{
    public static MeshRecord Record(BrickShape shape) => new()
    {
        SkippedText = "zelvo",
        SkippedInt = 1,
        Name = shape.Name,
        Vertices = shape.Mesh.Positions.Select(Spaces.ToContainer).ToArray(),
        Normals = shape.Mesh.Normals.Select(Spaces.ToContainer).ToArray(),
        Indices = shape.Mesh.Indices.ToArray(),
    };
}
