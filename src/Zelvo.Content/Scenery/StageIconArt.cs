using SkiaSharp;
using Zelvo.Content.Art;
using ArtPalette = Zelvo.Content.Art.Palette;

namespace Zelvo.Content.Scenery;

/// <summary>
/// The stage badges that stand on an island's pads and the big icons of the stage dialog, drawn with the
/// picture kit around the stage's model picture: finished (model in the island's colour), locked (grey
/// silhouette with a lock), to play (golden ring, or green for the boss) and the bobbing marker.
/// </summary>
public static class StageIconArt
{
    public const int Badge = 170, BossBadge = 230, Marker = 120, MarkerH = 140, DialogIcon = 440;

    public static readonly SKColor Gold = new(0xFF, 0xC9, 0x3C);
    static readonly SKColor LockedFace = new(0x8A, 0x96, 0xA8);

    public enum Look { Finished, Locked, ToPlay }

    /// <summary>A picture drawn with the kit (on the thread pool, see <see cref="ScenePicture"/>).</summary>
    public static ScenePicture Picture(string name, int w, int h, Action<SKCanvas> draw) =>
        new(name, w, h, () =>
        {
            using var image = new SpriteArt(name, w, h, draw).Render();
            using var bitmap = SKBitmap.FromImage(image);
            return ScenePicture.Encode(bitmap);
        });

