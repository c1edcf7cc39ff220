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
        Fit(font, text, size, maxWidth);
        var (x, baseline) = Origin(font, text, cx, cy);
        if (drop is { } d)
        {
            using var dp = KitShapes.Fill(d);
            c.DrawText(text, x, baseline + Math.Max(2, font.Size / 26), SKTextAlign.Left, font, dp);
        }
        using var p = KitShapes.Fill(colour);
        c.DrawText(text, x, baseline, SKTextAlign.Left, font, p);
    }

    private static void Fit(SKFont font, string text, float size, float maxWidth)
    {
        var width = font.MeasureText(text);
        if (width > maxWidth) font.Size = size * maxWidth / width;
    }

    /// <summary>
    /// Left and baseline that put the ink (not the advance) of the text centred on (cx, cy):
    /// full-width punctuation carries empty space that would pull an advance-centred title aside.
    /// </summary>
    private static (float X, float Baseline) Origin(SKFont font, string text, float cx, float cy)
    {
        font.MeasureText(text, out var ink);
        var m = font.Metrics;
        return (cx - ink.MidX, cy - (m.Ascent + m.Descent) / 2);
    }

    /// <summary>Text with a thick outline, for titles over pictures.</summary>
    public static void Outlined(SKCanvas c, string text, float cx, float cy, float size, SKColor colour, SKColor outline, float outlineWidth, float maxWidth = float.MaxValue)
    {
        using var font = new SKFont(ArtFonts.Bold, size) { Subpixel = true, Edging = SKFontEdging.Antialias };
        Fit(font, text, size, maxWidth);
        var (cxLeft, baseline) = Origin(font, text, cx, cy);
        using (var shadow = KitShapes.Fill(Palette.Ink.WithAlpha(70)))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
            c.DrawText(text, cxLeft, baseline + 8, SKTextAlign.Left, font, shadow);
        }
        using (var o = KitShapes.Stroke(outline, outlineWidth))
            c.DrawText(text, cxLeft, baseline, SKTextAlign.Left, font, o);
        using var p = KitShapes.Fill(colour);
        c.DrawText(text, cxLeft, baseline, SKTextAlign.Left, font, p);
    }
}
