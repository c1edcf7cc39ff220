using SkiaSharp;

namespace Zelvo.Content.Art;

/// <summary>
/// Sky boxes: the engine stretches the sky picture over the whole view behind the 3D scene,
/// so each is a portrait picture of the canvas's size: a gradient sky down to a hazy
/// horizon at <see cref="Horizon"/> of the height, a soft sea below it, a sun glow and clouds.
/// </summary>
public static class SkyArt
{
    public const int W = 1080, H = 1920;
    public const float Horizon = 0.68f;

    private sealed record Sky(SKColor Zenith, SKColor Low, SKColor Haze, SKColor Sea, SKColor Sun, float SunX, float SunY, SKColor Cloud, uint Seed);

    private static readonly Sky[] Skies =
    [
        // Clear day, pink morning, warm evening, teal dusk: the same shapes in four lights.
        new(new(0x4F, 0xA8, 0xF0), new(0xCD, 0xEB, 0xFF), new(0xF2, 0xFA, 0xFF), new(0x4F, 0xBE, 0xE0), new(0xFF, 0xF6, 0xD8), 0.28f, 0.2f, SKColors.White, 11),
        new(new(0x7A, 0x9C, 0xF0), new(0xFF, 0xD9, 0xE4), new(0xFF, 0xF0, 0xE6), new(0x8F, 0xC4, 0xE6), new(0xFF, 0xE9, 0xC8), 0.7f, 0.42f, new(0xFF, 0xF4, 0xF6), 23),
        new(new(0x5B, 0x6B, 0xD6), new(0xFF, 0xB8, 0x7A), new(0xFF, 0xE0, 0xB0), new(0x6F, 0x86, 0xC8), new(0xFF, 0xE2, 0x9A), 0.5f, 0.6f, new(0xFF, 0xE8, 0xD8), 37),
        new(new(0x23, 0x4A, 0x8C), new(0x7F, 0xC9, 0xD9), new(0xC6, 0xEE, 0xEA), new(0x2F, 0x86, 0xAE), new(0xF4, 0xFF, 0xF8), 0.74f, 0.16f, new(0xE6, 0xF6, 0xFF), 41),
    ];

    public static IEnumerable<SpriteArt> Sprites()
    {
        for (var i = 0; i < Skies.Length; i++)
        {
            var sky = Skies[i];
            yield return new($"SkyBox/SkyBox{i + 1}", W, H, c => Draw(c, sky));
        }
    }

    private static void Draw(SKCanvas c, Sky s)
    {
        var horizon = H * Horizon;
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, horizon),
                   [s.Zenith, Palette.Mix(s.Zenith, s.Low, 0.55f), s.Low, s.Haze], [0, 0.45f, 0.88f, 1], SKShaderTileMode.Clamp))
        using (var p = new SKPaint { Shader = shader, IsDither = true })
            c.DrawRect(new SKRect(0, 0, W, horizon), p);

        var sun = new SKPoint(s.SunX * W, s.SunY * H);
        using (var glow = SKShader.CreateRadialGradient(sun, 420, [s.Sun.WithAlpha(210), s.Sun.WithAlpha(60), s.Sun.WithAlpha(0)], [0, 0.35f, 1], SKShaderTileMode.Clamp))
        using (var gp = new SKPaint { Shader = glow, IsAntialias = true })
            c.DrawCircle(sun, 420, gp);
        using (var disc = KitShapes.Fill(s.Sun)) c.DrawCircle(sun, 54, disc);

        var rng = new ArtRandom(s.Seed);
        using var puff = KitShapes.Fill(s.Cloud.WithAlpha(160));
        puff.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 12);
        for (var i = 0; i < 9; i++)
        {
            // Clouds thin out towards the zenith and grow towards the horizon, so the sky reads as deep.
            var depth = (i + rng.NextFloat()) / 9f;
            var y = horizon * (0.12f + 0.8f * depth);
            var x = rng.Next(-80, W + 80);
            var size = 40 + 70 * depth;
            var parts = 3 + (int)(rng.NextFloat() * 3);
            for (var k = 0; k < parts; k++)
            {
                var px = x + (k - (parts - 1) / 2f) * size * 0.95f;
                var r = size * (k == parts / 2 ? 1.1f : 0.75f + 0.2f * rng.NextFloat());
                c.DrawOval(new SKRect(px - r * 1.25f, y - r * 0.75f, px + r * 1.25f, y + r * 0.3f), puff);
            }
        }

        var sea = new SKRect(0, horizon, W, H);
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, horizon), new SKPoint(0, H),
                   [s.Haze, Palette.Mix(s.Sea, s.Haze, 0.45f), s.Sea, Palette.Scale(s.Sea, 0.82f)], [0, 0.12f, 0.55f, 1], SKShaderTileMode.Clamp))
        using (var p = new SKPaint { Shader = shader, IsDither = true })
            c.DrawRect(sea, p);
        // The sun's path on the water: a soft column broken into glints, and gentle swells that widen towards the viewer.
        using (var column = SKShader.CreateLinearGradient(new SKPoint(0, horizon), new SKPoint(0, H), [s.Sun.WithAlpha(90), s.Sun.WithAlpha(0)], null, SKShaderTileMode.Clamp))
        using (var cp = new SKPaint { Shader = column, IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 40) })
        using (var glow = new SKPath())
        {
            glow.MoveTo(sun.X - 40, horizon);
            glow.LineTo(sun.X + 40, horizon);
            glow.LineTo(sun.X + 200, H);
            glow.LineTo(sun.X - 200, H);
            glow.Close();
            c.DrawPath(glow, cp);
        }
        using (var glint = KitShapes.Stroke(s.Sun.WithAlpha(150), 4))
        {
            glint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.5f);
            for (var i = 0; i < 16; i++)
            {
                var t = (i + rng.NextFloat()) / 16f;
                var y = horizon + 12 + (H - horizon - 40) * t * t;
                var spread = 30 + 170 * t;
                var x = sun.X + rng.Next(-spread, spread);
                var length = 14 + 60 * t * rng.NextFloat() + 10;
                glint.StrokeWidth = 2 + 5 * t;
                c.DrawLine(x - length / 2, y, x + length / 2, y, glint);
            }
        }
        using var swell = KitShapes.Stroke(SKColors.White.WithAlpha(55), 3);
        swell.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.2f);
        for (var i = 1; i <= 5; i++)
        {
            var t = i / 6f;
            var y = horizon + (H - horizon) * t * t;
            var length = 160 + 300 * t;
            var x = rng.Next(length / 2, W - length / 2);
            swell.StrokeWidth = 2 + 5 * t;
            using var wave = new SKPath();
            wave.MoveTo(x - length / 2, y);
            wave.QuadTo(x - length / 4, y - 8 - 10 * t, x, y);
            wave.QuadTo(x + length / 4, y + 8 + 10 * t, x + length / 2, y);
            c.DrawPath(wave, swell);
        }
    }
}

/// <summary>A small xorshift generator: the same seed gives the same pictures on every platform.</summary>
public struct ArtRandom(uint seed)
{
    private uint state = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state;
    }

    public float NextFloat() => (NextUInt() >> 8) / 16777216f;

    public float Next(float min, float max) => min + (max - min) * NextFloat();
}
