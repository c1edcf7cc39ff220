using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Text;
using System.Text.Json;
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
/// endpoint in the same process, both on loopback with 64 connections driven from a separate load process
/// (<see cref="ApiLoad"/>). A copy of the model list's answer served from memory by the bare server shows what a
/// body of that size alone costs.
/// </summary>
public static class ApiBench
{
    const int Connections = 64, Rounds = 5;
    static readonly TimeSpan Warmup = TimeSpan.FromSeconds(2), Measure = TimeSpan.FromSeconds(2);

    static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    public static int Run(string[] args)
    {
        if (args is ["--load", var plan]) return ApiLoad.RunAsync(plan).GetAwaiter().GetResult();
        // The server runs on its own with the server garbage collector (its project says so); hosted in this
        // program it gets the same collector, which can only be chosen when a process starts.
        if (!GCSettings.IsServerGC) return RunWithServerCollector(args);
        return RunAsync(args).GetAwaiter().GetResult();
    }

    static int RunWithServerCollector(string[] args)
    {
        var start = SelfStart(["api", .. args]);
        start.Environment["DOTNET_gcServer"] = "1";
        using var process = Process.Start(start)!;
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>This program started again with the given arguments, its output going where this one's goes.</summary>
    static ProcessStartInfo SelfStart(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        // Started as `dotnet Zelvo.Bench.dll`, the host needs the assembly again; the app host does not.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(typeof(ApiBench).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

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

            var helloPort = new Uri(hello.Url).Port;
            var apiPort = new Uri(server.ApiUrl).Port;
            string PlayerBody(int w) => $"{{\"aid\":1,\"uid\":{players[w].Uid}}}";
            string ListBody(int w) => $"{{\"aid\":1,\"uid\":{players[w].Uid},\"page\":1,\"cid\":1,\"ctype\":4,\"stype\":1,\"mid\":0,\"mtid\":0}}";
            const string Ok = "\"stat\":10000";
            var targets = new (string Name, string Path, int Port, string Expect, Func<int, string> Body, bool Signed)[]
            {
                ("hello", "/hello", helloPort, "Hello", _ => "{\"aid\":1,\"uid\":1}", false),
                ("score", ApiPaths.URL_GET_SCORES, apiPort, Ok, PlayerBody, true),
                ("static_list", "/static-list", helloPort, Ok, _ => "{\"aid\":1,\"uid\":1}", false),
                ("list", ApiPaths.URL_GET_LIST, apiPort, Ok, ListBody, true),
                ("sign_state", ApiPaths.URL_GET_SIGN_IN_INFO, apiPort, Ok, PlayerBody, true),
            };
            var plan = new ApiLoadPlan(Warmup.TotalSeconds, Measure.TotalSeconds, Rounds, targets.Select(t =>
                new ApiLoadTarget(t.Name, t.Port, t.Expect, Enumerable.Range(0, Connections)
                    .Select(w => RequestBytes(t.Path, t.Port, t.Body(w), t.Signed ? players[w] : null)).ToList())).ToList());
            // Rounds alternate the endpoints so that a change of the machine's load hits them alike;
            // each ratio is taken within one round, and the median of the rounds is reported.
            var rounds = await RunLoadProcessAsync(plan, dir);
            var line = new StringBuilder("RESULT");
            int totalErrors = 0;
            for (int i = 0; i < targets.Length; i++)
            {
                double rps = Median(rounds.Select(r => r[i].Rps)), p99 = Median(rounds.Select(r => r[i].P99Ms));
                double rpsRatio = Median(rounds.Select(r => r[i].Rps / r[0].Rps)), p99Ratio = Median(rounds.Select(r => r[0].P99Ms / r[i].P99Ms));
                int errors = rounds.Sum(r => r[i].Errors);
                totalErrors += errors;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{targets[i].Path,-40} {rps,9:F0} req/s  p99 {p99,6:F2} ms  rps/hello {rpsRatio:F2}  hello-p99/p99 {p99Ratio:F2}  errors {errors}"));
                line.Append(CultureInfo.InvariantCulture, $" {targets[i].Name}_rps={rps:F0} {targets[i].Name}_p99_ms={p99:F2}");
                if (i > 0) line.Append(CultureInfo.InvariantCulture, $" {targets[i].Name}_rps_ratio={rpsRatio:F2} {targets[i].Name}_p99_ratio={p99Ratio:F2}");
            }
            line.Append(CultureInfo.InvariantCulture, $" errors={totalErrors}");
            Console.WriteLine(line);
            // A failing endpoint answers fast; its figures must not pass for good ones.
            return totalErrors == 0 ? 0 : 1;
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

    /// <summary>The whole request as it goes on the wire, built once so the load process only writes bytes.</summary>
    static byte[] RequestBytes(string path, int port, string json, (int Uid, string Token)? player)
    {
        byte[] body = Encoding.UTF8.GetBytes(json);
        var head = new StringBuilder()
            .Append(CultureInfo.InvariantCulture, $"POST {path} HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\n")
            .Append("Content-Type: application/json; charset=utf-8\r\n");
        if (player is { } p) head.Append(CultureInfo.InvariantCulture, $"User-Id: {p.Uid}\r\nAccess-Token: {p.Token}\r\n");
        head.Append(CultureInfo.InvariantCulture, $"Content-Length: {body.Length}\r\n\r\n");
        return [.. Encoding.ASCII.GetBytes(head.ToString()), .. body];
    }

    /// <summary>
    /// Runs the load in a second process of this program (`api --load PLAN`) and collects its measured rounds,
    /// so the client's work competes with the servers only for the machine, not for their thread pool.
    /// </summary>
    static async Task<List<Measurement[]>> RunLoadProcessAsync(ApiLoadPlan plan, string dir)
    {
        string planFile = Path.Combine(dir, "load-plan.json");
        await File.WriteAllTextAsync(planFile, JsonSerializer.Serialize(plan));
        var start = SelfStart(["api", "--load", planFile]);
        start.RedirectStandardOutput = true;
        using var process = Process.Start(start)!;
        var rounds = Enumerable.Range(0, plan.Rounds).Select(_ => new Measurement[plan.Targets.Count]).ToList();
        while (await process.StandardOutput.ReadLineAsync() is { } output)
        {
            var f = output.Split(' ');
            if (f.Length != 6 || f[0] != "MEASURE") { Console.WriteLine(output); continue; }
            int round = int.Parse(f[1], CultureInfo.InvariantCulture), target = int.Parse(f[2], CultureInfo.InvariantCulture);
            var m = new Measurement(double.Parse(f[3], CultureInfo.InvariantCulture), double.Parse(f[4], CultureInfo.InvariantCulture),
                int.Parse(f[5], CultureInfo.InvariantCulture));
            if (round >= 0) rounds[round][target] = m;
            else if (m.Errors > 0) Console.WriteLine($"warm-up of {plan.Targets[target].Name}: {m.Errors} errors");
        }
        await process.WaitForExitAsync();
        if (process.ExitCode != 0 || rounds.Any(r => r.Any(m => m is null)))
            throw new InvalidOperationException($"load process failed (exit code {process.ExitCode})");
        return rounds;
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
