using SkiaSharp;

namespace Zelvo.Content.Art;

/// <summary>
/// Pictures of the desktop host's stand-ins for advertising: the house banner and the house
/// reward advert. Both fill the rectangles the host's layout gives them edge to edge, and keep
/// the places of the layout's labels calm (badge top left, title and body above the middle,
/// countdown below it).
/// </summary>
public static class HostArt
{
    public const int BannerW = 1080, BannerH = 160, CardW = 900, CardH = 1200;

    public static IEnumerable<SpriteArt> Sprites()
    {
        yield return new("UI/Host/banner", BannerW, BannerH, Banner);
        yield return new("UI/Host/reward_ad", CardW, CardH, RewardAd);
    }

    private static void Banner(SKCanvas c)
    {
        var r = new SKRect(0, 0, BannerW, BannerH);
        using (var p = KitShapes.Vertical(r, Palette.Mix(Palette.Ink, Palette.Blue, 0.35f), Palette.Ink)) c.DrawRect(r, p);
        using (var edge = KitShapes.Fill(Palette.Yellow)) c.DrawRect(new SKRect(0, 0, BannerW, 6), edge);
        KitShapes.BrickBlock(c, new SKRect(-20, 92, 70, 150), Palette.Red, 2);
        KitShapes.BrickBlock(c, new SKRect(8, 54, 62, 106), Palette.Yellow, 1);
        KitShapes.BrickBlock(c, new SKRect(BannerW - 70, 92, BannerW + 20, 150), Palette.Blue, 2);
        KitShapes.BrickBlock(c, new SKRect(BannerW - 62, 54, BannerW - 8, 106), Palette.Green, 1);
    }

    private static void RewardAd(SKCanvas c)
    {
        var card = new SKRect(0, 0, CardW, CardH);
        c.Save();
        using (var clip = KitShapes.RoundRect(card, ArtStyle.Radius)) c.ClipPath(clip, antialias: true);
        using (var p = KitShapes.Vertical(card, Palette.Mix(Palette.Blue, Palette.SkyTop, 0.35f), Palette.Mix(Palette.Blue, Palette.Purple, 0.45f))) c.DrawRect(card, p);
        using (var glow = SKShader.CreateRadialGradient(new SKPoint(CardW / 2f, 330), 520, [Palette.White.WithAlpha(70), Palette.White.WithAlpha(0)], null, SKShaderTileMode.Clamp))
        using (var gp = new SKPaint { Shader = glow, IsAntialias = true })
            c.DrawCircle(CardW / 2f, 330, 520, gp);
        // The badge's plate, top left.
        var badge = new SKRect(110 - 80, 60 - 35, 110 + 80, 60 + 35);
        using (var p = KitShapes.Fill(Palette.Ink.WithAlpha(120))) c.DrawRoundRect(badge, 35, 35, p);
        // A little skyline of stacked bricks along the bottom: what the advertised game builds.
        var stacks = new (float X, float W, SKColor[] Colours)[]
        {
            (40, 130, [Palette.Red, Palette.Yellow, Palette.Green]), (190, 110, [Palette.Orange, Palette.Blue]),
            (320, 150, [Palette.Yellow, Palette.Red, Palette.Purple]), (490, 120, [Palette.Green, Palette.Yellow]),
            (630, 140, [Palette.Blue, Palette.Orange, Palette.Red]), (790, 90, [Palette.Purple]),
        };
        foreach (var (x, w, colours) in stacks)
        {
            var h = w * 0.5f;
            var bottom = CardH - 30f;
            for (var i = 0; i < colours.Length; i++)
            {
                var inset = i * w * 0.08f;
                var r = new SKRect(x + inset, bottom - h * (i + 1) + i * h * 0.2f, x + w - inset, bottom - h * i + i * h * 0.2f);
                using (var path = KitShapes.RoundRect(r, 8)) KitShapes.Shadow(c, path, 6, 8, 60);
                KitShapes.BrickBlock(c, r, colours[i], w - 2 * inset > 100 ? 3 : 2);
            }
        }
        using (var ground = KitShapes.Fill(Palette.Ink.WithAlpha(90))) c.DrawRect(new SKRect(0, CardH - 34, CardW, CardH), ground);
        c.Restore();
        using var rim = KitShapes.Stroke(Palette.White.WithAlpha(120), 4);
        c.DrawRoundRect(KitWidgets.Inflated(card, -2), ArtStyle.Radius - 2, ArtStyle.Radius - 2, rim);
    }
}
