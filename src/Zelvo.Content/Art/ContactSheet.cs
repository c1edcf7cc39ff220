using SkiaSharp;

namespace Zelvo.Content.Art;

/// <summary>One picture of every generated picture, each over a checkerboard with its resource name.</summary>
public static class ContactSheet
{
    public const int Cell = 300, Columns = 8, LabelH = 44, Pad = 12;

    public static byte[] RenderPng(IReadOnlyList<SpriteArt> sprites)
    {
        var rows = (sprites.Count + Columns - 1) / Columns;
        var info = new SKImageInfo(Columns * Cell, rows * (Cell + LabelH), SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var c = surface.Canvas;
        c.Clear(new SKColor(0x30, 0x34, 0x3C));
        using var light = KitShapes.Fill(new SKColor(0xD8, 0xDC, 0xE2));
        using var dark = KitShapes.Fill(new SKColor(0xB8, 0xBE, 0xC8));
        using var sampling = new SKPaint();
        for (var i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            var x = i % Columns * Cell;
            var y = i / Columns * (Cell + LabelH);
            var area = new SKRect(x + Pad, y + Pad, x + Cell - Pad, y + Cell - Pad);
            c.Save();
            c.ClipRect(area);
            for (var cy = area.Top; cy < area.Bottom; cy += 16)
                for (var cx = area.Left; cx < area.Right; cx += 16)
                    c.DrawRect(cx, cy, 16, 16, (((int)((cx - area.Left) / 16) + (int)((cy - area.Top) / 16)) & 1) == 0 ? light : dark);
            using var image = s.Render();
            var scale = Math.Min(1f, Math.Min(area.Width / s.Width, area.Height / s.Height));
            var w = s.Width * scale;
            var h = s.Height * scale;
            var dest = new SKRect(area.MidX - w / 2, area.MidY - h / 2, area.MidX + w / 2, area.MidY + h / 2);
            c.DrawImage(image, dest, new SKSamplingOptions(SKCubicResampler.Mitchell), sampling);
            c.Restore();
            using var font = new SKFont(ArtFonts.Regular, 17);
            var label = $"{s.Name}  {s.Width}×{s.Height}";
            if (font.MeasureText(label) > Cell - 8) font.Size = 17 * (Cell - 8) / font.MeasureText(label);
            using var ink = KitShapes.Fill(SKColors.White);
            c.DrawText(label, x + Cell / 2f, y + Cell + 24, SKTextAlign.Center, font, ink);
        }
        using var snapshot = surface.Snapshot();
        using var data = snapshot.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
