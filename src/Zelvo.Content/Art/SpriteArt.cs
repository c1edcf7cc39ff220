using SkiaSharp;

namespace Zelvo.Content.Art;

/// <summary>One generated picture: its resource name (no extension), pixel size and drawing.</summary>
public sealed record SpriteArt(string Name, int Width, int Height, Action<SKCanvas> Draw)
{
    /// <summary>Path of the picture under the assets folder, e.g. UI/noImage.png.</summary>
    public string RelativePath => Name + ".png";

    public SKImage Render()
    {
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException($"cannot create a {Width}x{Height} surface for {Name}");
        surface.Canvas.Clear(SKColors.Transparent);
        Draw(surface.Canvas);
        surface.Canvas.Flush();
        return surface.Snapshot();
    }

    public byte[] RenderPng()
    {
        using var image = Render();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}

/// <summary>Every picture the game ships, gathered from the screens' sets.</summary>
public static class ArtCatalog
{
    private static readonly Lazy<IReadOnlyList<SpriteArt>> all = new(() =>
    {
        var list = new List<SpriteArt>();
        list.AddRange(CommonArt.Sprites());
        list.AddRange(OverlayArt.Sprites());
        list.AddRange(GameArt.Sprites());
        list.AddRange(GameDialogArt.Sprites());
        list.AddRange(IslandArt.Sprites());
        list.AddRange(TrainArt.Sprites());
        list.AddRange(IslandMenuArt.Sprites());
        list.AddRange(CalendarArt.Sprites());
        list.AddRange(ShareArt.Sprites());
        list.AddRange(HostArt.Sprites());
        list.AddRange(SkyArt.Sprites());
        list.AddRange(CollectionArt.Sprites());
        list.AddRange(HomeArt.Sprites());
        list.AddRange(CatalogueArt.Sprites());
        var dup = list.GroupBy(s => s.Name).FirstOrDefault(g => g.Count() > 1);
        if (dup != null) throw new InvalidOperationException($"picture {dup.Key} is defined twice");
        return list;
    });

    public static IReadOnlyList<SpriteArt> All => all.Value;
}
