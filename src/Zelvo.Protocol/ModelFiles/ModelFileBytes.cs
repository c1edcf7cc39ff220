using System.Buffers;

namespace Zelvo.Protocol.ModelFiles;

/// <summary>Parses a file's bytes from a pooled buffer, so repeated imports do not churn the large-object heap.</summary>
public static class ModelFileBytes
{
    public delegate T SpanParser<out T>(ReadOnlySpan<byte> data);

    public static T Parse<T>(string path, SpanParser<T> parse)
    {
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        long length = RandomAccess.GetLength(handle);
        if (length > Array.MaxLength) throw new IOException($"{path}: file too large ({length} bytes)");
        byte[] buffer = ArrayPool<byte>.Shared.Rent((int)length);
        try
        {
            int total = 0;
            while (total < length)
            {
                int n = RandomAccess.Read(handle, buffer.AsSpan(total, (int)length - total), total);
                if (n == 0) break; // the file shrank while being read
                total += n;
            }
            return parse(buffer.AsSpan(0, total));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
