using System.Text;
using Zelvo.Protocol.ModelFiles;

namespace Zelvo.Protocol.Tests.ModelFiles;

public class PrimitiveEncodingTests
{
    public static TheoryData<string> Strings => new()
    {
        "",
        "a",
        new string('x', 127),   // longest one-byte length
        new string('y', 128),   // first two-byte length
        new string('z', 16384), // first three-byte length
        "砖块模型.simx",         // multi-byte UTF-8: length counts bytes, not characters
        "tab\tnew\nline\0nul",
    };

    [Theory]
    [MemberData(nameof(Strings))]
    public void StringBytesMatchBinaryWriterAndReadBack(string text)
    {
        using var expected = new MemoryStream();
        using (var bw = new BinaryWriter(expected, Encoding.UTF8, leaveOpen: true)) bw.Write(text);

        using var actual = new MemoryStream();
        using (var w = new ModelBinaryWriter(actual)) w.Write(text);

        Assert.Equal(expected.ToArray(), actual.ToArray());

        var r = new ModelBinaryReader(actual.ToArray());
        Assert.Equal(text, r.ReadString());
        Assert.True(r.AtEnd);
    }

    [Fact]
    public void NumbersAreLittleEndian()
    {
        using var ms = new MemoryStream();
        using (var w = new ModelBinaryWriter(ms)) { w.Write(0x01020304); w.Write((short)-2); w.Write(1.5f); }
        Assert.Equal(new byte[] { 4, 3, 2, 1, 0xFE, 0xFF, 0, 0, 0xC0, 0x3F }, ms.ToArray());

        var r = new ModelBinaryReader(ms.ToArray());
        Assert.Equal(0x01020304, r.ReadInt32());
        Assert.Equal(-2, r.ReadInt16());
        Assert.Equal(1.5f, r.ReadSingle());
    }

    public static TheoryData<byte[], string> BadStrings => new()
    {
        { [0x05, (byte)'a', (byte)'b'], "larger than the bytes left" },
        { [0x80, 0x80, 0x80, 0x80, 0x10], "longer than 5 bytes" },            // fifth group overflows 32 bits
        { [0xFF, 0xFF, 0xFF, 0xFF, 0x0F], "negative string length" },         // 0xFFFFFFFF taken as int
        { [0x80, 0x80, 0x80, 0x80, 0x08], "negative string length" },         // exactly int.MinValue
        { [0x80], "truncated length" },
        { [0xFF, 0xFF, 0xFF, 0x7F], "huge length with no bytes" },           // 268435455 bytes claimed
    };

    [Theory]
    [MemberData(nameof(BadStrings))]
    public void BadStringLengthIsAFormatError(byte[] data, string why)
    {
        var r = new ModelBinaryReader(data);
        bool threw = false;
        try { r.ReadString(); } catch (ModelFormatException) { threw = true; }
        Assert.True(threw, why);
    }

    [Fact]
    public void TruncationMovesToTheEndAndOtherFaultsStayPut()
    {
        var r = new ModelBinaryReader([1, 2]);
        try { r.ReadInt32(); } catch (ModelFormatException) { }
        Assert.True(r.AtEnd);

        // A negative count leaves the cursor just after it, as a stream read of the count would.
        var r2 = new ModelBinaryReader([0xFF, 0xFF, 0xFF, 0xFF, 9, 9, 9]);
        try { r2.ReadCount(12, "count"); } catch (ModelFormatException) { }
        Assert.Equal(4, r2.Position);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(33)]
    [InlineData(1000)]
    public void IndexListsOfAnyLengthWidenExactly(int count)
    {
        // Lengths around the vector widths, values across the whole 16-bit range (the high bit decides the sign).
        var rng = new Random(count);
        var raw = new ushort[count];
        for (int i = 0; i < count; i++) raw[i] = (ushort)(i % 4 == 0 ? (i % 8 == 0 ? 0xFFFF : 0x8000) : rng.Next(65536));
        byte[] bytes = new byte[count * 2];
        for (int i = 0; i < count; i++) BitConverter.TryWriteBytes(bytes.AsSpan(i * 2), raw[i]);

        var unsigned = new ModelBinaryReader(bytes).ReadUInt16Indices(count);
        var signed = new ModelBinaryReader(bytes).ReadInt16Indices(count);
        Assert.Equal(raw.Select(v => (int)v), unsigned);
        Assert.Equal(raw.Select(v => (int)(short)v), signed);
    }
}
