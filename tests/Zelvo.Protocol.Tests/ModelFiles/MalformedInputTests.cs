using Zelvo.Protocol.ModelFiles;

namespace Zelvo.Protocol.Tests.ModelFiles;

/// <summary>
/// Damaged files of every kind: each read must end (no hang), throw nothing but
/// <see cref="ModelFormatException"/> where the format fails as a whole, and allocate no more than
/// a small multiple of the input (no allocation from an untrusted count).
/// </summary>
public class MalformedInputTests
{
    private const long AllowanceBytes = 256 * 1024;

    public enum Kind { Container, Mesh, Mcd }

    private static byte[] Sample(Kind kind) => kind switch
    {
        Kind.Container => ContainerCodec.ToBytes(Samples.Container()),
        Kind.Mesh => MeshFileCodec.ToBytes(Samples.Mesh("a"), Samples.Mesh("b", 4)),
        _ => McdCodec.ToBytes(Samples.Mcd()),
    };

    /// <summary>Reads and returns the number of errors reported (thrown or collected).</summary>
    private static int ReadBounded(Kind kind, byte[] data)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        int errors;
        try
        {
            errors = kind switch
            {
                Kind.Container => ContainerCodec.Read(data).Errors.Count,
                Kind.Mesh => MeshFileCodec.Read(data).Errors.Count,
                _ => McdCodec.Read(data).Parts.Count * 0,
            };
        }
        catch (ModelFormatException)
        {
            errors = 1;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < AllowanceBytes + 64L * data.Length, $"{kind}: {allocated} bytes allocated for {data.Length} bytes of input");
        return errors;
    }

    [Theory]
    [InlineData(Kind.Container)]
    [InlineData(Kind.Mesh)]
    [InlineData(Kind.Mcd)]
    public void TruncationAtEveryOffsetIsReportedAndBounded(Kind kind)
    {
        byte[] full = Sample(kind);
        Assert.Equal(0, ReadBounded(kind, full));
        for (int len = 1; len < full.Length; len++)
        {
            int errors = ReadBounded(kind, full[..len]);
            // Every prefix of these files ends mid-record (record boundaries are checked separately).
            if (!IsRecordBoundary(kind, full, len))
                Assert.True(errors > 0, $"{kind} cut at {len} of {full.Length} was read without an error");
        }
    }

    private static bool IsRecordBoundary(Kind kind, byte[] full, int len)
    {
        // A mesh file cut exactly after its first record, and a container cut after a group, are valid files.
        return kind switch
        {
            Kind.Mesh => len == MeshFileCodec.ToBytes(Samples.Mesh("a")).Length,
            Kind.Container => GroupEnds().Contains(len),
            _ => McdEnds().Contains(len),
        };
    }

    private static HashSet<int> GroupEnds()
    {
        var c = Samples.Container();
        var ends = new HashSet<int>();
        var partial = new ContainerFile { ModelName = c.ModelName, Version = c.Version };
        ends.Add(ContainerCodec.ToBytes(partial).Length);
        foreach (var g in c.Groups) { partial.Groups.Add(g); ends.Add(ContainerCodec.ToBytes(partial).Length); }
        return ends;
    }

    private static HashSet<int> McdEnds()
    {
        var m = Samples.Mcd();
        var ends = new HashSet<int>();
        var partial = new McdFile { Header = m.Header };
        ends.Add(McdCodec.ToBytes(partial).Length);
        foreach (var p in m.Parts) { partial.Parts.Add(p); ends.Add(McdCodec.ToBytes(partial).Length); }
        return ends;
    }

    /// <summary>Offset of each count field in the sample mesh file's first record, for patching.</summary>
    private static int MeshCountOffset(string field)
    {
        // "skip" (5) + int (4) + "a" (2) = 11: vertex count; then 3 vertices (36); normal count; 3 normals; index count.
        return field switch { "vertex" => 11, "normal" => 11 + 4 + 36, _ => 11 + 4 + 36 + 4 + 36 };
    }

    public static TheoryData<string, int> BadCounts => new()
    {
        { "vertex", int.MaxValue }, { "vertex", 0x7FFFFFF }, { "vertex", -1 }, { "vertex", int.MinValue },
        { "normal", int.MaxValue }, { "normal", -3 },
        { "index", int.MaxValue }, { "index", 1_000_000 }, { "index", -1 },
    };

    [Theory]
    [MemberData(nameof(BadCounts))]
    public void HugeOrNegativeMeshCountsAreMalformed(string field, int count)
    {
        byte[] data = Sample(Kind.Mesh);
        BitConverter.TryWriteBytes(data.AsSpan(MeshCountOffset(field)), count);
        Assert.True(ReadBounded(Kind.Mesh, data) > 0);
        // The first record is lost, never built from a wrong count.
        Assert.DoesNotContain(MeshFileCodec.Read(data).Records, r => r.Name == "a");
    }

    [Theory]
    [MemberData(nameof(BadCounts))]
    public void HugeOrNegativeMcdCountsFailTheRead(string field, int count)
    {
        byte[] data = Sample(Kind.Mcd);
        // First part: "castle.mcd" header (11), "wallx0" (7), id (2), parent (2), matrix (64), material (2).
        int at = 11 + 7 + 2 + 2 + 64 + 2 + field switch { "vertex" => 0, "normal" => 4 + 36, _ => 4 + 36 + 4 + 36 };
        BitConverter.TryWriteBytes(data.AsSpan(at), count);
        Assert.Equal(1, ReadBounded(Kind.Mcd, data));
    }

    [Theory]
    [InlineData(13)]     // first group count, after "p05.simx" (9) and "101" (4)
    [InlineData(13 + 4 + (2 + 4 + 64 + 10 + 4) + (2 + 4 + 64))] // child count of group "g"
    public void HugeContainerCountsEndAtTheEndOfTheData(int countOffset)
    {
        byte[] data = Sample(Kind.Container);
        Assert.Equal(2, BitConverter.ToInt32(data, countOffset)); // the patched field is the count
        BitConverter.TryWriteBytes(data.AsSpan(countOffset), int.MaxValue);
        ReadBounded(Kind.Container, data);
        var read = ContainerCodec.Read(data);
        Assert.NotEmpty(read.Errors);
        Assert.Equal("a", read.File.TopLevelNodes.First().Name);
        Assert.True(read.File.TopLevelNodes.First().Complete);
    }

    public static TheoryData<byte[]> BadLengthPrefixes => new()
    {
        new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F },       // negative
        new byte[] { 0xFF, 0xFF, 0xFF, 0x7F },             // 268 MB claimed
        new byte[] { 0x80, 0x80, 0x80, 0x80, 0x80, 0x01 }, // six bytes
        new byte[] { 0x7F },                                // 127 bytes, fewer left
    };

    [Theory]
    [MemberData(nameof(BadLengthPrefixes))]
    public void BadStringLengthsInEveryFileKindAreMalformed(byte[] prefix)
    {
        foreach (var kind in Enum.GetValues<Kind>())
        {
            byte[] full = Sample(kind);
            // Replace the first string's length byte with the bad prefix.
            byte[] data = [.. prefix, .. full.AsSpan(1)];
            Assert.True(ReadBounded(kind, data) > 0, kind.ToString());
        }
    }

    [Fact]
    public void RandomGarbageEndsBoundedInEveryKind()
    {
        var rng = new Random(1234);
        foreach (var kind in Enum.GetValues<Kind>())
        {
            byte[] sample = Sample(kind);
            for (int round = 0; round < 300; round++)
            {
                byte[] data = (byte[])sample.Clone();
                for (int flips = 0; flips < 4; flips++)
                    data[rng.Next(data.Length)] = (byte)rng.Next(256);
                ReadBounded(kind, data);
            }
            byte[] noise = new byte[4096];
            rng.NextBytes(noise);
            ReadBounded(kind, noise);
        }
    }
}
