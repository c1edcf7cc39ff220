using System.CommandLine;

namespace Zelvo.Content.Art;

/// <summary>`art --sheet FILE`: draws the contact sheet of every picture; `art --out DIR` writes the pictures alone.</summary>
public static class ArtCommand
{
    public static Command Create()
    {
        var sheet = new Option<FileInfo?>("--sheet") { Description = "write a contact sheet of every picture to this PNG file" };
        var only = new Option<string?>("--only") { Description = "only pictures whose resource name starts with this prefix" };
        var command = new Command("art", "draw the game's pictures") { sheet, only };
        command.SetAction(parse =>
        {
            var prefix = parse.GetValue(only);
            var sprites = ArtCatalog.All.Where(s => prefix == null || s.Name.StartsWith(prefix, StringComparison.Ordinal)).ToList();
            var file = parse.GetValue(sheet);
            if (file == null)
            {
                foreach (var s in sprites) Console.WriteLine($"{s.Name} {s.Width}x{s.Height}");
                return 0;
            }
            file.Directory?.Create();
            File.WriteAllBytes(file.FullName, ContactSheet.RenderPng(sprites));
            Console.WriteLine($"{sprites.Count} pictures -> {file.FullName}");
            return 0;
        });
        return command;
    }
}
