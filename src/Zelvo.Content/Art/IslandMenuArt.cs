using SkiaSharp;

namespace Zelvo.Content.Art;

/// <summary>
/// The island screen's title view and island view: the four menu buttons and their shadows,
/// the hint and the daily dot, the ground strip in its two looks, the loading sweep, and the
/// island view's line and buttons.
/// </summary>
public static class IslandMenuArt
{
    public const int MenuW = 480, MenuH = 180, Round = CommonArt.IconButtonSize;

    private static readonly (string Name, string Label, Icon Icon, SKColor Face)[] Menu =
    [
        ("btn_start", "开始游戏", Icon.Play, Palette.Green),
        ("btn_daily", "每日挑战", Icon.Today, Palette.Orange),
        ("btn_catalogue", "模型大全", Icon.Grid, Palette.Blue),
        ("btn_setting", "设置", Icon.Gear, Palette.Purple),
    ];

    public static IEnumerable<SpriteArt> Sprites()
    {
        foreach (var pressed in new[] { false, true })
        {
            var s = pressed ? "_pressed" : "";
            foreach (var (name, label, icon, face) in Menu)
                yield return new($"UI/MainScene/{name}{s}", MenuW, MenuH, c => KitWidgets.LabelButton(c, MenuW, MenuH, face, label, pressed, icon, 56));
            foreach (var (name, icon, face) in new[] { ("btn_station", Icon.List, Palette.Blue), ("btn_share", Icon.Share, Palette.Orange), ("btn_back", Icon.Back, Palette.Blue) })
                yield return new($"UI/MainScene/{name}{s}", Round, Round, c => KitWidgets.IconButton(c, Round, face, icon, pressed));
        }
        yield return new("UI/MainScene/btn_shadow", MenuW, 90, ButtonShadow);
        yield return new("UI/MainScene/main_indicator", 150, 170, Indicator);
        yield return new("UI/MainScene/daily_indicator", 64, 64, c => KitWidgets.Badge(c, 32, 32, 30, null));
        yield return new("UI/MainScene/ground_title", 1080, 640, c => Ground(c, Palette.Green, Palette.Mix(Palette.Green, Palette.Yellow, 0.35f)));
        yield return new("UI/MainScene/ground_island", 1080, 640, c => Ground(c, Palette.Mix(Palette.Yellow, Palette.Cream, 0.45f), Palette.Mix(Palette.Yellow, Palette.Orange, 0.25f)));
        yield return new("UI/MainScene/loading_sweep", 1600, 520, LoadingSweep);
        yield return new("UI/MainScene/line", 1000, 40, Line);
    }

    /// <summary>The soft spot a menu button casts on the ground while it rises.</summary>
    private static void ButtonShadow(SKCanvas c)
    {
        using var spot = new SKPath();
        spot.AddOval(new SKRect(50, 30, MenuW - 50, 60));
        KitShapes.Shadow(c, spot, 0, 10, 90);
    }

    /// <summary>The bobbing hint over the start button: a yellow drop with a down arrow.</summary>
    private static void Indicator(SKCanvas c)
    {
        using var drop = new SKPath();
        drop.AddCircle(75, 68, 46);
        using var tip = new SKPath();
        tip.MoveTo(45, 100);
        tip.LineTo(75, 146);
        tip.LineTo(105, 100);
        tip.Close();
        using var shape = drop.Op(tip, SKPathOp.Union)!;
        KitShapes.Shadow(c, shape);
        using (var edge = KitShapes.Stroke(Palette.White, 8)) c.DrawPath(shape, edge);
        using (var p = KitShapes.Vertical(new SKRect(29, 22, 121, 146), Palette.Light(Palette.Yellow), Palette.Yellow)) c.DrawPath(shape, p);
        KitIcons.Draw(c, Icon.Down, KitIcons.CentredBox(75, 72, 56), Palette.Ink);
    }

