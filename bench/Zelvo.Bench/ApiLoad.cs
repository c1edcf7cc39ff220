using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Zelvo.Bench;

/// <summary>What the load process is to send: per target one pre-built request per connection, and the text its answers must hold.</summary>
public sealed record ApiLoadPlan(double WarmupSeconds, double MeasureSeconds, int Rounds, List<ApiLoadTarget> Targets);

public sealed record ApiLoadTarget(string Name, int Port, string Expect, List<byte[]> Requests);

/// <summary>
/// The load generator, run in a process of its own so that its costs do not land on the servers' thread pool:
/// keep-alive sockets writing pre-built requests and reading answers by their framing without keeping them.
/// Each connection's first answer and every 256th after are checked for status 200 and the expected text, so a
/// failing endpoint counts errors instead of looking fast. Prints one `MEASURE round target rps p99_ms errors` line per
/// measured run; warm-up runs are round -1.
/// </summary>
public static class ApiLoad
{
    const int CheckEvery = 256;

    public static async Task<int> RunAsync(string planFile)
    {
        var plan = JsonSerializer.Deserialize<ApiLoadPlan>(await File.ReadAllTextAsync(planFile))!;
        var warmup = TimeSpan.FromSeconds(plan.WarmupSeconds);
        var measure = TimeSpan.FromSeconds(plan.MeasureSeconds);
        for (int t = 0; t < plan.Targets.Count; t++) Print(-1, t, await LoadAsync(plan.Targets[t], warmup));
        for (int round = 0; round < plan.Rounds; round++)
            for (int t = 0; t < plan.Targets.Count; t++) Print(round, t, await LoadAsync(plan.Targets[t], measure));
        return 0;
    }

    static void Print(int round, int target, (double Rps, double P99Ms, int Errors) m) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"MEASURE {round} {target} {m.Rps:R} {m.P99Ms:R} {m.Errors}"));

    /// <summary>All connections send back to back for the given time; latency is from write to last byte read.</summary>
    static async Task<(double Rps, double P99Ms, int Errors)> LoadAsync(ApiLoadTarget target, TimeSpan duration)
    {
        byte[] expect = Encoding.UTF8.GetBytes(target.Expect);
        var clock = Stopwatch.StartNew();
        long until = (long)(duration.TotalSeconds * Stopwatch.Frequency);
        var latencies = new List<long>[target.Requests.Count];
        int errors = 0;
        await Task.WhenAll(Enumerable.Range(0, target.Requests.Count).Select(worker => Task.Run(async () =>
        {
            var mine = latencies[worker] = new List<long>(200_000);
            byte[] request = target.Requests[worker];
            long sent = 0;
            while (clock.ElapsedTicks < until)
            {
                using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    await socket.ConnectAsync(IPAddress.Loopback, target.Port);
                    using var stream = new NetworkStream(socket, ownsSocket: false);
                    var reader = new ApiResponseReader(stream);
                    while (true)
                    {
                        long begin = clock.ElapsedTicks;
                        if (begin >= until) break;
                        bool check = sent++ % CheckEvery == 0;
                        await stream.WriteAsync(request);
                        var response = await reader.ReadAsync(check ? expect : null);
                        long finish = clock.ElapsedTicks;
                        if (response.Status != 200 || response.Contains == false) Interlocked.Increment(ref errors);
                        mine.Add(finish - begin);
                    }
                }
                catch (Exception e) when (e is IOException or SocketException or InvalidDataException)
                {
                    // A broken connection is an error; open a new one and check its first answer again.
                    Interlocked.Increment(ref errors);
                    sent = 0;
                    await Task.Delay(10);
                }
            }
        })));
        double seconds = clock.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(l => l).Order().ToArray();
        double p99 = all.Length == 0 ? 0 : all[(int)(all.Length * 0.99)] * 1000.0 / Stopwatch.Frequency;
        return (all.Length / seconds, p99, errors);
    }
}
