using System.CommandLine;
using Zelvo.Content.Assets;

namespace Zelvo.Content.Commands;

/// <summary>`assets OUTDIR`: brings the generated pictures and sounds in OUTDIR up to date (the game's build runs it).</summary>
public static class AssetsCommand
{
    public static Command Create()
    {
        var outDir = new Argument<DirectoryInfo>("OUTDIR") { Description = "the game's assets folder" };
        var force = new Option<bool>("--force") { Description = "generate even when the stamp is current" };
        var command = new Command("assets", "generate the game's pictures and sounds into its assets folder") { outDir, force };
        command.SetAction(parse =>
        {
            var dir = parse.GetValue(outDir)!.FullName;
            if (parse.GetValue(force)) File.Delete(Path.Combine(dir, AssetGenerator.StampFile));
            AssetGenerator.EnsureGenerated(dir, Console.WriteLine);
            return 0;
        });
        return command;
    }
}
