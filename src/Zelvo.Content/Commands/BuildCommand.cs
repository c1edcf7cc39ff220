using System.CommandLine;
using System.Diagnostics;
using Zelvo.Content.Pack;
using Zelvo.Protocol.ModelFiles;

namespace Zelvo.Content.Commands;

/// <summary>"build OUT": writes the whole content pack into OUT.</summary>
public static class BuildCommand
{
    public static Command Create()
    {
        var outDir = new Argument<string>("out") { Description = "folder to write the pack into (emptied first)" };
        var cmd = new Command("build", "Generate the content pack") { outDir };
        cmd.SetAction(r =>
        {
            string dir = Path.GetFullPath(r.GetValue(outDir)!);
            var clock = Stopwatch.StartNew();
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
            var catalogue = ContentPack.Build(dir, MeshNameSettings.Load().CreateCipher());
            Console.WriteLine($"pack written to {dir}: {catalogue.Islands.Sum(i => i.Stages.Count)} stages, {catalogue.Models.Count} catalogue models in {clock.Elapsed.TotalSeconds:F1} s");
            return 0;
        });
        return cmd;
    }
}