    /// <summary>A round badge on the island: ring, face, the model, and the stage number on a tab below.</summary>
    public static void IslandBadge(SKCanvas c, int size, SKImage model, Look look, SKColor accent, string label, bool boss)
    {
        float cx = size / 2f, cy = size / 2f - 6, r = size / 2f - ArtStyle.Margin;
        var ring = look switch { Look.Finished => accent, Look.Locked => LockedFace, _ => boss ? ArtPalette.Green : Gold };
        using (var disc = new SKPath())
        {
            disc.AddCircle(cx, cy, r);
            KitShapes.Shadow(c, disc);
        }
        if (look == Look.ToPlay)
            using (var glow = new SKPaint { IsAntialias = true, Color = ArtPalette.Light(ring).WithAlpha(200), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 9) })
                c.DrawCircle(cx, cy, r + 2, glow);
        using (var lip = KitShapes.Fill(ArtPalette.Dark(ring))) c.DrawCircle(cx, cy + 5, r, lip);
        using (var face = KitShapes.Vertical(new SKRect(cx - r, cy - r, cx + r, cy + r), ArtPalette.Light(ring), ring)) c.DrawCircle(cx, cy, r, face);
        float inner = r - 12;
        using (var well = KitShapes.Fill(look == Look.Locked ? new SKColor(0x5E, 0x6A, 0x7E) : ArtPalette.Cream)) c.DrawCircle(cx, cy, inner, well);
        DrawModel(c, model, new SKRect(cx - inner * 0.82f, cy - inner * 0.86f, cx + inner * 0.82f, cy + inner * 0.78f), look == Look.Locked ? new SKColor(0x44, 0x4E, 0x60) : null);
        if (look == Look.Locked) KitEmblems.Lock(c, cx, cy + 4, inner * 0.9f);
        if (boss) Crown(c, cx, cy - r - 2, r * 0.55f, look == Look.Locked ? LockedFace : Gold);
        // The number tab, a small brick under the badge.
        var tab = new SKRect(cx - 40, cy + r - 26, cx + 40, cy + r + 16);
        if (boss) tab = new SKRect(cx - 58, cy + r - 26, cx + 58, cy + r + 16);
        KitShapes.Brick(c, tab, look == Look.Locked ? LockedFace : ring == Gold ? ArtPalette.Orange : ArtPalette.Dark(ring), false, 12);
        KitText.Label(c, label, tab.MidX, tab.MidY - 5, 30, ArtPalette.White, tab.Width - 14, ArtPalette.Ink.WithAlpha(120));
        if (look == Look.Finished) KitEmblems.Star(c, cx + r * 0.72f, cy - r * 0.66f, 24, true);
    }

    /// <summary>The stage dialog's big icon: the model on a round plate, or its dark silhouette with a question mark.</summary>
    public static void DialogBadge(SKCanvas c, SKImage model, Look look, bool boss)
    {
        float cx = DialogIcon / 2f, cy = DialogIcon / 2f, r = DialogIcon / 2f - ArtStyle.Margin;
        var ring = look switch { Look.Finished => Gold, Look.Locked => LockedFace, _ => boss ? ArtPalette.Green : ArtPalette.Blue };
        using (var disc = new SKPath())
        {
            disc.AddCircle(cx, cy, r);
            KitShapes.Shadow(c, disc);
        }
        using (var face = KitShapes.Vertical(new SKRect(cx - r, cy - r, cx + r, cy + r), ArtPalette.Light(ring), ring)) c.DrawCircle(cx, cy, r, face);
        float inner = r - 18;
        using (var well = KitShapes.Vertical(new SKRect(cx - inner, cy - inner, cx + inner, cy + inner), ArtPalette.White, ArtPalette.Mist)) c.DrawCircle(cx, cy, inner, well);
        bool hidden = look != Look.Finished;
        DrawModel(c, model, new SKRect(cx - inner * 0.85f, cy - inner * 0.85f, cx + inner * 0.85f, cy + inner * 0.85f), hidden ? new SKColor(0x4A, 0x56, 0x6E) : null);
        if (look == Look.Locked) KitEmblems.Lock(c, cx, cy + 10, inner * 0.7f);
        else if (hidden) KitText.Outlined(c, "?", cx, cy + 6, 150, ArtPalette.White, ArtPalette.Dark(ring), 12);
        if (boss) Crown(c, cx, cy - r + 6, 70, look == Look.Locked ? LockedFace : Gold);
    }

    /// <summary>The marker that bobs over the stage to play: a drop with a down arrow.</summary>
    public static void MarkerDrop(SKCanvas c, SKColor colour)
    {
        float cx = Marker / 2f;
        using var drop = new SKPath();
        drop.AddCircle(cx, 56, 34);
        using var tip = new SKPath();
        tip.MoveTo(cx - 24, 78);
        tip.LineTo(cx, 114);
        tip.LineTo(cx + 24, 78);
        tip.Close();
        using var shape = drop.Op(tip, SKPathOp.Union)!;
        KitShapes.Shadow(c, shape);
        using (var edge = KitShapes.Stroke(ArtPalette.White, 7)) c.DrawPath(shape, edge);
        using (var p = KitShapes.Vertical(new SKRect(cx - 34, 22, cx + 34, 114), ArtPalette.Light(colour), colour)) c.DrawPath(shape, p);
        KitIcons.Draw(c, Icon.Down, KitIcons.CentredBox(cx, 58, 40), ArtPalette.Ink);
    }

    static void Crown(SKCanvas c, float cx, float cy, float w, SKColor colour)
    {
        using var crown = new SKPath();
        float h = w * 0.6f;
        crown.MoveTo(cx - w / 2, cy + h / 2);
        crown.LineTo(cx - w / 2, cy - h / 2);
        crown.LineTo(cx - w / 4, cy);
        crown.LineTo(cx, cy - h / 2 - 6);
        crown.LineTo(cx + w / 4, cy);
        crown.LineTo(cx + w / 2, cy - h / 2);
        crown.LineTo(cx + w / 2, cy + h / 2);
        crown.Close();
        KitShapes.Shadow(c, crown, 3, 4);
        using (var edge = KitShapes.Stroke(ArtPalette.White, 6)) c.DrawPath(crown, edge);
        using (var p = KitShapes.Vertical(new SKRect(cx - w / 2, cy - h / 2, cx + w / 2, cy + h / 2), ArtPalette.Light(colour), colour)) c.DrawPath(crown, p);
    }

    /// <summary>Draws the model picture fitted into the box, or its silhouette in one colour.</summary>
    static void DrawModel(SKCanvas c, SKImage model, SKRect box, SKColor? silhouette)
    {
        float s = Math.Min(box.Width / model.Width, box.Height / model.Height);
        var dst = SKRect.Create(box.MidX - model.Width * s / 2, box.MidY - model.Height * s / 2, model.Width * s, model.Height * s);
        using var p = new SKPaint { IsAntialias = true };
        if (silhouette is { } col) p.ColorFilter = SKColorFilter.CreateBlendMode(col, SKBlendMode.SrcIn);
        c.DrawImage(model, dst, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), p);
    }
}
