using SkiaSharp;

namespace Zelvo.Content.Art;

/// <summary>Pictures of the month grid's day slots: finished, selected, selected and finished.</summary>
public static class CalendarArt
{
    public const int Size = 140;

    public static IEnumerable<SpriteArt> Sprites()
    {
        yield return new("img/icon_complete", Size, Size, Complete);
        yield return new("img/icon_focue", Size, Size, c => Focus(c, finished: false));
        yield return new("img/icon_focue_complete", Size, Size, c => Focus(c, finished: true));
    }

    private const float Cx = Size / 2f, Cy = Size / 2f - 4, R = Size / 2f - ArtStyle.Margin;

    /// <summary>A finished day: pale green disc with a green ring and a check badge, so the day's number stays readable.</summary>
    private static void Complete(SKCanvas c)
    {
        using (var p = KitShapes.Fill(Palette.Mix(Palette.Green, Palette.White, 0.8f))) c.DrawCircle(Cx, Cy, R, p);
        using (var ring = KitShapes.Stroke(Palette.Green, 6)) c.DrawCircle(Cx, Cy, R - 3, ring);
        CheckBadge(c);
    }

    /// <summary>The selected day: a raised blue disc (white number on top), with a check badge when finished.</summary>
    private static void Focus(SKCanvas c, bool finished)
    {
        using (var path = new SKPath()) { path.AddCircle(Cx, Cy, R); KitShapes.Shadow(c, path, 5, 6); }
        using (var lip = KitShapes.Fill(Palette.Dark(Palette.Blue))) c.DrawCircle(Cx, Cy + 4, R, lip);
        var box = new SKRect(Cx - R, Cy - R, Cx + R, Cy + R);
        using (var p = KitShapes.Vertical(box, Palette.Light(Palette.Blue), Palette.Blue)) c.DrawCircle(Cx, Cy, R - 1, p);
        using (var gloss = KitShapes.Fill(Palette.White.WithAlpha(60))) c.DrawOval(new SKRect(Cx - R * 0.55f, Cy - R * 0.86f, Cx + R * 0.55f, Cy - R * 0.4f), gloss);
        if (finished) CheckBadge(c);
    }

    private static void CheckBadge(SKCanvas c)
    {
        const float bx = Cx + R * 0.72f, by = Cy + R * 0.7f, br = 19;
        using (var path = new SKPath()) { path.AddCircle(bx, by, br); KitShapes.Shadow(c, path, 2, 3, 60); }
        using (var ring = KitShapes.Fill(Palette.White)) c.DrawCircle(bx, by, br + 3, ring);
        using (var p = KitShapes.Fill(Palette.Green)) c.DrawCircle(bx, by, br, p);
        KitIcons.Draw(c, Icon.Check, KitIcons.CentredBox(bx, by + 1, br * 1.3f), Palette.White);
    }
}
