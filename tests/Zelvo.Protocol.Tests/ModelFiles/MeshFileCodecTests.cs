using System.Numerics;
using Zelvo.Protocol.ModelFiles;

namespace Zelvo.Protocol.Tests.ModelFiles;

public class MeshFileCodecTests
{
    [Fact]
    public void WriterOutputReadsBackRecordByRecord()
    {
        var first = Samples.Mesh("first", 3);
        var second = Samples.Mesh("second", 5);
        second.Indices = [4, 3, 2, 65535, 0, 1];
        var read = MeshFileCodec.Read(MeshFileCodec.ToBytes(first, second));

        Assert.Empty(read.Errors);
        Assert.Equal(2, read.Records.Count);
        Assert.Same(read.Records[1], read.Last);
        var m = read.Last!;
        Assert.Equal("second", m.Name);
        Assert.Equal("skip", m.SkippedText);
        Assert.Equal(7, m.SkippedInt);
        Assert.Equal(second.Vertices, m.Vertices);
        Assert.Equal(second.Normals, m.Normals);
        Assert.Equal(second.Indices, m.Indices);
    }

    [Fact]
    public void EmptyFileHasNoRecord()
    {
        var read = MeshFileCodec.Read([]);
        Assert.Null(read.Last);
        Assert.Empty(read.Errors);
    }

    [Fact]
    public void IndexPatternOfMinusOneIsUnsigned()
    {
        using var ms = new MemoryStream();
        using (var w = new ModelBinaryWriter(ms))
        {
            w.Write(""); w.Write(0); w.Write("m");
            w.WriteCounted([Vector3.Zero]); w.WriteCounted([Vector3.UnitY]);
            w.Write(3); w.Write((short)-1); w.Write((short)0); w.Write(short.MinValue);
        }
        Assert.Equal([65535, 0, 32768], MeshFileCodec.Read(ms.ToArray()).Last!.Indices);
    }

    [Fact]
    public void TruncatedSecondRecordLeavesTheFirst()
    {
        byte[] one = MeshFileCodec.ToBytes(Samples.Mesh("first"));
        byte[] two = MeshFileCodec.ToBytes(Samples.Mesh("first"), Samples.Mesh("second"));
        var read = MeshFileCodec.Read(two.AsSpan(0, one.Length + (two.Length - one.Length) / 2));
        Assert.Single(read.Errors);
        Assert.Equal("first", read.Last!.Name);
    }

    [Fact]
    public void WriterRejectsIndicesOutsideSixteenBits()
    {
        var m = Samples.Mesh();
        m.Indices = [0, 1, 65536];
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshFileCodec.ToBytes(m));
    }
}
