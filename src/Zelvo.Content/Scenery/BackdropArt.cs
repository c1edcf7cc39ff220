using SkiaSharp;
using Zelvo.Content.Art;
using ArtPalette = Zelvo.Content.Art.Palette;

namespace Zelvo.Content.Scenery;

/// <summary>
/// The sky and sea behind an island, drawn at half the canvas size (the root image stretches it over the
/// whole canvas: soft gradients lose nothing): a sky over a high horizon, then sea darkening towards the
/// viewer with gentle swells, clouds by day and stars by night. The bottom <c>clear</c> part of the height
/// stays transparent for the screen's ground.
/// </summary>
public static class BackdropArt
{
    public const int W = 540, H = 960;
    const float Horizon = 0.17f;

    public static void Draw(SKCanvas c, Backdrop b, uint seed, float clear = 0)
    {
        var rng = new ArtRandom(seed);
        float horizon = H * Horizon;
        using (var sky = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, horizon), [b.SkyTop, b.SkyLow], null, SKShaderTileMode.Clamp))
        using (var p = new SKPaint { Shader = sky, IsDither = true })
            c.DrawRect(0, 0, W, horizon, p);
        if (b.Night)
        {
            for (int i = 0; i < 60; i++)
            {
                float x = rng.Next(0, W), y = rng.Next(0, horizon * 0.95f), r = rng.Next(0.6f, 1.8f);
                using var star = KitShapes.Fill(SKColors.White.WithAlpha((byte)rng.Next(120, 255)));
                c.DrawCircle(x, y, r, star);
            }
            using var moon = KitShapes.Fill(new SKColor(0xFF, 0xF4, 0xCC));
            using var halo = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xF4, 0xCC, 90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 18) };
            c.DrawCircle(W * 0.2f, horizon * 0.4f, 34, halo);
            c.DrawCircle(W * 0.2f, horizon * 0.4f, 20, moon);
        }
        else
        {
            using var puff = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(200), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) };
            for (int i = 0; i < 5; i++)
            {
                float x = rng.Next(20, W - 20), y = rng.Next(horizon * 0.25f, horizon * 0.8f), s = rng.Next(14, 26);
                c.DrawOval(new SKRect(x - s * 2.2f, y - s * 0.6f, x + s * 2.2f, y + s * 0.5f), puff);
                c.DrawCircle(x - s * 0.6f, y - s * 0.4f, s * 0.8f, puff);
                c.DrawCircle(x + s * 0.5f, y - s * 0.5f, s, puff);
            }
        }
        float bottom = H * (1 - clear);
        // The sea runs on a little past the clear strip and fades there, so the screen's ground meets water, not a seam.
        float fade = H * 0.05f;
        var sea = new SKRect(0, horizon, W, Math.Min(H, bottom + fade));
        float end = sea.Bottom, solid = (bottom - horizon) / (end - horizon);
        using (var water = SKShader.CreateLinearGradient(new SKPoint(0, horizon), new SKPoint(0, end),
                   [ArtPalette.Mix(b.Sea, b.SkyLow, 0.5f), b.Sea, b.SeaDeep, b.SeaDeep.WithAlpha(0)], [0, 0.3f * solid, solid, 1], SKShaderTileMode.Clamp))
        using (var p = new SKPaint { Shader = water, IsDither = true })
            c.DrawRect(sea, p);
        using var swell = KitShapes.Stroke(SKColors.White.WithAlpha(b.Night ? (byte)40 : (byte)70), 2);
        for (int i = 0; i < 26; i++)
        {
            float t = (i + rng.NextFloat()) / 26f;
            float y = horizon + 6 + (bottom - horizon - 12) * t;
            float len = 24 + 50 * t, x = rng.Next(0, W);
            swell.StrokeWidth = 1.2f + 2 * t;
            using var wave = new SKPath();
            wave.MoveTo(x - len / 2, y);
            wave.QuadTo(x - len / 4, y - 3 - 3 * t, x, y);
            wave.QuadTo(x + len / 4, y + 3 + 3 * t, x + len / 2, y);
            c.DrawPath(wave, swell);
        }
    }
}
