using Zelvo.Protocol.ModelFiles;

namespace Zelvo.Protocol.Tests.ModelFiles;

public class McdCodecTests
{
    [Fact]
    public void WriterOutputReadsBackPartByPart()
    {
        var original = Samples.Mcd();
        var read = McdCodec.Read(McdCodec.ToBytes(original));

        Assert.Equal("castle.mcd", read.Header);
        Assert.Equal(original.Parts.Count, read.Parts.Count);
        for (int i = 0; i < original.Parts.Count; i++)
        {
            var e = original.Parts[i];
            var a = read.Parts[i];
            Assert.Equal(e.Name, a.Name);
            Assert.Equal(e.Id, a.Id);
            Assert.Equal(e.IsTopLevel, a.IsTopLevel);
            if (e.IsTopLevel)
            {
                Assert.Equal(e.ParentId, a.ParentId);
                Assert.Equal(e.Matrix, a.Matrix);
            }
            Assert.Equal(e.MaterialId, a.MaterialId);
            Assert.Equal(e.Vertices, a.Vertices);
            Assert.Equal(e.Normals, a.Normals);
            Assert.Equal(e.Indices, a.Indices);
        }
    }

    [Fact]
    public void SubPartsCarryNoParentIdOrMatrix()
    {
        var top = new McdFile { Header = "h" };
        top.Parts.Add(new McdPart { Name = "ax0", Id = 1 });
        var sub = new McdFile { Header = "h" };
        sub.Parts.Add(new McdPart { Name = "ab0", Id = 1 }); // same length, not ending in "x0"
        // The top-level record is longer by exactly the parent id (2) and the matrix (64).
        Assert.Equal(66, McdCodec.ToBytes(top).Length - McdCodec.ToBytes(sub).Length);
    }

    [Fact]
    public void IndexPatternOf65535IsMinusOne()
    {
        var read = McdCodec.Read(McdCodec.ToBytes(Samples.Mcd()));
        Assert.Equal(-1, read.Parts[1].Indices[0]);
    }

    [Fact]
    public void HeaderOnlyHasNoParts()
    {
        Assert.Empty(McdCodec.Read(McdCodec.ToBytes(new McdFile { Header = "Floor.mcd" })).Parts);
    }

    [Fact]
    public void AnyFaultFailsTheWholeRead()
    {
        byte[] full = McdCodec.ToBytes(Samples.Mcd());
        Assert.Throws<ModelFormatException>(() => McdCodec.Read(full.AsSpan(0, full.Length - 1)));
    }
}
