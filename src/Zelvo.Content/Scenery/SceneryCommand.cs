using System.CommandLine;
using System.Diagnostics;

namespace Zelvo.Content.Scenery;

/// <summary>"scenery OUT": writes the island pictures alone, for looking at them while they are worked on.</summary>
public static class SceneryCommand
{
    public static Command Create()
    {
        var outDir = new Argument<string>("out") { Description = "folder for the pictures" };
        var cmd = new Command("scenery", "Draw the island pictures of the scenery archives") { outDir };
        cmd.SetAction(r =>
        {
            string dir = Path.GetFullPath(r.GetValue(outDir)!);
            Directory.CreateDirectory(dir);
            foreach (int island in new[] { 1, 2, 3 })
            {
                var clock = Stopwatch.StartNew();
                var picture = new IslandPicture(IslandPlans.For(island));
                using var data = picture.Bitmap.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
                File.WriteAllBytes(Path.Combine(dir, $"island_{island}.png"), data.ToArray());
                Console.WriteLine($"island {island}: {picture.Terrain.Bricks.Count} bricks in {clock.Elapsed.TotalSeconds:F2} s");
            }
            return 0;
        });
        return cmd;
    }
}
