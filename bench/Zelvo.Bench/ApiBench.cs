using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using Kaspen;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Zelvo.Protocol.Pack;
using Zelvo.Server;
using Zelvo.Server.Hosting;

namespace Zelvo.Bench;

/// <summary>
/// Throughput and tail latency of the web API's read endpoints on SQLite, against a bare minimal-API
/// endpoint in the same process, both on loopback with 64 connections. A copy of the model list's answer served
/// from memory by the bare server shows what a body of that size alone costs.
/// </summary>
public static class ApiBench
{
    const int Connections = 64, Rounds = 3;
    static readonly TimeSpan Warmup = TimeSpan.FromSeconds(2), Measure = TimeSpan.FromSeconds(3);

    static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    public static int Run(string[] args) => RunAsync(args).GetAwaiter().GetResult();

    public static async Task<int> RunAsync(string[] args)
    {
        string dir = Directory.CreateTempSubdirectory("zelvo-api-bench-").FullName;
        try
        {
            await using var server = await ServerHost.StartAsync(new ServerOptions
            {
                DataDir = Path.Combine(dir, "data"), PackDir = Path.Combine(dir, "pack"), Catalogue = Catalogue(),
                RegistrationsPerMinute = 1000,
            });
            using var http = new HttpClient(new SocketsHttpHandler
            {
                MaxConnectionsPerServer = Connections, PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
            });
            var players = new List<(int Uid, string Token)>();
            for (int i = 0; i < Connections; i++) players.Add(await RegisterAsync(http, server.ApiUrl));
            Func<int, HttpRequestMessage> list = w => Post(server.ApiUrl + ApiPaths.URL_GET_LIST,
                $"{{\"aid\":1,\"uid\":{players[w].Uid},\"page\":1,\"cid\":1,\"ctype\":4,\"stype\":1,\"mid\":0,\"mtid\":0}}", players[w]);
            byte[] listAnswer;
            using (var first = await http.SendAsync(list(0))) listAnswer = await first.Content.ReadAsByteArrayAsync();
            // The list's answer from memory: what a body of its size costs the machine without any work behind it.
            await using var hello = await StartHelloAsync(listAnswer);
            Console.WriteLine($"list answer {listAnswer.Length} bytes");

            var targets = new (string Name, string Path, Func<int, HttpRequestMessage> Request)[]
            {
                ("hello", "/hello", _ => Post(hello.Url + "/hello", "{\"aid\":1,\"uid\":1}", null)),
                ("score", ApiPaths.URL_GET_SCORES, w => Post(server.ApiUrl + ApiPaths.URL_GET_SCORES, $"{{\"aid\":1,\"uid\":{players[w].Uid}}}", players[w])),
                ("static_list", "/static-list", _ => Post(hello.Url + "/static-list", "{\"aid\":1,\"uid\":1}", null)),
                ("list", ApiPaths.URL_GET_LIST, list),
                ("sign_state", ApiPaths.URL_GET_SIGN_IN_INFO, w => Post(server.ApiUrl + ApiPaths.URL_GET_SIGN_IN_INFO, $"{{\"aid\":1,\"uid\":{players[w].Uid}}}", players[w])),
            };
            foreach (var t in targets) await LoadAsync(http, t.Request, Warmup);
            // Rounds alternate the endpoints so that a change of the machine's load hits them alike;
            // each ratio is taken within one round, and the median of the rounds is reported.
            var rounds = new List<Measurement[]>();
            for (int round = 0; round < Rounds; round++)
            {
                var measured = new Measurement[targets.Length];
                for (int i = 0; i < targets.Length; i++) measured[i] = await LoadAsync(http, targets[i].Request, Measure);
                rounds.Add(measured);
            }
            var line = new StringBuilder("RESULT");
            for (int i = 0; i < targets.Length; i++)
            {
                double rps = Median(rounds.Select(r => r[i].Rps)), p99 = Median(rounds.Select(r => r[i].P99Ms));
                double rpsRatio = Median(rounds.Select(r => r[i].Rps / r[0].Rps)), p99Ratio = Median(rounds.Select(r => r[0].P99Ms / r[i].P99Ms));
                int errors = rounds.Sum(r => r[i].Errors);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{targets[i].Path,-40} {rps,9:F0} req/s  p99 {p99,6:F2} ms  rps/hello {rpsRatio:F2}  hello-p99/p99 {p99Ratio:F2}  errors {errors}"));
                line.Append(CultureInfo.InvariantCulture, $" {targets[i].Name}_rps={rps:F0} {targets[i].Name}_p99_ms={p99:F2}");
                if (i > 0) line.Append(CultureInfo.InvariantCulture, $" {targets[i].Name}_rps_ratio={rpsRatio:F2} {targets[i].Name}_p99_ratio={p99Ratio:F2}");
            }
            Console.WriteLine(line);
            return 0;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    sealed record Measurement(double Rps, double P99Ms, int Errors);

    static HttpRequestMessage Post(string url, string json, (int Uid, string Token)? player)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        if (player is { } p)
        {
            request.Headers.Add("User-Id", p.Uid.ToString(CultureInfo.InvariantCulture));
            request.Headers.Add("Access-Token", p.Token);
        }
        return request;
    }

    /// <summary>64 workers send back to back for the given time.</summary>
    static async Task<Measurement> LoadAsync(HttpClient http, Func<int, HttpRequestMessage> request, TimeSpan duration)
    {
        var clock = Stopwatch.StartNew();
        long measureTo = (long)(duration.TotalSeconds * Stopwatch.Frequency);
        var latencies = new List<long>[Connections];
        int errors = 0;
        await Task.WhenAll(Enumerable.Range(0, Connections).Select(worker => Task.Run(async () =>
        {
            var mine = latencies[worker] = new List<long>(100_000);
            while (true)
            {
                long start = clock.ElapsedTicks;
                if (start >= measureTo) break;
                using var message = request(worker);
                using var response = await http.SendAsync(message);
                await response.Content.ReadAsByteArrayAsync();
                long end = clock.ElapsedTicks;
                if (response.StatusCode != HttpStatusCode.OK) Interlocked.Increment(ref errors);
                mine.Add(end - start);
            }
        })));
        var all = latencies.SelectMany(l => l).Order().ToArray();
        double p99 = all.Length == 0 ? 0 : all[(int)(all.Length * 0.99)] * 1000.0 / Stopwatch.Frequency;
        return new Measurement(all.Length / duration.TotalSeconds, p99, errors);
    }

    static async Task<(int, string)> RegisterAsync(HttpClient http, string apiUrl)
    {
        using var response = await http.SendAsync(Post(apiUrl + ApiPaths.URL_GET_USER_INFO, "{\"aid\":1,\"plat\":1}", null));
        var answer = KaspenJson.Deserialize<DataResponseBean<UserInfoData>>(await response.Content.ReadAsStringAsync())!;
        return (answer.data!.user!.uid, answer.data.user.token!);
    }

    sealed class HelloServer(WebApplication app, string url) : IAsyncDisposable
    {
        public string Url { get; } = url;
        public async ValueTask DisposeAsync() => await app.DisposeAsync();
    }

    static async Task<HelloServer> StartHelloAsync(byte[] staticAnswer)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        app.MapPost("/hello", () => "Hello");
        app.MapPost("/static-list", (HttpContext h) =>
        {
            h.Response.ContentType = "application/json; charset=utf-8";
            return h.Response.Body.WriteAsync(staticAnswer).AsTask();
        });
        await app.StartAsync();
        return new HelloServer(app, app.Urls.First());
    }

    /// <summary>A catalogue of the size of the game's: 3 categories of 30 models, a few islands.</summary>
    static ContentCatalogue Catalogue() => new()
    {
        Islands = Enumerable.Range(1, 3).Select(i => new CatalogueIsland
        {
            Id = i, Stages = Enumerable.Range(1, 7).Select(s => new CatalogueStage { Number = s, Boss = s == 7 }).ToList(),
        }).ToList(),
        Categories = Enumerable.Range(1, 3).Select(c => new CatalogueCategory { Id = c, Name = "分类" + c }).ToList(),
        Authors = [new CatalogueAuthor { Id = 1, Name = "作者" }],
        Models = Enumerable.Range(1, 90).Select(m => new CatalogueModel
        {
            Id = m, Name = "模型" + m, CategoryId = (m - 1) / 30 + 1, AuthorId = 1, Unlock = (UnlockKind)(m % 3 == 0 ? 4 : 0),
            Price = 30, PicturePath = $"pictures/models/{m}.png", McdPath = $"mcd/{m}.mcd", PieceCount = 40,
        }).ToList(),
    };
}
