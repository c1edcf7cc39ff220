using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;

namespace Zelvo.Protocol.ModelFiles;

/// <summary>
/// Cursor over the bytes of a model file with the files' primitive encoding: little-endian
/// int16/int32/float32 and strings as written by <see cref="BinaryWriter.Write(string)"/>.
/// Every count and length is checked against the bytes left before anything is allocated.
/// When bytes run out the cursor moves to the end (as a stream read would) and throws
/// <see cref="ModelFormatException"/>; other faults leave it just after the bad value.
/// </summary>
public ref struct ModelBinaryReader
{
    private readonly ReadOnlySpan<byte> _data;
    private int _pos;

    public ModelBinaryReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _pos = 0;
    }

    public int Position => _pos;
    public int Length => _data.Length;
    public int Remaining => _data.Length - _pos;
    public bool AtEnd => _pos >= _data.Length;

    public short ReadInt16()
    {
        Require(2, "int16");
        short v = BinaryPrimitives.ReadInt16LittleEndian(_data.Slice(_pos, 2));
        _pos += 2;
        return v;
    }

    public int ReadInt32()
    {
        Require(4, "int32");
        int v = BinaryPrimitives.ReadInt32LittleEndian(_data.Slice(_pos, 4));
        _pos += 4;
        return v;
    }

    public float ReadSingle()
    {
        Require(4, "float32");
        float v = BinaryPrimitives.ReadSingleLittleEndian(_data.Slice(_pos, 4));
        _pos += 4;
        return v;
    }

    /// <summary>Unsigned 7-bit groups, lowest first, at most 5 bytes (the form of BinaryWriter.Write7BitEncodedInt).</summary>
    public int Read7BitEncodedInt()
    {
        uint result = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            Require(1, "7-bit encoded length");
            byte b = _data[_pos++];
            if (shift == 28 && b > 0b1111)
                throw new ModelFormatException("7-bit encoded length longer than 5 bytes", _pos - 1);
            result |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
                return (int)result;
        }
        throw new ModelFormatException("7-bit encoded length longer than 5 bytes", _pos);
    }

    public string ReadString()
    {
        int start = _pos;
        int length = Read7BitEncodedInt();
        if (length < 0)
            throw new ModelFormatException($"negative string length {length}", start);
        Require(length, "string bytes");
        string s = length == 0 ? string.Empty : Encoding.UTF8.GetString(_data.Slice(_pos, length));
        _pos += length;
        return s;
    }

    /// <summary>Reads a count of elements of <paramref name="elementSize"/> bytes that must all be present.</summary>
    public int ReadCount(int elementSize, string what)
    {
        int at = _pos;
        int count = ReadInt32();
        if (count < 0)
            throw new ModelFormatException($"negative {what} {count}", at);
        if ((long)count * elementSize > Remaining)
        {
            _pos = _data.Length;
            throw new ModelFormatException($"{what} {count} larger than the bytes left", at);
        }
        return count;
    }

    public Vector3[] ReadVector3Array(int count)
    {
        int bytes = checked(count * 12);
        Require(bytes, "vectors");
        var result = new Vector3[count];
        var src = _data.Slice(_pos, bytes);
        if (BitConverter.IsLittleEndian)
            src.CopyTo(MemoryMarshal.AsBytes(result.AsSpan()));
        else
            for (int i = 0; i < count; i++)
                result[i] = new Vector3(
                    BinaryPrimitives.ReadSingleLittleEndian(src.Slice(i * 12)),
                    BinaryPrimitives.ReadSingleLittleEndian(src.Slice(i * 12 + 4)),
                    BinaryPrimitives.ReadSingleLittleEndian(src.Slice(i * 12 + 8)));
        _pos += bytes;
        return result;
    }

    /// <summary>16-bit indices taken as unsigned (0..65535).</summary>
    public int[] ReadUInt16Indices(int count)
    {
        var src = Take(checked(count * 2), "indices");
        var result = new int[count];
        if (BitConverter.IsLittleEndian)
            Widen(MemoryMarshal.Cast<byte, ushort>(src), result);
        else
            for (int i = 0; i < count; i++)
                result[i] = BinaryPrimitives.ReadUInt16LittleEndian(src.Slice(i * 2));
        return result;
    }

    /// <summary>16-bit indices taken as signed (the pattern of 65535 is −1).</summary>
    public int[] ReadInt16Indices(int count)
    {
        var src = Take(checked(count * 2), "indices");
        var result = new int[count];
        if (BitConverter.IsLittleEndian)
            Widen(MemoryMarshal.Cast<byte, short>(src), result);
        else
            for (int i = 0; i < count; i++)
                result[i] = BinaryPrimitives.ReadInt16LittleEndian(src.Slice(i * 2));
        return result;
    }

    // Index lists are the bulk of a mesh after its vertices: widen them a vector at a time.
    private static void Widen(ReadOnlySpan<ushort> src, Span<int> dst)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            int step = Vector<ushort>.Count;
            var dstU = MemoryMarshal.Cast<int, uint>(dst);
            for (; i + step <= src.Length; i += step)
            {
                Vector.Widen(new Vector<ushort>(src.Slice(i)), out var lo, out var hi);
                lo.CopyTo(dstU.Slice(i));
                hi.CopyTo(dstU.Slice(i + step / 2));
            }
        }
        for (; i < src.Length; i++) dst[i] = src[i];
    }

    private static void Widen(ReadOnlySpan<short> src, Span<int> dst)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            int step = Vector<short>.Count;
            for (; i + step <= src.Length; i += step)
            {
                Vector.Widen(new Vector<short>(src.Slice(i)), out var lo, out var hi);
                lo.CopyTo(dst.Slice(i));
                hi.CopyTo(dst.Slice(i + step / 2));
            }
        }
        for (; i < src.Length; i++) dst[i] = src[i];
    }

    /// <summary>The 16 values of a matrix stored column by column.</summary>
    public float[] ReadMatrix()
    {
        var src = Take(64, "matrix");
        if (BitConverter.IsLittleEndian) return MemoryMarshal.Cast<byte, float>(src).ToArray();
        var m = new float[16];
        for (int i = 0; i < 16; i++)
            m[i] = BinaryPrimitives.ReadSingleLittleEndian(src.Slice(i * 4));
        return m;
    }

    private ReadOnlySpan<byte> Take(int bytes, string what)
    {
        Require(bytes, what);
        var s = _data.Slice(_pos, bytes);
        _pos += bytes;
        return s;
    }

    private void Require(int bytes, string what)
    {
        if (bytes > _data.Length - _pos)
        {
            int at = _pos;
            _pos = _data.Length;
            throw new ModelFormatException($"{what}: {bytes} bytes needed, {_data.Length - at} left", at);
        }
    }
}
