using System.Net;
using System.Net.Http.Headers;
using Zelvo.Engine;

/// <summary>
/// Background half of a request: runs on the HTTP client's threads and marks itself done through the
/// main-thread queue, so a frame task yielding it resumes on the main thread with the result in place.
/// </summary>
public sealed class HttpWork : IAwaitable
{
    /// <summary>True when the transport failed (no connection, reset, cut-off body, time limit).</summary>
    public bool TransportFailed { get; private set; }
    public int Status { get; private set; }
    public byte[]? Body { get; private set; }
    public string Error { get; private set; } = "";
    public bool IsDone { get; private set; }

    public bool IsHttpError => !TransportFailed && Status >= 400;
    public bool Failed => TransportFailed || Status >= 400;

    private static readonly HttpClient client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AutomaticDecompression = DecompressionMethods.All,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private HttpWork() { }

    /// <summary>POSTs a JSON body (raw UTF-8 bytes) and keeps the whole answer in memory.</summary>
    public static HttpWork PostJson(string url, byte[] body, IReadOnlyList<KeyValuePair<string, string>> headers)
    {
        var work = new HttpWork();
        work.Run(async ct =>
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new ByteArrayContent(body) };
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            foreach (var (name, value) in headers) request.Headers.TryAddWithoutValidation(name, value);
            using var answer = await client.SendAsync(request, HttpCompletionOption.ResponseContentRead, ct);
            work.Status = (int)answer.StatusCode;
            work.Body = await answer.Content.ReadAsByteArrayAsync(ct);
        }, null);
        return work;
    }

    /// <summary>GETs a URL into memory; "file://" URLs are read from disk.</summary>
    public static HttpWork Get(string url, TimeSpan? timeLimit = null)
    {
        var work = new HttpWork();
        work.Run(async ct =>
        {
            if (url.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
            {
                work.Body = await File.ReadAllBytesAsync(new Uri(url).LocalPath, ct);
                work.Status = 200;
                return;
            }
            using var answer = await client.GetAsync(url, HttpCompletionOption.ResponseContentRead, ct);
            work.Status = (int)answer.StatusCode;
            work.Body = await answer.Content.ReadAsByteArrayAsync(ct);
        }, timeLimit);
        return work;
    }

    /// <summary>
    /// GETs a URL into <paramref name="tempPath"/>; on status 200 with the whole body the file is moved to
    /// <paramref name="destination"/>. The temporary file is always removed, also when the frame task
    /// that waits for this has been stopped.
    /// </summary>
    public static HttpWork GetToFile(string url, string tempPath, string destination, TimeSpan timeLimit)
    {
        var work = new HttpWork();
        work.Run(async ct =>
        {
            try
            {
                using var answer = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, ct);
                work.Status = (int)answer.StatusCode;
                if (work.Status != 200) return;
                await using (var file = new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                    await answer.Content.CopyToAsync(file, ct);
                }
                string? folder = Path.GetDirectoryName(destination);
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                File.Move(tempPath, destination, overwrite: true);
            }
            finally
            {
                TryDelete(tempPath);
            }
        }, timeLimit);
        return work;
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private void Run(Func<CancellationToken, Task> job, TimeSpan? timeLimit)
    {
        _ = Task.Run(async () =>
        {
            using var cts = timeLimit is { } limit ? new CancellationTokenSource(limit) : new CancellationTokenSource();
            try
            {
                await job(cts.Token);
            }
            catch (OperationCanceledException)
            {
                TransportFailed = true;
                Error = "Request timeout";
            }
            catch (Exception e)
            {
                TransportFailed = true;
                Error = e.Message;
            }
            if (!TransportFailed && Status >= 400) Error = "HTTP/1.1 " + Status;
            MainThread.Post(() => IsDone = true);
        });
    }
}
