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
/// Throughput and tail latency of the web API's reads and writes on SQLite and on PostgreSQL (when a connection
/// string is given), against a bare minimal-API endpoint in the same process, all on loopback with 64 connections
/// driven from a separate load process (<see cref="ApiLoad"/>); then the time to seed a catalogue of 100,000 models
/// on each store (<see cref="ApiSeedBench"/>). A copy of the model list's answer served from memory by the bare
/// server shows what a body of that size alone costs.
/// </summary>
public static class ApiBench
{
    const int Connections = 64, Rounds = 5;
    /// <summary>Players made for the first sign-ins, per store: more than the sign-in target sends in all its runs.</summary>
    const int Signers = 600_000;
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
        // --postgres CONN (or ZELVO_BENCH_POSTGRES) adds PostgreSQL; --pg-only, --no-seed and --only shorten a run
        // that compares settings.
        int at = Array.IndexOf(args, "--postgres");
        string? postgres = at >= 0 && at + 1 < args.Length ? args[at + 1] : Environment.GetEnvironmentVariable("ZELVO_BENCH_POSTGRES");
        bool pgOnly = args.Contains("--pg-only") && !string.IsNullOrWhiteSpace(postgres), seeding = !args.Contains("--no-seed");
        // --no-read-cache: the servers read the store on every call, to compare with the cached reads.
        TimeSpan? readCache = args.Contains("--no-read-cache") ? TimeSpan.Zero : null;
        if (string.IsNullOrWhiteSpace(postgres)) Console.WriteLine("no PostgreSQL given (--postgres CONN or ZELVO_BENCH_POSTGRES): SQLite only");
        string dir = Directory.CreateTempSubdirectory("zelvo-api-bench-").FullName;
        var stores = new List<ApiBenchStore>();
        try
        {
            if (!pgOnly) stores.Add(await ApiBenchStore.StartAsync("sqlite", Path.Combine(dir, "sqlite"), null, Connections, Signers, readCache));
            if (!string.IsNullOrWhiteSpace(postgres))
                stores.Add(await ApiBenchStore.StartAsync("pg", Path.Combine(dir, "pg"), postgres, Connections, Signers, readCache));
            byte[] listAnswer = await stores[0].ListAnswerAsync();
            // The list's answer from memory: what a body of its size costs the machine without any work behind it.
            await using var hello = await StartHelloAsync(listAnswer);
            Console.WriteLine($"list answer {listAnswer.Length} bytes");
            int helloPort = new Uri(hello.Url).Port;
            var targets = new List<ApiLoadTarget>
            {
                new("hello", helloPort, "Hello", Same(ApiLoad.RequestBytes("/hello", helloPort, "{\"aid\":1,\"uid\":1}", null))),
                new("static_list", helloPort, "\"stat\":10000", Same(ApiLoad.RequestBytes("/static-list", helloPort, "{\"aid\":1,\"uid\":1}", null))),
            };
            foreach (var store in stores) targets.AddRange(store.Targets());
            // --only NAME,NAME… keeps those targets (and hello, the base of every ratio): for profiling one of them.
            int only = Array.IndexOf(args, "--only");
            if (only >= 0 && only + 1 < args.Length)
            {
                var kept = args[only + 1].Split(',');
                targets.RemoveAll(t => t.Name != "hello" && !kept.Contains(t.Name));
            }
            var plan = new ApiLoadPlan(Warmup.TotalSeconds, Measure.TotalSeconds, Rounds, targets);
            // Rounds alternate the endpoints so that a change of the machine's load hits them alike;
            // Ratios carry three decimals: a target of 0.1 cannot be read from a figure rounded to 0.10.
            // each ratio is taken within one round, and the median of the rounds is reported.
            var rounds = await RunLoadProcessAsync(plan, dir);
            var line = new StringBuilder("RESULT");
            int totalErrors = 0;
            for (int i = 0; i < targets.Count; i++)
            {
                double rps = Median(rounds.Select(r => r[i].Rps)), p99 = Median(rounds.Select(r => r[i].P99Ms));
                double rpsRatio = Median(rounds.Select(r => r[i].Rps / r[0].Rps)), p99VsHello = Median(rounds.Select(r => r[i].P99Ms / r[0].P99Ms));
                int errors = rounds.Sum(r => r[i].Errors);
                totalErrors += errors;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{targets[i].Name,-20} {rps,9:F0} req/s  p99 {p99,7:F2} ms  rps/hello {rpsRatio:F3}  p99/hello-p99 {p99VsHello:F2}  errors {errors}"));
                line.Append(CultureInfo.InvariantCulture, $" {targets[i].Name}_rps={rps:F0} {targets[i].Name}_p99_ms={p99:F2}");
                if (i > 0) line.Append(CultureInfo.InvariantCulture, $" {targets[i].Name}_rps_ratio={rpsRatio:F3} {targets[i].Name}_p99_vs_hello={p99VsHello:F2}");
            }
            foreach (var store in stores) await store.DisposeAsync();
            stores.Clear();
            foreach (var (name, figure) in seeding ? await ApiSeedBench.RunAsync(Path.Combine(dir, "seed"), postgres) : [])
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-20} {figure,9:F2} s"));
                line.Append(CultureInfo.InvariantCulture, $" {name}={figure:F2}");
            }
            line.Append(CultureInfo.InvariantCulture, $" errors={totalErrors}");
            Console.WriteLine(line);
            // A failing endpoint answers fast; its figures must not pass for good ones.
            return totalErrors == 0 ? 0 : 1;
        }
        finally
        {
            foreach (var store in stores) await store.DisposeAsync();
            Directory.Delete(dir, recursive: true);
        }
    }

    static List<byte[]> Same(byte[] request) => Enumerable.Repeat(request, Connections).ToList();

    sealed record Measurement(double Rps, double P99Ms, int Errors);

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
}
