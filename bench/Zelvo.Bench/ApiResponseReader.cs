using System.Buffers;
using System.Text;

namespace Zelvo.Bench;

/// <summary>One HTTP/1.1 response as the load generator sees it: status, body size and, when asked, whether the body held a text.</summary>
public readonly record struct ApiResponse(int Status, long BodyLength, bool? Contains);

/// <summary>
/// Reads HTTP/1.1 responses one after another from a keep-alive connection, framed by Content-Length or chunked
/// encoding. Bodies are counted and dropped unless the caller asks for a text to be looked for, so the reader's cost
/// hardly grows with the body's size.
/// </summary>
public sealed class ApiResponseReader(Stream stream, int bufferSize = 16 * 1024)
{
    readonly byte[] buffer = new byte[bufferSize];
    int start, end;

    /// <summary>Reads the next response whole. With <paramref name="expect"/> the body is kept and searched for it.</summary>
    public async ValueTask<ApiResponse> ReadAsync(byte[]? expect = null)
    {
        string statusLine = await ReadLineAsync();
        int status = ParseStatus(statusLine);
        long contentLength = -1;
        bool chunked = false;
        while (true)
        {
            string header = await ReadLineAsync();
            if (header.Length == 0) break;
            int colon = header.IndexOf(':');
            if (colon <= 0) throw new InvalidDataException($"malformed header line: {header}");
            var name = header.AsSpan(0, colon).Trim();
            var value = header.AsSpan(colon + 1).Trim();
            if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            {
                if (!long.TryParse(value, out contentLength) || contentLength < 0)
                    throw new InvalidDataException($"bad Content-Length: {header}");
            }
            else if (name.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase))
                chunked = value.Contains("chunked", StringComparison.OrdinalIgnoreCase);
        }

        var body = expect is null ? null : new ArrayBufferWriter<byte>();
        long length;
        if (chunked) length = await ReadChunkedAsync(body);
        else if (contentLength >= 0) { await ConsumeAsync(contentLength, body); length = contentLength; }
        else if (status is (>= 100 and < 200) or 204 or 304) length = 0;
        else throw new InvalidDataException("response without Content-Length or chunked framing cannot be kept alive");

        bool? contains = body is null ? null : body.WrittenSpan.IndexOf(expect) >= 0;
        return new ApiResponse(status, length, contains);
    }

    static int ParseStatus(string line)
    {
        // "HTTP/1.1 200 OK": the code is the three digits after the first space.
        int space = line.IndexOf(' ');
        if (!line.StartsWith("HTTP/1.", StringComparison.Ordinal) || space < 0 || line.Length < space + 4
            || !int.TryParse(line.AsSpan(space + 1, 3), out int status))
            throw new InvalidDataException($"malformed status line: {line}");
        return status;
    }

    async ValueTask<long> ReadChunkedAsync(ArrayBufferWriter<byte>? body)
    {
        long total = 0;
        while (true)
        {
            string sizeLine = await ReadLineAsync();
            int semicolon = sizeLine.IndexOf(';');
            var hex = (semicolon >= 0 ? sizeLine.AsSpan(0, semicolon) : sizeLine.AsSpan()).Trim();
            if (!long.TryParse(hex, System.Globalization.NumberStyles.AllowHexSpecifier, null, out long size) || size < 0)
                throw new InvalidDataException($"bad chunk size: {sizeLine}");
            if (size == 0) break;
            await ConsumeAsync(size, body);
            total += size;
            if ((await ReadLineAsync()).Length != 0) throw new InvalidDataException("chunk not followed by CRLF");
        }
        // Trailer fields, if any, end with an empty line.
        while ((await ReadLineAsync()).Length != 0) { }
        return total;
    }

    async ValueTask ConsumeAsync(long count, ArrayBufferWriter<byte>? body)
    {
        while (count > 0)
        {
            if (start == end) await FillAsync();
            int take = (int)Math.Min(count, end - start);
            body?.Write(buffer.AsSpan(start, take));
            start += take;
            count -= take;
        }
    }

    async ValueTask<string> ReadLineAsync()
    {
        while (true)
        {
            int crlf = buffer.AsSpan(start, end - start).IndexOf("\r\n"u8);
            if (crlf >= 0)
            {
                string line = Encoding.ASCII.GetString(buffer, start, crlf);
                start += crlf + 2;
                return line;
            }
            await FillAsync();
        }
    }

    /// <summary>Reads more bytes after those not yet used, moving them to the front when the buffer's end is reached.</summary>
    async ValueTask FillAsync()
    {
        if (start == end) start = end = 0;
        else if (end == buffer.Length)
        {
            if (start == 0) throw new InvalidDataException("header line longer than the read buffer");
            Buffer.BlockCopy(buffer, start, buffer, 0, end - start);
            end -= start;
            start = 0;
        }
        int read = await stream.ReadAsync(buffer.AsMemory(end));
        if (read == 0) throw new EndOfStreamException("connection closed in the middle of a response");
        end += read;
    }
}
