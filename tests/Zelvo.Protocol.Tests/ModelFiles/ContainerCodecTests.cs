using System.Numerics;
using Zelvo.Protocol.ModelFiles;
using static Zelvo.Protocol.ModelFiles.ContainerNodeTypes;

namespace Zelvo.Protocol.Tests.ModelFiles;

public class ContainerCodecTests
{
    private static void AssertSameNode(ContainerNode expected, ContainerNode actual)
    {
        Assert.Equal(expected.Name, actual.Name);
        Assert.Equal(expected.Type, actual.Type);
        Assert.Equal(expected.Matrix, actual.Matrix);
        Assert.Equal(expected.MeshName, actual.MeshName);
        Assert.Equal(expected.MaterialName, actual.MaterialName);
        Assert.Equal(expected.SpriteName, actual.SpriteName);
        Assert.True(actual.Complete);
        Assert.Equal(expected.Children.Count, actual.Children.Count);
        for (int i = 0; i < expected.Children.Count; i++) AssertSameNode(expected.Children[i], actual.Children[i]);
    }

    [Fact]
    public void WriterOutputReadsBackToTheSameTree()
    {
        var original = Samples.Container();
        var read = ContainerCodec.Read(ContainerCodec.ToBytes(original));

        Assert.Empty(read.Errors);
        Assert.Equal("p05.simx", read.File.ModelName);
        Assert.Equal("101", read.File.Version);
        Assert.Equal(original.Groups.Count, read.File.Groups.Count);
        var expected = original.TopLevelNodes.ToList();
        var actual = read.File.TopLevelNodes.ToList();
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++) AssertSameNode(expected[i], actual[i]);
    }

    [Fact]
    public void HeaderOnlyGivesNoNodes()
    {
        var read = ContainerCodec.Read(ContainerCodec.ToBytes(new ContainerFile { ModelName = "m.simx", Version = "100" }));
        Assert.Empty(read.Errors);
        Assert.Empty(read.File.TopLevelNodes);
        Assert.Equal("100", read.File.Version);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void GroupCountBelowOneIsSkippedAndReadingGoesOn(int count)
    {
        using var ms = new MemoryStream();
        using (var w = new ModelBinaryWriter(ms))
        {
            w.Write("m.simx"); w.Write("101");
            w.Write(count);
            w.Write(1); w.Write("after"); w.Write(10004); w.WriteMatrix(Samples.At(0, 0, 0));
        }
        var read = ContainerCodec.Read(ms.ToArray());
        Assert.Empty(read.Errors);
        Assert.Equal(["after"], read.File.TopLevelNodes.Select(n => n.Name));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void ChildCountBelowOneReadsNoChildren(int count)
    {
        using var ms = new MemoryStream();
        using (var w = new ModelBinaryWriter(ms))
        {
            w.Write("m.simx"); w.Write("101");
            w.Write(2);
            w.Write("g"); w.Write(NODE_TYPE_GROUP); w.WriteMatrix(Samples.At(0, 0, 0)); w.Write(count);
            w.Write("next"); w.Write(NODE_TYPE_MESH); w.WriteMatrix(Samples.At(0, 0, 0)); w.Write("m"); w.Write("red");
        }
        var read = ContainerCodec.Read(ms.ToArray());
        Assert.Empty(read.Errors);
        Assert.Equal(["g", "next"], read.File.TopLevelNodes.Select(n => n.Name));
        Assert.Empty(read.File.TopLevelNodes.First().Children);
    }

    [Fact]
    public void UnknownTypeReadsOnlyNameTypeAndMatrix()
    {
        using var ms = new MemoryStream();
        using (var w = new ModelBinaryWriter(ms))
        {
            w.Write("m.simx"); w.Write("x");
            w.Write(2);
            w.Write("odd"); w.Write(10004); w.WriteMatrix(Samples.At(1, 1, 1));
            w.Write("sprite"); w.Write(NODE_TYPE_SPRITE); w.WriteMatrix(Samples.At(0, 0, 0)); w.Write("ignored"); w.Write("sticker");
        }
        var read = ContainerCodec.Read(ms.ToArray());
        Assert.Empty(read.Errors);
        var nodes = read.File.TopLevelNodes.ToList();
        Assert.Equal(["odd", "sprite"], nodes.Select(n => n.Name));
        Assert.Null(nodes[0].MeshName);
        Assert.Equal("sticker", nodes[1].SpriteName);
        Assert.Equal("ignored", nodes[1].SpriteUnusedName);
    }

    [Fact]
    public void TruncatedBodyKeepsTheNodesReadSoFar()
    {
        byte[] full = ContainerCodec.ToBytes(Samples.Container());
        // The file ends with node "c"'s mesh name (10 bytes) and material (4 bytes): cut into the mesh name.
        var read = ContainerCodec.Read(full.AsSpan(0, full.Length - 10));

        Assert.Single(read.Errors);
        var top = read.File.TopLevelNodes.ToList();
        Assert.Equal(["a", "g", "c"], top.Select(n => n.Name));
        Assert.All(top.Take(2), n => Assert.True(n.Complete));
        Assert.False(top[2].Complete);
        Assert.NotNull(top[2].Matrix);
        Assert.Null(top[2].MeshName);
        Assert.Null(top[2].MaterialName);
    }

    [Fact]
    public void FaultInOneGroupResumesAtTheCurrentPosition()
    {
        using var ms = new MemoryStream();
        using (var w = new ModelBinaryWriter(ms))
        {
            w.Write("m.simx"); w.Write("101");
            // Group whose node has a negative-length name: a fault after the 5 length bytes...
            w.Write(1);
            ms.Write([0xFF, 0xFF, 0xFF, 0xFF, 0x0F]);
            // ...then reading resumes there with the next count.
            w.Write(1); w.Write("ok"); w.Write(10004); w.WriteMatrix(Samples.At(0, 0, 0));
        }
        var read = ContainerCodec.Read(ms.ToArray());
        Assert.Single(read.Errors);
        Assert.Equal(["ok"], read.File.TopLevelNodes.Select(n => n.Name));
    }

    [Fact]
    public void NestingBeyondTheLimitIsMalformedNotAStackOverflow()
    {
        using var ms = new MemoryStream();
        using (var w = new ModelBinaryWriter(ms))
        {
            w.Write("m.simx"); w.Write("101");
            w.Write(1);
            for (int i = 0; i < 100_000; i++) { w.Write("g"); w.Write(NODE_TYPE_GROUP); w.WriteMatrix(Samples.At(0, 0, 0)); w.Write(1); }
        }
        var read = ContainerCodec.Read(ms.ToArray());
        Assert.NotEmpty(read.Errors);
        int depth = 0;
        for (var n = read.File.TopLevelNodes.First(); n.Children.Count > 0; n = n.Children[0]) depth++;
        Assert.Equal(ContainerCodec.MaxDepth - 1, depth);
    }

    [Fact]
    public void MatrixGivesPositionAndRotationWithoutScale()
    {
        var rot = Quaternion.CreateFromYawPitchRoll(0.3f, -1.1f, 2.0f);
        float[] m = ModelMatrix.FromTransform(new Vector3(4, -5, 6), rot, new Vector3(3, 0.5f, 7));
        Assert.Equal(new Vector3(4, -5, 6), ModelMatrix.Position(m));
        var got = ModelMatrix.Rotation(m);
        Assert.True(MathF.Abs(Quaternion.Dot(rot, got)) > 0.99999f, $"{rot} vs {got}");
    }
}
