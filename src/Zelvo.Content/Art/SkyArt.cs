using SkiaSharp;

namespace Zelvo.Content.Art;

/// <summary>
/// Sky boxes as 2:1 panoramas (longitude across, latitude down; the horizon is the middle
/// row): a gradient sky over a hazy sea, soft clouds that wrap across the seam.
/// </summary>
public static class SkyArt
{
    public const int W = 2048, H = 1024;

    private sealed record Sky(SKColor Zenith, SKColor Horizon, SKColor Haze, SKColor Below, SKColor Sun, float SunX, float SunY, SKColor Cloud, uint Seed);

    private static readonly Sky[] Skies =
    [
        new(new(0x4F, 0xA8, 0xF0), new(0xCD, 0xEB, 0xFF), new(0xF2, 0xFA, 0xFF), new(0x6F, 0xC6, 0xE6), new(0xFF, 0xF6, 0xD8), 0.3f, 0.28f, SKColors.White, 11),
        new(new(0x7A, 0x9C, 0xF0), new(0xFF, 0xD9, 0xE4), new(0xFF, 0xF0, 0xE6), new(0x9F, 0xC8, 0xE8), new(0xFF, 0xE9, 0xC8), 0.62f, 0.4f, new(0xFF, 0xF4, 0xF6), 23),
        new(new(0x5B, 0x6B, 0xD6), new(0xFF, 0xB8, 0x7A), new(0xFF, 0xE0, 0xB0), new(0x7C, 0x8F, 0xC8), new(0xFF, 0xE2, 0x9A), 0.45f, 0.44f, new(0xFF, 0xE8, 0xD8), 37),
        new(new(0x23, 0x4A, 0x8C), new(0x7F, 0xC9, 0xD9), new(0xC6, 0xEE, 0xEA), new(0x3F, 0x8E, 0xB0), new(0xF4, 0xFF, 0xF8), 0.75f, 0.22f, new(0xE6, 0xF6, 0xFF), 41),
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
        var upper = new SKRect(0, 0, W, H / 2f);
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, H / 2f),
                   [s.Zenith, Palette.Mix(s.Zenith, s.Horizon, 0.55f), s.Horizon, s.Haze], [0, 0.45f, 0.85f, 1], SKShaderTileMode.Clamp))
        using (var p = new SKPaint { Shader = shader, IsAntialias = true })
            c.DrawRect(upper, p);
        var lower = new SKRect(0, H / 2f, W, H);
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, H / 2f), new SKPoint(0, H),
                   [s.Haze, s.Below, Palette.Scale(s.Below, 0.8f)], [0, 0.3f, 1], SKShaderTileMode.Clamp))
        using (var p = new SKPaint { Shader = shader, IsAntialias = true })
            c.DrawRect(lower, p);

        var sun = new SKPoint(s.SunX * W, s.SunY * H);
        foreach (var dx in new[] { -W, 0, W })
        {
            using var glow = SKShader.CreateRadialGradient(new SKPoint(sun.X + dx, sun.Y), 360, [s.Sun.WithAlpha(200), s.Sun.WithAlpha(0)], null, SKShaderTileMode.Clamp);
            using var gp = new SKPaint { Shader = glow, IsAntialias = true };
            c.DrawCircle(sun.X + dx, sun.Y, 360, gp);
            using var disc = KitShapes.Fill(s.Sun);
            c.DrawCircle(sun.X + dx, sun.Y, 46, disc);
        }

        var rng = new ArtRandom(s.Seed);
        using var puff = KitShapes.Fill(s.Cloud.WithAlpha(150));
        puff.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 14);
        for (var i = 0; i < 14; i++)
        {
            var x = rng.Next(0, W);
            var y = H * (0.2f + 0.26f * rng.NextFloat());
            var size = 60 + 90 * rng.NextFloat() * (y / (H * 0.5f));
            var parts = 3 + (int)(rng.NextFloat() * 3);
            foreach (var dx in new[] { -W, 0, W })
                for (var k = 0; k < parts; k++)
                {
                    var px = x + dx + (k - parts / 2f) * size * 0.9f;
                    var r = size * (k == parts / 2 ? 1f : 0.7f);
                    c.DrawOval(new SKRect(px - r * 1.2f, y - r * 0.7f, px + r * 1.2f, y + r * 0.35f), puff);
                }
        }
        using var haze = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, H * 0.44f), new SKPoint(0, H * 0.56f),
                [s.Haze.WithAlpha(0), s.Haze.WithAlpha(200), s.Haze.WithAlpha(0)], null, SKShaderTileMode.Clamp),
        };
        c.DrawRect(new SKRect(0, H * 0.44f, W, H * 0.56f), haze);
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
