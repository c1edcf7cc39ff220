using System.Diagnostics;
using Zelvo.Content.Daily;
using Zelvo.Content.Pack;
using Zelvo.Protocol.ModelFiles;

namespace Zelvo.Bench;

/// <summary>
/// `pack [ROUNDS]`: how long a first start spends generating the content pack, how long the
/// up-to-date check of <see cref="ContentPack.EnsureBuilt"/> costs afterwards, and one daily challenge.
/// </summary>
public static class ContentPackBench
{
    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 3;
        string root = Path.Combine(Path.GetTempPath(), "zelvo-bench-pack-" + Guid.NewGuid().ToString("N"));
        try
        {
            var full = new List<double>();
            var check = new List<double>();
            var daily = new List<double>();
            for (int r = 0; r < rounds; r++)
            {
                string dir = Path.Combine(root, r.ToString());
                var sw = Stopwatch.StartNew();
                ContentPack.EnsureBuilt(dir);
                full.Add(sw.Elapsed.TotalSeconds);
                sw.Restart();
                ContentPack.EnsureBuilt(dir);
                check.Add(sw.Elapsed.TotalMilliseconds);
                sw.Restart();
                DailyChallengeGenerator.Build(new DateOnly(2024, 1, 1).AddDays(r), Path.Combine(root, "daily" + r));
                daily.Add(sw.Elapsed.TotalMilliseconds);
                Console.WriteLine($"round {r + 1}: pack {full[^1]:0.00} s, up-to-date check {check[^1]:0.0} ms, one daily challenge {daily[^1]:0} ms");
            }
            long bytes = Directory.EnumerateFiles(Path.Combine(root, "0"), "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
            Console.WriteLine($"pack of {bytes / 1024 / 1024.0:0.0} MB, {Environment.ProcessorCount} cores");
            Console.WriteLine($"RESULT pack_full_s={full.Min():0.00} pack_check_ms={check.Min():0.0} daily_ms={daily.Min():0}");
            return 0;
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }
}
