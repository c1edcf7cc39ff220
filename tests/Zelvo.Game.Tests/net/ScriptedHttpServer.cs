using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zelvo.Game.Tests.Net;

/// <summary>One request as the scripted server received it.</summary>
public sealed record ReceivedRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
}

/// <summary>What the scripted server does with a request.</summary>
public abstract record Reply
{
    public static Reply Status(int status, string body = "", string contentType = "application/json") =>
        new Answer(status, Encoding.UTF8.GetBytes(body), contentType);
    public static Reply Bytes(byte[] body, string contentType = "application/octet-stream") => new Answer(200, body, contentType);
    /// <summary>Closes the connection without answering.</summary>
    public static Reply Drop() => new DropReply();
    /// <summary>Declares <paramref name="declaredLength"/> bytes, sends fewer, then closes.</summary>
    public static Reply Truncated(byte[] sent, int declaredLength) => new TruncatedReply(sent, declaredLength);
    public static Reply Slow(TimeSpan delay, Reply then) => new SlowReply(delay, then);

    public sealed record Answer(int Code, byte[] Body, string ContentType) : Reply;
    public sealed record DropReply : Reply;
    public sealed record TruncatedReply(byte[] Sent, int DeclaredLength) : Reply;
    public sealed record SlowReply(TimeSpan Delay, Reply Then) : Reply;
}

/// <summary>
/// A tiny HTTP/1.1 server on loopback whose answers a test scripts per request, including faults
/// a real server library would not produce on purpose (dropped connections, short bodies).
/// </summary>
public sealed class ScriptedHttpServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentQueue<ReceivedRequest> received = new();
    private Func<ReceivedRequest, Reply> handler;

    public ScriptedHttpServer(Func<ReceivedRequest, Reply> handler)
    {
        this.handler = handler;
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string BaseUrl => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;

    public IReadOnlyList<ReceivedRequest> Received => received.ToArray();

    public int CountFor(string path) => received.Count(r => r.Path == path);

    public void SetHandler(Func<ReceivedRequest, Reply> newHandler) => handler = newHandler;

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            while (!stop.IsCancellationRequested)
            {
                var request = await ReadRequest(stream);
                if (request == null) return;
                received.Enqueue(request);
                if (!await Send(stream, handler(request))) return;
            }
        }
        catch (Exception) { }
    }

    private static async Task<ReceivedRequest?> ReadRequest(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (true)
        {
            int n = await stream.ReadAsync(one);
            if (n == 0) return null;
            head.Add(one[0]);
            int c = head.Count;
            if (c >= 4 && head[c - 4] == '\r' && head[c - 3] == '\n' && head[c - 2] == '\r' && head[c - 1] == '\n') break;
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1).Where(l => l.Length > 0))
        {
            int colon = line.IndexOf(':');
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        var body = Array.Empty<byte>();
        if (headers.TryGetValue("Content-Length", out var lengthText) && int.TryParse(lengthText, out int length) && length > 0)
        {
            body = new byte[length];
            int read = 0;
            while (read < length)
            {
                int n = await stream.ReadAsync(body.AsMemory(read));
                if (n == 0) return null;
                read += n;
            }
        }
        return new ReceivedRequest(first[0], first[1], headers, body);
    }

    /// <summary>Sends the reply; false when the connection is to be closed.</summary>
    private async Task<bool> Send(NetworkStream stream, Reply reply)
    {
        switch (reply)
        {
            case Reply.SlowReply slow:
                try { await Task.Delay(slow.Delay, stop.Token); } catch (OperationCanceledException) { return false; }
                return await Send(stream, slow.Then);
            case Reply.DropReply:
                return false;
            case Reply.TruncatedReply cut:
                await stream.WriteAsync(Encoding.ASCII.GetBytes(
                    $"HTTP/1.1 200 OK\r\nContent-Type: application/octet-stream\r\nContent-Length: {cut.DeclaredLength}\r\nConnection: close\r\n\r\n"));
                await stream.WriteAsync(cut.Sent);
                await stream.FlushAsync();
                return false;
            case Reply.Answer a:
                string reason = a.Code switch { 200 => "OK", 204 => "No Content", 404 => "Not Found", 500 => "Internal Server Error", _ => "Status" };
                // A 204 answer carries no body by definition.
                var body = a.Code == 204 ? [] : a.Body;
                string lengthHeader = a.Code == 204 ? "" : $"Content-Length: {body.Length}\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(
                    $"HTTP/1.1 {a.Code} {reason}\r\nContent-Type: {a.ContentType}\r\n{lengthHeader}\r\n"));
                await stream.WriteAsync(body);
                await stream.FlushAsync();
                return true;
            default:
                return false;
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
