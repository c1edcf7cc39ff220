using SkiaSharp;

namespace Zelvo.Content.Art;

/// <summary>Labels in the bundled face, centred on a point.</summary>
public static class KitText
{
    /// <summary>
    /// Draws <paramref name="text"/> centred on (cx, cy), shrinking it to fit
    /// <paramref name="maxWidth"/>; <paramref name="drop"/> adds the 2 px drop the
    /// style gives white text on coloured faces.
    /// </summary>
    public static void Label(SKCanvas c, string text, float cx, float cy, float size, SKColor colour,
        float maxWidth = float.MaxValue, SKColor? drop = null, bool bold = true)
    {
        using var font = new SKFont(bold ? ArtFonts.Bold : ArtFonts.Regular, size) { Subpixel = true, Edging = SKFontEdging.Antialias };
        var width = font.MeasureText(text);
        if (width > maxWidth) font.Size = size * maxWidth / width;
        var m = font.Metrics;
        var baseline = cy - (m.Ascent + m.Descent) / 2;
        if (drop is { } d)
        {
            using var dp = KitShapes.Fill(d);
            c.DrawText(text, cx, baseline + Math.Max(2, font.Size / 26), SKTextAlign.Center, font, dp);
        }
        using var p = KitShapes.Fill(colour);
        c.DrawText(text, cx, baseline, SKTextAlign.Center, font, p);
    }

    /// <summary>Text with a thick outline, for titles over pictures.</summary>
    public static void Outlined(SKCanvas c, string text, float cx, float cy, float size, SKColor colour, SKColor outline, float outlineWidth)
    {
        using var font = new SKFont(ArtFonts.Bold, size) { Subpixel = true, Edging = SKFontEdging.Antialias };
        var m = font.Metrics;
        var baseline = cy - (m.Ascent + m.Descent) / 2;
        using (var shadow = KitShapes.Fill(Palette.Ink.WithAlpha(70)))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
            c.DrawText(text, cx, baseline + 8, SKTextAlign.Center, font, shadow);
        }
        using (var o = KitShapes.Stroke(outline, outlineWidth))
            c.DrawText(text, cx, baseline, SKTextAlign.Center, font, o);
        using var p = KitShapes.Fill(colour);
        c.DrawText(text, cx, baseline, SKTextAlign.Center, font, p);
    }
}
