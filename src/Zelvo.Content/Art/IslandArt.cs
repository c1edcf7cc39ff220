using SkiaSharp;

namespace Zelvo.Content.Art;

/// <summary>
/// Pictures of the island screen: the five title banners that slide across the title view, the completion
/// burst, the next-island button, the placeholder island, and the island share panel's frame and code.
/// </summary>
public static class IslandArt
{
    public const int BannerW = 960, BannerH = 280;

    private static readonly (string Text, SKColor Colour)[] Banners =
    [
        ("欢迎来到积木岛", Palette.Red),
        ("一块一块搭起来", Palette.Blue),
        ("收集碎片 解锁模型", Palette.Green),
        ("每日挑战 等你来玩", Palette.Orange),
        ("搭出你的梦想", Palette.Purple),
    ];

    public static IEnumerable<SpriteArt> Sprites()
    {
        for (var i = 0; i < Banners.Length; i++)
        {
            var (text, colour) = Banners[i];
            yield return new($"UI/MainScene/title_{i + 1}", BannerW, BannerH, c => Banner(c, text, colour));
        }
        yield return new("UI/MainScene/complete_burst", 400, 400, Burst);
        yield return new("UI/MainScene/next_land", 300, 150, c => KitWidgets.LabelButton(c, 300, 150, Palette.Green, "下一个岛", false, Icon.ArrowRight, 40));
        yield return new("UI/MainScene/next_land_pressed", 300, 150, c => KitWidgets.LabelButton(c, 300, 150, Palette.Green, "下一个岛", true, Icon.ArrowRight, 40));
        yield return new("UI/MainScene/noland", 1080, 1920, NoLand);
        yield return new("UI/MainScene/share_frame", 870, 1084, c => KitShapes.Dialog(c, KitWidgets.Body(870, 1084), Palette.Blue, "我的积木岛"));
        yield return new("UI/MainScene/erweima", 180, 180, Code);
    }

    /// <summary>The spinning burst of a finished stage: alternating rays round a star.</summary>
    private static void Burst(SKCanvas c)
    {
        const float cx = 200, cy = 200;
        for (var i = 0; i < 16; i++)
        {
            using var ray = new SKPath();
            var a0 = (i - 0.28f) * MathF.Tau / 16;
            var a1 = (i + 0.28f) * MathF.Tau / 16;
            ray.MoveTo(cx, cy);
            ray.LineTo(cx + 190 * MathF.Cos(a0), cy + 190 * MathF.Sin(a0));
            ray.LineTo(cx + 190 * MathF.Cos(a1), cy + 190 * MathF.Sin(a1));
            ray.Close();
            using var p = KitShapes.Fill((i % 2 == 0 ? Palette.Yellow : Palette.Orange).WithAlpha(200));
            c.DrawPath(ray, p);
        }
        using (var glow = SKShader.CreateRadialGradient(new SKPoint(cx, cy), 120, [Palette.White.WithAlpha(230), Palette.White.WithAlpha(0)], SKShaderTileMode.Clamp))
        using (var gp = new SKPaint { Shader = glow, IsAntialias = true })
            c.DrawCircle(cx, cy, 120, gp);
        KitEmblems.Star(c, cx, cy, 70, lit: true);
    }

    /// <summary>The placeholder island: open sea under the sky, a sandbank with a few bricks waiting to be built.</summary>
    private static void NoLand(SKCanvas c)
    {
        const int w = 1080, h = 1920;
        using (var sky = KitShapes.Vertical(new SKRect(0, 0, w, h * 0.5f), Palette.SkyTop, Palette.SkyLow)) c.DrawRect(0, 0, w, h * 0.5f, sky);
        using (var sea = KitShapes.Vertical(new SKRect(0, h * 0.5f, w, h), Palette.Sea, Palette.SeaDeep)) c.DrawRect(0, h * 0.5f, w, h * 0.5f, sea);
        using (var bank = new SKPath())
        {
            bank.AddOval(new SKRect(w * 0.18f, h * 0.56f, w * 0.82f, h * 0.68f));
            KitShapes.Shadow(c, bank, 10, 16, 50);
            using var p = KitShapes.Vertical(new SKRect(0, h * 0.56f, 0, h * 0.68f), Palette.Mix(Palette.Yellow, Palette.Cream, 0.5f), Palette.Mix(Palette.Yellow, Palette.Orange, 0.3f));
            c.DrawPath(bank, p);
        }
        (float X, float Y, float W, SKColor Colour)[] bricks = [(330, 1110, 120, Palette.Red), (470, 1130, 90, Palette.Blue), (600, 1100, 110, Palette.Yellow), (520, 1060, 70, Palette.Green)];
        foreach (var (x, y, bw, colour) in bricks)
        {
            var r = new SKRect(x, y, x + bw, y + bw * 0.6f);
            using (var path = KitShapes.RoundRect(r, 8)) KitShapes.Shadow(c, path, 5, 6, 60);
            KitShapes.BrickBlock(c, r, colour, bw > 100 ? 2 : 1);
        }
    }

