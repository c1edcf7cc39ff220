using SkiaSharp;

namespace Zelvo.Content.Art;

/// <summary>The watermark logo of saved screenshots and the background of the share card.</summary>
public static class ShareArt
{
    public const int LogoW = 340, LogoH = 130;
    public const int CardW = 900, CardH = 1400;
    /// <summary>Where the model's picture lands on the card: left edge, and bottom edge measured from the card's bottom.</summary>
    public const int PictureLeft = 103, PictureBottom = 420, PictureMax = 694;

    public static IEnumerable<SpriteArt> Sprites()
    {
        yield return new("Textures/share_logo", LogoW, LogoH, Logo);
        yield return new("Textures/share_bg", CardW, CardH, Card);
    }

    /// <summary>Three stacked bricks and the game's name.</summary>
    public static void Wordmark(SKCanvas c, float left, float midY, float height, SKColor ink)
    {
        var h = height * 0.29f;
        var w = height * 0.56f;
        KitShapes.BrickBlock(c, new SKRect(left + w * 0.2f, midY - h * 1.5f, left + w * 0.2f + w * 0.6f, midY - h * 0.5f), Palette.Yellow, 1);
        KitShapes.BrickBlock(c, new SKRect(left, midY - h * 0.62f, left + w, midY + h * 0.4f), Palette.Red, 2);
        KitShapes.BrickBlock(c, new SKRect(left, midY + h * 0.3f, left + w, midY + h * 1.32f), Palette.Blue, 2);
        using var font = new SKFont(ArtFonts.Bold, height * 0.56f);
        var textLeft = left + w + height * 0.16f;
        var width = font.MeasureText("Zelvo");
        KitText.Label(c, "Zelvo", textLeft + width / 2, midY - height * 0.12f, height * 0.56f, ink);
        KitText.Label(c, "积木岛", textLeft + width / 2, midY + height * 0.3f, height * 0.2f, Palette.InkSoft);
    }

    private static void Logo(SKCanvas c)
    {
        var body = KitWidgets.Body(LogoW, LogoH);
        using (var path = KitShapes.RoundRect(body, body.Height / 2)) KitShapes.Shadow(c, path, 4, 8, 60);
        using (var p = KitShapes.Fill(Palette.White.WithAlpha(225))) c.DrawRoundRect(body, body.Height / 2, body.Height / 2, p);
        Wordmark(c, body.Left + 34, body.MidY, body.Height - 6, Palette.Ink);
    }

    private static void Card(SKCanvas c)
    {
        var all = new SKRect(0, 0, CardW, CardH);
        using (var sky = KitShapes.Vertical(all, Palette.SkyTop, Palette.SkyLow)) c.DrawRect(all, sky);
        var sea = new SKRect(0, CardH - 300, CardW, CardH);
        using (var p = KitShapes.Vertical(sea, Palette.Sea, Palette.SeaDeep)) c.DrawRect(sea, p);
        using (var foam = KitShapes.Stroke(Palette.White.WithAlpha(140), 8))
            for (var row = 0; row < 3; row++)
            {
                using var wave = new SKPath();
                var y = sea.Top + 40 + row * 70;
                wave.MoveTo(-20, y);
                for (var x = -20f; x < CardW + 40; x += 90)
                    wave.QuadTo(x + 22, y - 14, x + 45, y);
                c.DrawPath(wave, foam);
            }
        // Scattered bricks around the frame, fixed positions so the card is the same every time.
        var deco = new (float X, float Y, float W, int Studs, int Colour, float Turn)[]
        {
            (22, 34, 130, 3, 0, -12), (740, 28, 120, 2, 1, 10), (790, 196, 84, 1, 3, -8),
            (24, 196, 84, 1, 4, 14), (60, 1010, 120, 2, 2, 8), (740, 1000, 120, 2, 5, -10),
        };
        foreach (var (x, y, w, studs, colour, turn) in deco)
        {
            c.Save();
            c.RotateDegrees(turn, x + w / 2, y + w * 0.35f);
            var r = new SKRect(x, y, x + w, y + w * 0.62f);
            using (var path = KitShapes.RoundRect(r, 10)) KitShapes.Shadow(c, path, 6, 8, 50);
            KitShapes.BrickBlock(c, r, Palette.Bricks[colour], studs);
            c.Restore();
        }
        KitText.Outlined(c, "我的积木作品", CardW / 2f, 150, 84, Palette.White, Palette.Dark(Palette.Blue), 14);
        var frame = new SKRect(PictureLeft - 22, CardH - PictureBottom - PictureMax - 22, PictureLeft + PictureMax + 22, CardH - PictureBottom + 22);
        using (var path = KitShapes.RoundRect(frame, ArtStyle.Radius)) KitShapes.Shadow(c, path);
        using (var p = KitShapes.Fill(Palette.White)) c.DrawRoundRect(frame, ArtStyle.Radius, ArtStyle.Radius, p);
        var photo = KitWidgets.Inflated(frame, -22);
        using (var p = KitShapes.Vertical(photo, Palette.Cream, Palette.Mist)) c.DrawRect(photo, p);
        var plate = new SKRect(CardW / 2f - 230, CardH - 200, CardW / 2f + 230, CardH - 60);
        using (var path = KitShapes.RoundRect(plate, plate.Height / 2)) KitShapes.Shadow(c, path);
        using (var p = KitShapes.Fill(Palette.White.WithAlpha(235))) c.DrawRoundRect(plate, plate.Height / 2, plate.Height / 2, p);
        Wordmark(c, plate.Left + 90, plate.MidY, plate.Height - 20, Palette.Ink);
    }
}
