using SkiaSharp;
using Zelvo.Content.Render;

namespace Zelvo.Content.Pack;

/// <summary>Pictures composed around model renders: island cards, share cards, covers, avatars, cabinets.</summary>
public static class PictureCards
{
    public enum IslandState { Open, Locked, Finished }

    public static byte[] Island(RgbaImage model, SKColor sky, IslandState state)
    {
        const int S = 400;
        return Draw(S, S, c =>
        {
            using var bg = new SKPaint { IsAntialias = true, Color = state == IslandState.Locked ? new SKColor(120, 124, 132) : sky };
            c.DrawCircle(S / 2f, S / 2f, S / 2f - 8, bg);
            using var sand = new SKPaint { IsAntialias = true, Color = state == IslandState.Locked ? new SKColor(150, 150, 150) : new SKColor(240, 220, 160) };
            c.DrawOval(S / 2f, S * 0.78f, S * 0.36f, S * 0.1f, sand);
            using var bmp = PngWriter.ToBitmap(state == IslandState.Locked ? Greyed(model) : model);
            c.DrawBitmap(bmp, new SKRect(S * 0.15f, S * 0.1f, S * 0.85f, S * 0.8f));
            if (state == IslandState.Locked) Padlock(c, S / 2f, S / 2f);
            if (state == IslandState.Finished)
            {
                using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14, Color = new SKColor(255, 196, 0) };
                c.DrawCircle(S / 2f, S / 2f, S / 2f - 14, ring);
                Star(c, S * 0.8f, S * 0.2f, 40, new SKColor(255, 196, 0));
            }
        });
    }

    /// <summary>The share card of an island: the model on a bright card, 870 × 1084.</summary>
    public static byte[] Share(IReadOnlyList<RgbaImage> models, SKColor sky)
    {
        const int W = 870, H = 1084;
        return Draw(W, H, c =>
        {
            using var grad = new SKPaint
            {
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, H), [sky, new SKColor(255, 255, 255)], SKShaderTileMode.Clamp),
            };
            c.DrawRect(0, 0, W, H, grad);
            using var card = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 235) };
            c.DrawRoundRect(50, 60, W - 100, H - 200, 40, 40, card);
            int n = models.Count, cols = n == 1 ? 1 : n <= 4 ? 2 : 3;
            int rows = (n + cols - 1) / cols;
            float cell = MathF.Min((W - 140f) / cols, (H - 280f) / rows);
            float x0 = (W - cell * cols) / 2, y0 = 80 + (H - 280f - cell * rows) / 2;
            for (int i = 0; i < n; i++)
            {
                using var bmp = PngWriter.ToBitmap(models[i]);
                float x = x0 + i % cols * cell, y = y0 + i / cols * cell;
                c.DrawBitmap(bmp, new SKRect(x, y, x + cell, y + cell));
            }
            string[] colours = ["#e53935", "#fdd835", "#1e88e5", "#43a047", "#fb8c00", "#8e24aa"];
            for (int i = 0; i < 6; i++)
            {
                using var brick = new SKPaint { IsAntialias = true, Color = SKColor.Parse(colours[i]) };
                float bx = 120 + i * 110;
                c.DrawRoundRect(bx, H - 110, 90, 44, 6, 6, brick);
                c.DrawCircle(bx + 25, H - 114, 12, brick);
                c.DrawCircle(bx + 65, H - 114, 12, brick);
            }
        });
    }

    /// <summary>A wide cover made of a few model pictures side by side.</summary>
    public static byte[] Cover(IReadOnlyList<RgbaImage> models, SKColor tint, int w = 480, int h = 270)
    {
        return Draw(w, h, c =>
        {
            using var bg = new SKPaint { IsAntialias = true, Color = tint };
            c.DrawRoundRect(0, 0, w, h, 24, 24, bg);
            float cell = MathF.Min(w / (float)models.Count, h * 0.95f);
            float x0 = (w - cell * models.Count) / 2;
            for (int i = 0; i < models.Count; i++)
            {
                using var bmp = PngWriter.ToBitmap(models[i]);
                c.DrawBitmap(bmp, new SKRect(x0 + i * cell, (h - cell) / 2, x0 + (i + 1) * cell, (h + cell) / 2));
            }
        });
    }

    /// <summary>An author's avatar: a smiling brick with two studs on the author's colour.</summary>
    public static byte[] Avatar(SKColor background, SKColor brick)
    {
        const int S = 160;
        return Draw(S, S, c =>
        {
            using var bg = new SKPaint { IsAntialias = true, Color = background };
            c.DrawCircle(S / 2f, S / 2f, S / 2f, bg);
            using var body = new SKPaint { IsAntialias = true, Color = brick };
            c.DrawRoundRect(30, 58, 100, 70, 10, 10, body);
            c.DrawRoundRect(44, 42, 26, 20, 5, 5, body);
            c.DrawRoundRect(90, 42, 26, 20, 5, 5, body);
            using var ink = new SKPaint { IsAntialias = true, Color = SKColors.White };
            c.DrawCircle(62, 86, 9, ink);
            c.DrawCircle(98, 86, 9, ink);
            using var pupil = new SKPaint { IsAntialias = true, Color = new SKColor(30, 30, 30) };
            c.DrawCircle(62, 88, 5, pupil);
            c.DrawCircle(98, 88, 5, pupil);
            using var smile = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = 5, StrokeCap = SKStrokeCap.Round };
            using var path = new SKPath();
            path.MoveTo(64, 106); path.QuadTo(80, 118, 96, 106);
            c.DrawPath(path, smile);
        });
    }

    /// <summary>A display cabinet: frame, glass and shelf; the shop picture adds a price-tag star.</summary>
    public static byte[] Cabinet(SKColor frame, bool shop)
    {
        const int W = 300, H = 400;
        return Draw(W, H, c =>
        {
            using var f = new SKPaint { IsAntialias = true, Color = frame };
            c.DrawRoundRect(20, 20, W - 40, H - 40, 16, 16, f);
            using var glass = new SKPaint { IsAntialias = true, Color = new SKColor(200, 230, 250, 200) };
            c.DrawRect(44, 44, W - 88, H - 140, glass);
            using var shine = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 140) };
            c.DrawRect(60, 60, 20, H - 180, shine);
            c.DrawRect(44, H - 96, W - 88, 14, f);
            using var baseP = new SKPaint { IsAntialias = true, Color = frame.WithAlpha(255) };
            c.DrawRect(44, H - 70, W - 88, 30, baseP);
            if (shop) Star(c, W - 60, 60, 34, new SKColor(255, 196, 0));
        });
    }

    /// <summary>The picture of an open daily challenge: the model as a dark silhouette.</summary>
    public static RgbaImage Silhouette(RgbaImage model)
    {
        var img = new RgbaImage(model.Width, model.Height);
        for (int i = 0; i < img.Pixels.Length; i++)
            img.Pixels[i] = new System.Numerics.Vector4(0.22f, 0.25f, 0.32f, model.Pixels[i].W);
        return img;
    }

    static RgbaImage Greyed(RgbaImage model)
    {
        var img = new RgbaImage(model.Width, model.Height);
        for (int i = 0; i < img.Pixels.Length; i++)
        {
            var p = model.Pixels[i];
            float g = (p.X * 0.3f + p.Y * 0.59f + p.Z * 0.11f) * 0.7f + 0.1f;
            img.Pixels[i] = new System.Numerics.Vector4(g, g, g, p.W);
        }
        return img;
    }

    static void Padlock(SKCanvas c, float x, float y)
    {
        using var body = new SKPaint { IsAntialias = true, Color = new SKColor(60, 60, 70) };
        using var arc = new SKPaint { IsAntialias = true, Color = new SKColor(60, 60, 70), Style = SKPaintStyle.Stroke, StrokeWidth = 14 };
        c.DrawArc(new SKRect(x - 32, y - 70, x + 32, y - 6), 180, 180, false, arc);
        c.DrawLine(x - 32, y - 38, x - 32, y, arc);
        c.DrawLine(x + 32, y - 38, x + 32, y, arc);
        c.DrawRoundRect(x - 50, y - 10, 100, 80, 12, 12, body);
    }

    static void Star(SKCanvas c, float cx, float cy, float r, SKColor colour)
    {
        using var p = new SKPaint { IsAntialias = true, Color = colour };
        using var path = new SKPath();
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI * i / 5, rr = i % 2 == 0 ? r : r * 0.42f;
            float x = cx + rr * MathF.Sin(a), y = cy - rr * MathF.Cos(a);
            if (i == 0) path.MoveTo(x, y); else path.LineTo(x, y);
        }
        path.Close();
        c.DrawPath(path, p);
    }

    internal static byte[] Draw(int w, int h, Action<SKCanvas> paint)
    {
        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.Transparent);
            paint(c);
            c.Flush();
        }
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public static byte[] Png(RgbaImage img) => PngWriter.Encode(img);
}
