using System.Numerics;
using Zelvo.Protocol.ModelFiles;

namespace Zelvo.Protocol.Tests.ModelFiles;

/// <summary>Small files of every kind, built with the writers.</summary>
internal static class Samples
{
    public static float[] At(float x, float y, float z) => ModelMatrix.FromTransform(new Vector3(x, y, z), Quaternion.Identity);

    public static ContainerFile Container()
    {
        var file = new ContainerFile { ModelName = "p05.simx", Version = "101" };
        file.Groups.Add(
        [
            ContainerNode.MeshNode("a", At(1, 2, 3), "brick_2x4", "red"),
            ContainerNode.Group("g", At(0, 1, 0),
                ContainerNode.MeshNode("b", At(0, 0, 1), "brick_1x1", "blue",
                    ContainerNode.Sprite("s", At(5, 5, 5), "sticker")),
                new ContainerNode { Name = "plain", Type = 10004, Matrix = At(0, 0, 0), Complete = true }),
        ]);
        file.Groups.Add([ContainerNode.MeshNode("c", At(-1, 0, 0), "brick_2x4", "red")]);
        return file;
    }

    public static MeshRecord Mesh(string name = "brick_1x1", int vertices = 3) => new()
    {
        SkippedText = "skip",
        SkippedInt = 7,
        Name = name,
        Vertices = Enumerable.Range(0, vertices).Select(i => new Vector3(i, i * 0.5f, -i)).ToArray(),
        Normals = Enumerable.Range(0, vertices).Select(_ => Vector3.UnitY).ToArray(),
        Indices = [0, 1, 2],
    };

    public static McdFile Mcd()
    {
        var file = new McdFile { Header = "castle.mcd" };
        file.Parts.Add(new McdPart
        {
            Name = "wallx0", Id = 1, ParentId = McdPart.NoParent, Matrix = At(1, 0, 0), MaterialId = 4,
            Vertices = [new(1, 2, 3), new(0, 0, 0), new(1, 0, 0)], Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], Indices = [0, 1, 2],
        });
        file.Parts.Add(new McdPart
        {
            Name = "wall_detail", Id = 2, MaterialId = 5,
            Vertices = [new(0, 1, 0)], Normals = [Vector3.UnitZ], Indices = [-1, 0, 32767],
        });
        file.Parts.Add(new McdPart
        {
            Name = "towerx0", Id = 3, ParentId = 1, Matrix = At(0, 2, 0), MaterialId = 4,
            Vertices = [new(0, 0, 0)], Normals = [Vector3.UnitY], Indices = [],
        });
        return file;
    }
}
