using System.Text;
using Zelvo.Bench;

namespace Zelvo.Server.Tests;

/// <summary>
/// The benchmark's keep-alive reader must find where each response ends, or every later one on the connection is
/// misread. Each case is followed by a second response on the same stream, read in tiny pieces through a small buffer.
/// </summary>
public class ApiResponseReaderTests
{
    const string Next = "HTTP/1.1 200 OK\r\nContent-Length: 5\r\n\r\nHello";

    public static TheoryData<string, string, int, long> Framings => new()
    {
        { "content length", "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 16\r\n\r\n{\"stat\":10000,1}", 200, 16 },
        { "header names in any case", "HTTP/1.1 200 OK\r\ncontent-length:16\r\n\r\n{\"stat\":10000,1}", 200, 16 },
        { "chunked with extension and trailer",
            "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n6;x=1\r\n{\"stat\r\na\r\n\":10000,1}\r\n0\r\nX-Trailer: y\r\n\r\n", 200, 16 },
        { "error status keeps its body framed", "HTTP/1.1 404 Not Found\r\nContent-Length: 9\r\n\r\nnot found", 404, 9 },
        { "no content", "HTTP/1.1 204 No Content\r\n\r\n", 204, 0 },
        { "large body across many reads", "HTTP/1.1 200 OK\r\nContent-Length: 5012\r\n\r\n" + new string('x', 5000) + "\"stat\":10000", 200, 5012 },
    };

    [Theory]
    [MemberData(nameof(Framings))]
    public async Task Reads_status_and_body_length_and_stops_at_the_response_end(string name, string first, int status, long length)
    {
        var reader = new ApiResponseReader(new TrickleStream(Encoding.UTF8.GetBytes(first + Next)), bufferSize: 64);

        var response = await reader.ReadAsync("\"stat\":10000"u8.ToArray());
        var next = await reader.ReadAsync("Hello"u8.ToArray());

        Assert.True(status == response.Status, name);
        Assert.Equal(length, response.BodyLength);
        Assert.Equal(status == 200, response.Contains);
        Assert.Equal(new ApiResponse(200, 5, true), next);
    }

    [Fact]
    public async Task Looks_for_the_text_only_when_asked()
    {
        var reader = new ApiResponseReader(new MemoryStream(Encoding.UTF8.GetBytes(Next + Next)));

        Assert.Equal(new ApiResponse(200, 5, null), await reader.ReadAsync());
        Assert.Equal(new ApiResponse(200, 5, false), await reader.ReadAsync("\"stat\":10000"u8.ToArray()));
    }

    [Theory]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 10\r\n\r\nshort", typeof(EndOfStreamException))]
    [InlineData("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n5\r\nab", typeof(EndOfStreamException))]
    [InlineData("", typeof(EndOfStreamException))]
    [InlineData("HTTP/1.1 200 OK\r\n\r\nbody until close", typeof(InvalidDataException))]
    [InlineData("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\nzz\r\n", typeof(InvalidDataException))]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: -1\r\n\r\n", typeof(InvalidDataException))]
    [InlineData("garbage\r\n\r\n", typeof(InvalidDataException))]
    public async Task Refuses_what_cannot_be_framed(string wire, Type error)
    {
        var reader = new ApiResponseReader(new MemoryStream(Encoding.UTF8.GetBytes(wire)), bufferSize: 64);

        await Assert.ThrowsAsync(error, async () => await reader.ReadAsync());
    }

    /// <summary>Hands out at most three bytes per read, as a slow socket may.</summary>
    sealed class TrickleStream(byte[] data) : MemoryStream(data)
    {
        public override int Read(byte[] buffer, int offset, int count) => base.Read(buffer, offset, Math.Min(count, 3));
        public override int Read(Span<byte> buffer) => base.Read(buffer[..Math.Min(buffer.Length, 3)]);
        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
            base.ReadAsync(buffer[..Math.Min(buffer.Length, 3)], cancellationToken);
    }
}