    /// <summary>The ground strip under the title or the island view: rolling hills with a few bricks on them.</summary>
    private static void Ground(SKCanvas c, SKColor near, SKColor far)
    {
        using (var back = new SKPath())
        {
            back.MoveTo(0, 170);
            back.CubicTo(260, 60, 420, 80, 600, 150);
            back.CubicTo(780, 220, 920, 90, 1080, 110);
            back.LineTo(1080, 640);
            back.LineTo(0, 640);
            back.Close();
            KitShapes.Shadow(c, back, -4, 12, 40);
            using var p = KitShapes.Vertical(new SKRect(0, 60, 0, 640), Palette.Light(far), far);
            c.DrawPath(back, p);
        }
        using (var front = new SKPath())
        {
            front.MoveTo(0, 290);
            front.CubicTo(200, 200, 430, 220, 640, 280);
            front.CubicTo(820, 330, 960, 250, 1080, 240);
            front.LineTo(1080, 640);
            front.LineTo(0, 640);
            front.Close();
            KitShapes.Shadow(c, front, -6, 14, 50);
            using var p = KitShapes.Vertical(new SKRect(0, 200, 0, 640), Palette.Light(near), Palette.Dark(near));
            c.DrawPath(front, p);
        }
        // Each brick stands on a ridge, its base a little sunk into the grass; the far ones are smaller.
        var bricks = new (float X, float Y, float W, int Studs, SKColor Colour)[]
        {
            (120, 182, 120, 2, Palette.Red), (822, 238, 96, 2, Palette.Blue), (905, 98, 60, 1, Palette.Yellow), (470, 80, 70, 1, Palette.Orange),
        };
        foreach (var (x, y, w, studs, colour) in bricks)
        {
            var r = new SKRect(x, y, x + w, y + w * 0.6f);
            using (var path = KitShapes.RoundRect(r, 8)) KitShapes.Shadow(c, path, 5, 6, 60);
            KitShapes.BrickBlock(c, r, colour, studs);
        }
    }

    /// <summary>The picture that sweeps across the screen while the game starts: a diagonal ribbon of bricks and clouds.</summary>
    private static void LoadingSweep(SKCanvas c)
    {
        var rng = new ArtRandom(7);
        using var cloud = KitShapes.Fill(Palette.White.WithAlpha(235));
        for (var i = 0; i < 7; i++)
        {
            var x = 180 + i * 200 + rng.Next(-30, 30);
            var y = 120 + rng.Next(0, 260);
            var r = rng.Next(40, 70);
            using var path = new SKPath();
            path.AddCircle(x - r, y + r * 0.2f, r * 0.75f);
            path.AddCircle(x, y, r);
            path.AddCircle(x + r, y + r * 0.25f, r * 0.7f);
            path.AddRoundRect(new SKRect(x - r * 1.6f, y + r * 0.1f, x + r * 1.6f, y + r * 0.9f), r * 0.4f, r * 0.4f);
            KitShapes.Shadow(c, path, 6, 10, 40);
            c.DrawPath(path, cloud);
        }
        for (var i = 0; i < 9; i++)
        {
            var x = 80 + i * 165 + rng.Next(-20, 20);
            var y = 70 + rng.Next(0, 290);
            var w = rng.Next(60, 110);
            var r = new SKRect(x, y, x + w, y + w * 0.62f);
            c.Save();
            c.RotateDegrees(rng.Next(-25, 25), r.MidX, r.MidY);
            using (var path = KitShapes.RoundRect(r, 8)) KitShapes.Shadow(c, path, 6, 8, 50);
            KitShapes.BrickBlock(c, r, Palette.Bricks[i % Palette.Bricks.Length], w > 85 ? 2 : 1);
            c.Restore();
        }
    }

    /// <summary>The dotted line of the island view, a trail of studs.</summary>
    private static void Line(SKCanvas c)
    {
        using var dot = KitShapes.Fill(Palette.White);
        using var side = KitShapes.Fill(Palette.Mist);
        for (var x = 30f; x < 1000 - 20; x += 40)
        {
            c.DrawCircle(x, 22, 8, side);
            c.DrawCircle(x, 19, 8, dot);
        }
    }
}
