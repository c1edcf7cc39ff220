using System.Numerics;
using System.Text;

namespace Zelvo.Protocol.ModelFiles;

/// <summary>
/// Writes the model files' primitive encoding. Strings use exactly <see cref="BinaryWriter.Write(string)"/>'s
/// form (7-bit encoded UTF-8 byte count, then the bytes).
/// </summary>
public sealed class ModelBinaryWriter : IDisposable
{
    private readonly BinaryWriter _w;

    public ModelBinaryWriter(Stream output, bool leaveOpen = true)
    {
        _w = new BinaryWriter(output, new UTF8Encoding(false), leaveOpen);
    }

    public void Write(string value) => _w.Write(value);
    public void Write(int value) => _w.Write(value);
    public void Write(short value) => _w.Write(value);
    public void Write(float value) => _w.Write(value);

    public void Write(Vector3 value)
    {
        _w.Write(value.X);
        _w.Write(value.Y);
        _w.Write(value.Z);
    }

    /// <summary>A count followed by the vectors.</summary>
    public void WriteCounted(IReadOnlyList<Vector3> values)
    {
        _w.Write(values.Count);
        foreach (var v in values) Write(v);
    }

    /// <summary>The 16 values of a column-by-column matrix.</summary>
    public void WriteMatrix(IReadOnlyList<float> m)
    {
        if (m.Count != 16) throw new ArgumentException("a matrix has 16 values", nameof(m));
        for (int i = 0; i < 16; i++) _w.Write(m[i]);
    }

    /// <summary>A count followed by unsigned 16-bit indices (0..65535).</summary>
    public void WriteUInt16Indices(IReadOnlyList<int> indices)
    {
        _w.Write(indices.Count);
        foreach (int i in indices)
        {
            if (i < 0 || i > ushort.MaxValue) throw new ArgumentOutOfRangeException(nameof(indices), i, "index outside 0..65535");
            _w.Write((ushort)i);
        }
    }

    /// <summary>A count followed by signed 16-bit indices (−32768..32767).</summary>
    public void WriteInt16Indices(IReadOnlyList<int> indices)
    {
        _w.Write(indices.Count);
        foreach (int i in indices)
        {
            if (i < short.MinValue || i > short.MaxValue) throw new ArgumentOutOfRangeException(nameof(indices), i, "index outside −32768..32767");
            _w.Write((short)i);
        }
    }

    public void Flush() => _w.Flush();

    public void Dispose() => _w.Dispose();
}
