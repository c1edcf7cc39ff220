using SkiaSharp;

namespace Zelvo.Content.Art;

/// <summary>
/// The bundled CJK faces. They are copied beside the executable under fonts/;
/// when running from a source tree without that copy, the engine's font folder
/// is found by walking up to the repository.
/// </summary>
public static class ArtFonts
{
    public const string BoldFile = "NotoSansSC-Subset-Bold.otf";
    public const string RegularFile = "NotoSansSC-Subset-Regular.otf";

    private static readonly Lazy<SKTypeface> bold = new(() => Load(BoldFile));
    private static readonly Lazy<SKTypeface> regular = new(() => Load(RegularFile));

    public static SKTypeface Bold => bold.Value;
    public static SKTypeface Regular => regular.Value;

    /// <summary>Paths of the font files used, so the generator's stamp can cover them.</summary>
    public static IEnumerable<string> Files => [Find(BoldFile), Find(RegularFile)];

    public static string Find(string file)
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "fonts", file);
        if (File.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var inRepo = Path.Combine(dir.FullName, "src", "Zelvo.Engine", "Fonts", file);
            if (File.Exists(inRepo)) return inRepo;
        }
        throw new FileNotFoundException($"bundled font {file} not found beside the executable (fonts/) nor in the source tree", file);
    }

    private static SKTypeface Load(string file) =>
        SKTypeface.FromFile(Find(file)) ?? throw new InvalidDataException($"cannot read font {file}");
}
