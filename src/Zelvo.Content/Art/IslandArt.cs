using SkiaSharp;

namespace Zelvo.Content.Art;

/// <summary>Pictures of the island screen: the five title banners that slide across the title view.</summary>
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
