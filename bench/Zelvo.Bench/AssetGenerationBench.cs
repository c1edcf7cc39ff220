using System.Diagnostics;
using Zelvo.Content.Assets;
using Zelvo.Content.Sound;

namespace Zelvo.Bench;

/// <summary>
/// `assets`: how long a player's first start (or a fresh build) spends generating pictures and
/// sounds, how long the up-to-date check costs afterwards, and the music synthesis alone.
/// </summary>
public static class AssetGenerationBench
{
    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 3;
        var root = Path.Combine(Path.GetTempPath(), "zelvo-bench-assets-" + Guid.NewGuid().ToString("N"));
        try
        {
            var full = new List<double>();
            var check = new List<double>();
            for (var r = 0; r < rounds; r++)
            {
                var dir = Path.Combine(root, r.ToString());
                var sw = Stopwatch.StartNew();
                AssetGenerator.EnsureGenerated(dir);
                full.Add(sw.Elapsed.TotalSeconds);
                sw.Restart();
                AssetGenerator.EnsureGenerated(dir);
                check.Add(sw.Elapsed.TotalMilliseconds);
                Console.WriteLine($"round {r + 1}: full {full[^1]:0.00} s, up-to-date check {check[^1]:0.0} ms");
            }
            var music = Stopwatch.StartNew();
            Parallel.ForEach(SoundCatalog.All.Where(s => s.Loop), s => s.Render());
            var musicSeconds = music.Elapsed.TotalSeconds;
            var trackSeconds = SoundCatalog.Songs.Sum(p => p.Bars * 4 * 60 / p.Bpm);
            Console.WriteLine($"{AssetGenerator.Assets.Count} assets, {SoundCatalog.Songs.Count} tracks of {trackSeconds:0} s music in all, {Environment.ProcessorCount} cores");
            Console.WriteLine($"RESULT assets_full_s={full.Min():0.00} assets_check_ms={check.Min():0.0} music_s={musicSeconds:0.00}");
            return 0;
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }
}
