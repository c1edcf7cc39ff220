using System.Buffers;

namespace Zelvo.Protocol.ModelFiles;

/// <summary>Parses a file's bytes from a pooled buffer, so repeated imports do not churn the large-object heap.</summary>
public static class ModelFileBytes
{
    public delegate T SpanParser<out T>(ReadOnlySpan<byte> data);

    public static T Parse<T>(string path, SpanParser<T> parse)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
        long length = fs.Length;
        if (length > Array.MaxLength) throw new IOException($"{path}: file too large ({length} bytes)");
        byte[] buffer = ArrayPool<byte>.Shared.Rent((int)length);
        try
        {
            int read = fs.ReadAtLeast(buffer.AsSpan(0, (int)length), (int)length, throwOnEndOfStream: false);
            return parse(buffer.AsSpan(0, read));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
