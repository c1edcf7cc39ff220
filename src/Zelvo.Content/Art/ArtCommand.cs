using System.CommandLine;

namespace Zelvo.Content.Art;

/// <summary>`art --sheet FILE`: draws the contact sheet of every picture; `--mock FILE` a mock building screen; without either, lists the pictures.</summary>
public static class ArtCommand
{
    public static Command Create()
    {
        var sheet = new Option<FileInfo?>("--sheet") { Description = "write a contact sheet of every picture to this PNG file" };
        var only = new Option<string?>("--only") { Description = "only pictures whose resource name starts with this prefix" };
        var mock = new Option<FileInfo?>("--mock") { Description = "write a mock building screen made of the pictures to this PNG file" };
        var command = new Command("art", "draw the game's pictures") { sheet, only, mock };
        command.SetAction(parse =>
        {
            var prefix = parse.GetValue(only);
            var sprites = ArtCatalog.All.Where(s => prefix == null || s.Name.StartsWith(prefix, StringComparison.Ordinal)).ToList();
            if (parse.GetValue(mock) is { } mockFile)
            {
                mockFile.Directory?.Create();
                File.WriteAllBytes(mockFile.FullName, MockScreen.RenderPng());
                Console.WriteLine($"mock screen -> {mockFile.FullName}");
            }
            var file = parse.GetValue(sheet);
            if (file == null)
            {
                if (parse.GetValue(mock) != null) return 0;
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
