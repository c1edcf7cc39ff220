using SkiaSharp;

namespace Zelvo.Content.Art;

/// <summary>
/// The island screen's toy train, its track strip and its smoke, the last two as frame
/// sequences ("…_1" … "…_N") for the screen's sprite animations.
/// </summary>
public static class TrainArt
{
    public const int TrainW = 600, TrainH = 380, TrackW = 1080, TrackH = 110, TrackFrames = 4, SmokeSize = 260, SmokeFrames = 8;
    private const float SleeperStep = 90;

    public static IEnumerable<SpriteArt> Sprites()
    {
        yield return new("UI/MainScene/train", TrainW, TrainH, Train);
        for (var i = 0; i < TrackFrames; i++)
        {
            var shift = SleeperStep * i / TrackFrames;
            yield return new($"UI/MainScene/track_{i + 1}", TrackW, TrackH, c => Track(c, shift));
        }
        for (var i = 0; i < SmokeFrames; i++)
        {
            var t = i / (float)SmokeFrames;
            yield return new($"UI/MainScene/smoke_{i + 1}", SmokeSize, SmokeSize, c => Smoke(c, t));
        }
    }

    /// <summary>A brick locomotive facing left: boiler, chimney, cab, buffer, three wheels.</summary>
    private static void Train(SKCanvas c)
    {
        const float m = ArtStyle.Margin;
        var ground = TrainH - m - 6;
        using (var shadow = new SKPath())
        {
            shadow.AddOval(new SKRect(m + 20, ground - 16, TrainW - m - 20, ground + 8));
            KitShapes.Shadow(c, shadow, 0, 8, 60);
        }
        // Chassis.
        var chassis = new SKRect(m + 30, ground - 130, TrainW - m - 10, ground - 78);
        using (var p = KitShapes.Vertical(chassis, Palette.Ink, Palette.Scale(Palette.Ink, 0.7f))) c.DrawRoundRect(chassis, 14, 14, p);
        // Boiler: a red cylinder lying along the front, with yellow bands and a round face.
        var boiler = new SKRect(m + 50, ground - 250, TrainW - m - 190, ground - 126);
        using (var p = KitShapes.Vertical(boiler, Palette.Light(Palette.Red), Palette.Dark(Palette.Red))) c.DrawRoundRect(boiler, 40, 40, p);
        using (var band = KitShapes.Fill(Palette.Yellow))
            foreach (var x in new[] { boiler.Left + 90, boiler.Left + 190 })
                c.DrawRect(new SKRect(x, boiler.Top, x + 18, boiler.Bottom), band);
        KitShapes.Gloss(c, boiler, 40, 70);
        var faceCentre = new SKPoint(boiler.Left + 8, boiler.MidY);
        using (var p = KitShapes.Fill(Palette.Dark(Palette.Red))) c.DrawOval(new SKRect(faceCentre.X - 30, boiler.Top + 4, faceCentre.X + 30, boiler.Bottom - 4), p);
        using (var lamp = KitShapes.Fill(Palette.Yellow)) c.DrawCircle(faceCentre.X, faceCentre.Y, 18, lamp);
        using (var shine = KitShapes.Fill(Palette.White.WithAlpha(200))) c.DrawCircle(faceCentre.X - 5, faceCentre.Y - 6, 6, shine);
        // Chimney with a flared stud top, and the dome.
        var chimney = new SKRect(boiler.Left + 40, boiler.Top - 70, boiler.Left + 84, boiler.Top + 6);
        using (var p = KitShapes.Vertical(chimney, Palette.Scale(Palette.Ink, 1.3f), Palette.Ink)) c.DrawRect(chimney, p);
        var cap = new SKRect(chimney.Left - 14, chimney.Top - 22, chimney.Right + 14, chimney.Top + 4);
        using (var p = KitShapes.Fill(Palette.Ink)) c.DrawRoundRect(cap, 8, 8, p);
        KitShapes.Studs(c, new SKRect(boiler.Left + 130, boiler.Top - 30, boiler.Left + 200, boiler.Top + 4), Palette.Yellow, 1);
        // Cab: a blue brick block with a window, under a yellow roof with studs.
        var cab = new SKRect(TrainW - m - 200, ground - 300, TrainW - m - 20, ground - 126);
        KitShapes.BrickBlock(c, cab, Palette.Blue, 3);
        var window = new SKRect(cab.Left + 40, cab.Top + 70, cab.Right - 40, cab.Top + 128);
        using (var p = KitShapes.Vertical(window, Palette.SkyLow, Palette.SkyTop)) c.DrawRoundRect(window, 12, 12, p);
        using (var frame = KitShapes.Stroke(Palette.White, 6)) c.DrawRoundRect(window, 12, 12, frame);
        var roof = new SKRect(cab.Left - 20, cab.Top + 20, cab.Right + 14, cab.Top + 52);
        using (var p = KitShapes.Vertical(roof, Palette.Light(Palette.Yellow), Palette.Dark(Palette.Yellow))) c.DrawRoundRect(roof, 10, 10, p);
        // Buffer at the front.
        using (var buffer = new SKPath())
        {
            buffer.MoveTo(chassis.Left + 10, chassis.Top + 6);
            buffer.LineTo(m + 2, ground - 40);
            buffer.LineTo(chassis.Left + 50, ground - 40);
            buffer.LineTo(chassis.Left + 50, chassis.Top + 6);
            buffer.Close();
            using var p = KitShapes.Fill(Palette.Yellow);
            c.DrawPath(buffer, p);
        }
        // Wheels: navy rims, grey hubs, a connecting rod.
        float[] wheelX = [m + 120, m + 270, TrainW - m - 110];
        var wheelR = 52f;
        foreach (var x in wheelX)
        {
            var y = ground - wheelR;
            using (var rim = KitShapes.Fill(Palette.Ink)) c.DrawCircle(x, y, wheelR, rim);
            using (var disc = KitShapes.Vertical(new SKRect(x - wheelR, y - wheelR, x + wheelR, y + wheelR), Palette.Grey, Palette.InkSoft)) c.DrawCircle(x, y, wheelR - 12, disc);
            using (var hub = KitShapes.Fill(Palette.Red)) c.DrawCircle(x, y, 12, hub);
        }
        using var rod = KitShapes.Stroke(Palette.Mist, 10);
        c.DrawLine(wheelX[0], ground - wheelR + 18, wheelX[1], ground - wheelR + 18, rod);
    }

