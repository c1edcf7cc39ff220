using System.CommandLine;

namespace Zelvo.Content.Commands;

/// <summary>"palette FILE": writes the material palette the game packages as assets/Materials/palette.json.</summary>
public static class PaletteCommand
{
    public static Command Create()
    {
        var file = new Argument<string>("file") { Description = "JSON file to write" };
        var cmd = new Command("palette", "Write the brick colour palette for the material library") { file };
        cmd.SetAction(r =>
        {
            File.WriteAllText(r.GetValue(file)!, Palette.ToJson());
            return 0;
        });
        return cmd;
    }
}