    /// <summary>The code image beside the share picture: a square pattern with three finder marks.</summary>
    private static void Code(SKCanvas c)
    {
        var body = KitWidgets.Body(180, 180);
        KitShapes.Panel(c, body, Palette.White, ArtStyle.SmallRadius);
        const int cells = 17;
        var cell = (body.Width - 20) / cells;
        float x0 = body.Left + 10, y0 = body.Top + 10;
        var rng = new ArtRandom(5);
        using var ink = KitShapes.Fill(Palette.Ink);
        bool Finder(int i, int j) => (i < 5 && j < 5) || (i >= cells - 5 && j < 5) || (i < 5 && j >= cells - 5);
        for (var i = 0; i < cells; i++)
            for (var j = 0; j < cells; j++)
            {
                bool on = Finder(i, j)
                    ? Math.Max(Math.Abs((i % (cells - 5) % 12) - 2), Math.Abs((j % (cells - 5) % 12) - 2)) != 1
                    : rng.Next(0, 100) < 45;
                if (on) c.DrawRect(x0 + i * cell, y0 + j * cell, cell, cell, ink);
            }
    }

    /// <summary>A ribbon banner with folded tails and a studded top edge.</summary>
    private static void Banner(SKCanvas c, string text, SKColor colour)
    {
        const float m = ArtStyle.Margin;
        var band = new SKRect(m + 70, m + 40, BannerW - m - 70, BannerH - m - 30);
        foreach (var left in new[] { true, false })
        {
            using var tail = new SKPath();
            var x0 = left ? band.Left + 30 : band.Right - 30;
            var x1 = left ? m : BannerW - m;
            var xn = left ? m + 40 : BannerW - m - 40;
            tail.MoveTo(x0, band.Top + 40);
            tail.LineTo(x1, band.Top + 40);
            tail.LineTo(xn, band.MidY + 20);
            tail.LineTo(x1, band.Bottom + 20);
            tail.LineTo(x0, band.Bottom + 20);
            tail.Close();
            KitShapes.Shadow(c, tail);
            using var p = KitShapes.Fill(Palette.Dark(colour));
            c.DrawPath(tail, p);
            using var fold = new SKPath();
            var xf = left ? band.Left : band.Right;
            fold.MoveTo(xf, band.Bottom);
            fold.LineTo(x0, band.Bottom + 20);
            fold.LineTo(x0, band.Bottom);
            fold.Close();
            using var fp = KitShapes.Fill(Palette.Scale(colour, 0.55f));
            c.DrawPath(fold, fp);
        }
        using (var path = KitShapes.RoundRect(band, ArtStyle.SmallRadius)) KitShapes.Shadow(c, path);
        using (var p = KitShapes.Vertical(band, Palette.Light(colour), colour)) c.DrawRoundRect(band, ArtStyle.SmallRadius, ArtStyle.SmallRadius, p);
        KitShapes.Gloss(c, band, ArtStyle.SmallRadius, 60);
        KitShapes.Studs(c, new SKRect(band.Left + 50, band.Top - 24, band.Right - 50, band.Top + 2), colour, 6);
        KitText.Outlined(c, text, band.MidX, band.MidY + 4, 72, Palette.White, Palette.Dark(colour), 12, band.Width - 110);
    }
}