    /// <summary>One frame of the track: a rail over wooden sleepers shifted by <paramref name="shift"/>, so frames in turn scroll it.</summary>
    private static void Track(SKCanvas c, float shift)
    {
        var bed = new SKRect(0, 40, TrackW, TrackH - 14);
        using (var p = KitShapes.Vertical(bed, Palette.Mix(Palette.Cream, Palette.Orange, 0.25f), Palette.Mix(Palette.Cream, Palette.Orange, 0.4f))) c.DrawRect(bed, p);
        using (var wood = KitShapes.Vertical(new SKRect(0, 46, 0, 90), new SKColor(0xB9, 0x7A, 0x4A), new SKColor(0x8C, 0x58, 0x34)))
            for (var x = -SleeperStep + shift; x < TrackW + SleeperStep; x += SleeperStep)
                c.DrawRoundRect(new SKRect(x, 46, x + 44, 90), 8, 8, wood);
        var rail = new SKRect(0, 30, TrackW, 52);
        using (var p = KitShapes.Vertical(rail, Palette.Mist, Palette.InkSoft)) c.DrawRect(rail, p);
        using var edge = KitShapes.Fill(Palette.White.WithAlpha(180));
        c.DrawRect(new SKRect(0, 32, TrackW, 37), edge);
    }

    /// <summary>A smoke puff at stage <paramref name="t"/> (0 fresh, 1 gone): it rises, swells and fades.</summary>
    private static void Smoke(SKCanvas c, float t)
    {
        var alpha = (byte)(235 * (1 - t * t));
        var grow = 0.45f + 0.6f * t;
        var cx = SmokeSize / 2f + 24 * t;
        var cy = SmokeSize * (0.64f - 0.26f * t);
        // Opaque balls in a layer faded as a whole, so overlaps do not show as darker seams.
        using var layer = new SKPaint { Color = SKColors.White.WithAlpha(alpha) };
        c.SaveLayer(layer);
        using var puff = KitShapes.Fill(Palette.White);
        using var shade = KitShapes.Fill(Palette.Mist);
        (float Dx, float Dy, float R)[] balls = [(-34, 10, 44), (6, -16, 54), (44, 12, 40), (4, 22, 46)];
        foreach (var (dx, dy, r) in balls) c.DrawCircle(cx + dx * grow, cy + dy * grow + 8 * grow, r * grow, shade);
        foreach (var (dx, dy, r) in balls) c.DrawCircle(cx + dx * grow, cy + dy * grow, r * grow * 0.96f, puff);
        c.Restore();
    }
}
