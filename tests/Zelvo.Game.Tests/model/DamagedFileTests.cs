using System.Numerics;
using Zelvo.Engine;
using Zelvo.Protocol.ModelFiles;
using static Zelvo.Game.Tests.model.ModelFolder;

namespace Zelvo.Game.Tests.model;

/// <summary>Every prefix and some byte flips of small files of each kind: the readers end and never throw.</summary>
[Collection(ModelReaderCollection.Name)]
public sealed class DamagedFileTests : IDisposable
{
    private readonly ModelFolder f = new();

    public void Dispose() => f.Dispose();

    private static IEnumerable<byte[]> Damaged(byte[] full)
    {
        for (int len = 0; len < full.Length; len++) yield return full[..len];
        var rng = new Random(full.Length);
        for (int round = 0; round < 200; round++)
        {
            var copy = (byte[])full.Clone();
            for (int k = 0; k < 3; k++) copy[rng.Next(copy.Length)] = (byte)rng.Next(256);
            yield return copy;
        }
    }

    [Fact]
    public void DamagedContainersGiveAPartialModelOrNone()
    {
        f.WriteMesh("m");
        f.WritePng("pic", 8, 8);
        string path = f.WriteContainer("c.simx", "100",
        [
            ContainerNode.MeshNode("a", At(1, 0, 0), "m", "red", ContainerNode.Sprite("s", At(0, 0, 0), "pic")),
            ContainerNode.Group("g", At(0, 1, 0), new ContainerNode { Name = "x", Type = 7, Matrix = At(0, 0, 1) }),
        ]);
        byte[] full = File.ReadAllBytes(path);
        int models = 0;
        foreach (var bytes in Damaged(full))
        {
            File.WriteAllBytes(path, bytes);
            var root = f.Import(path);
            if (root is null) continue;
            models++;
            Assert.Equal(new Vector3(0.04f), root.LocalScale);
            SceneNode.DestroyImmediate(root);
            Assert.Empty(ImportUtilsV2.GetInstance().meshMap);
        }
        Assert.True(models > full.Length / 2, "most prefixes keep their header and give a model");
    }

    [Fact]
    public void DamagedMeshFilesGiveTheLastWholeRecordOrNothing()
    {
        string path = f.WriteMesh("m", Tri("one"), Tri("two", 2, 1, 0));
        byte[] full = File.ReadAllBytes(path);
        int first = MeshFileCodec.ToBytes(Tri("one")).Length;
        for (int len = 0; len < full.Length; len++)
        {
            File.WriteAllBytes(path, full[..len]);
            var mesh = ImportUtilsV2.GetInstance().importMeshEncypt(path);
            // A cut file gives the first record once it is whole, never a half-read second one.
            Assert.Equal(len < first ? null : "one", mesh?.Name);
        }
        foreach (var bytes in Damaged(full).Skip(full.Length))
        {
            File.WriteAllBytes(path, bytes);
            var mesh = ImportUtilsV2.GetInstance().importMeshEncypt(path);
            // Whatever a flipped byte does, what is built is no bigger than the bytes behind it.
            if (mesh is not null)
                Assert.True(12 * (mesh.Vertices.Length + mesh.Normals.Length) + 2 * mesh.Triangles.Length <= bytes.Length);
        }
    }

    [Fact]
    public void DamagedMcdFilesGiveAWholeModelOrNone()
    {
        var file = new McdFile { Header = "m.mcd" };
        file.Parts.Add(new McdPart { Name = "ax0", Id = 1, MaterialId = 4, Vertices = [Vector3.One], Normals = [Vector3.UnitY], Indices = [0, 0, 0] });
        file.Parts.Add(new McdPart { Name = "a_sub", Id = 2, MaterialId = 5, Vertices = [Vector3.Zero], Normals = [], Indices = [] });
        file.Parts.Add(new McdPart { Name = "bx0", Id = 3, ParentId = 1, MaterialId = 4, Vertices = [], Normals = [], Indices = [] });
        string path = f.Dir + "m.mcd";
        McdCodec.WriteFile(path, file);
        byte[] full = File.ReadAllBytes(path);
        foreach (var bytes in Damaged(full))
        {
            File.WriteAllBytes(path, bytes);
            var root = McdToSceneNode.GetInstance().GetDuroSceneNode(path);
            if (root is null) continue;
            Assert.Equal(new Vector3(0.5f, 0.5f, -0.5f), root.LocalScale);
            SceneNode.DestroyImmediate(root);
        }
        // Only prefixes that end on a record boundary are whole files.
        File.WriteAllBytes(path, full[..^1]);
        Assert.Null(McdToSceneNode.GetInstance().GetDuroSceneNode(path));
    }
}
