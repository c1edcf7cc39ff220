using System.CommandLine;
using Zelvo.Content.Models.Designs;
using Zelvo.Content.Tools;

namespace Zelvo.Content.Commands;

/// <summary>"sheet FILE": writes a contact sheet of every model design.</summary>
public static class SheetCommand
{
    public static Command Create()
    {
        var file = new Argument<string>("file") { Description = "PNG file to write" };
        var cmd = new Command("sheet", "Write a contact sheet PNG of every model") { file };
        cmd.SetAction(r =>
        {
            var models = ModelSets.AllForSheet().ToList();
            File.WriteAllBytes(r.GetValue(file)!, ContactSheet.Render(models));
            Console.WriteLine($"{models.Count} models -> {r.GetValue(file)}");
            return 0;
        });
        return cmd;
    }
}
