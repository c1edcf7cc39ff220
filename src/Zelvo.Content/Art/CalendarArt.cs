using SkiaSharp;

namespace Zelvo.Content.Art;

/// <summary>
/// Pictures of the calendar screen: the day slots' looks (finished, selected, selected and
/// finished), the month header, the green-sea grid panel (the day numbers are white or black
/// text on it, the weekday row is text too), the today button, the ground sheet, the title,
/// the two decorations over the day's picture and the start panel with its two buttons
/// (the month arrows are the kit's arrow buttons).
/// </summary>
public static class CalendarArt
{
    public const int Size = 140;
    public const int GridW = 1040, GridH = 780, HeaderW = 1000, HeaderH = 240, GroundW = 1080, GroundH = 1660;
    /// <summary>The grid's face: the flat "green sea" the calendar's colour scheme is named after.</summary>
    public static readonly SKColor GreenSea = new(0x16, 0xA0, 0x85);

    public static IEnumerable<SpriteArt> Sprites()
    {
        yield return new("img/icon_complete", Size, Size, Complete);
        yield return new("img/icon_focue", Size, Size, c => Focus(c, finished: false));
        yield return new("img/icon_focue_complete", Size, Size, c => Focus(c, finished: true));
        yield return new("UI/Calendar/header", HeaderW, HeaderH, Header);
        yield return new("UI/Calendar/grid", GridW, GridH, Grid);
        foreach (var pressed in new[] { false, true })
            yield return new("UI/Calendar/today" + (pressed ? "_pressed" : ""), CommonArt.IconButtonSize, CommonArt.IconButtonSize,
                c => KitWidgets.IconButton(c, CommonArt.IconButtonSize, Palette.Orange, Icon.Today, pressed));
        foreach (var pressed in new[] { false, true })
        {
            var suffix = pressed ? "_pressed" : "";
            yield return new("UI/Calendar/start" + suffix, CommonArt.ButtonW, CommonArt.ButtonH,
                c => KitWidgets.LabelButton(c, CommonArt.ButtonW, CommonArt.ButtonH, Palette.Orange, "开始挑战", pressed, Icon.Play));
            yield return new("UI/Calendar/start_again" + suffix, CommonArt.ButtonW, CommonArt.ButtonH,
                c => KitWidgets.LabelButton(c, CommonArt.ButtonW, CommonArt.ButtonH, Palette.Green, "再玩一次", pressed, Icon.Replay));
        }
        yield return new("UI/Calendar/ground", GroundW, GroundH, Ground);
        yield return new("UI/Calendar/title", 620, 170, Title);
        yield return new("UI/Calendar/ribbon", 560, 120, Ribbon);
        yield return new("UI/Calendar/brick", 150, 120, c => KitShapes.BrickBlock(c, new SKRect(20, 14, 130, 100), Palette.Yellow, 2));
        yield return new("UI/Calendar/start_panel", 720, 800, c => KitShapes.Dialog(c, KitWidgets.Body(720, 800), Palette.Orange, "每日挑战"));
    }

    /// <summary>The cream sheet that rises under the calendar: a brick plate with studs along its top edge.</summary>
    private static void Ground(SKCanvas c)
    {
        var sheet = new SKRect(0, 60, GroundW, GroundH);
        using (var path = KitShapes.HalfRound(sheet, 60, top: true)) KitShapes.Shadow(c, path, -6, 14, 60);
        KitShapes.Studs(c, new SKRect(60, 8, GroundW - 60, 64), Palette.Mix(Palette.Cream, Palette.Yellow, 0.35f), 12);
        using (var path = KitShapes.HalfRound(sheet, 60, top: true))
        using (var p = KitShapes.Vertical(sheet, Palette.Mix(Palette.Cream, Palette.Yellow, 0.3f), Palette.Cream))
            c.DrawPath(path, p);
    }

    /// <summary>The screen's title: a red brick banner reading 每日挑战.</summary>
    private static void Title(SKCanvas c)
    {
        var body = KitWidgets.Body(620, 170);
        KitShapes.Brick(c, body, Palette.Red, pressed: false);
        var face = KitShapes.FaceRect(body, false);
        KitText.Label(c, "每日挑战", face.MidX, face.MidY, ArtStyle.TitleSize, Palette.White, face.Width - 60, Palette.Dark(Palette.Red));
    }

    /// <summary>The ribbon over the day's picture.</summary>
    private static void Ribbon(SKCanvas c)
    {
        var band = new SKRect(40, 24, 520, 96);
        using (var tails = KitShapes.Fill(Palette.Dark(Palette.Blue)))
        {
            c.DrawRect(new SKRect(6, 40, 70, 108), tails);
            c.DrawRect(new SKRect(490, 40, 554, 108), tails);
        }
        using (var path = KitShapes.RoundRect(band, ArtStyle.SmallRadius)) KitShapes.Shadow(c, path, 4, 6, 60);
        using (var p = KitShapes.Vertical(band, Palette.Light(Palette.Blue), Palette.Blue)) c.DrawRoundRect(band, ArtStyle.SmallRadius, ArtStyle.SmallRadius, p);
        KitText.Label(c, "挑战模型", band.MidX, band.MidY, ArtStyle.BodyTextSize, Palette.White, band.Width - 40, Palette.Dark(Palette.Blue));
    }

    /// <summary>The plate behind the month title and the selected day: an orange brick with studs.</summary>
    private static void Header(SKCanvas c)
    {
        var body = KitWidgets.Body(HeaderW, HeaderH);
        var brick = new SKRect(body.Left, body.Top + 26, body.Right, body.Bottom);
        KitShapes.Brick(c, brick, Palette.Orange, pressed: false);
        KitShapes.Studs(c, new SKRect(brick.Left + 60, body.Top, brick.Right - 60, brick.Top + 2), Palette.Orange, 8);
    }

    /// <summary>The panel of the 37 day slots: a green-sea face with a darker weekday strip on top (the weekday names are text).</summary>
    private static void Grid(SKCanvas c)
    {
        var body = KitWidgets.Body(GridW, GridH);
        using (var outline = KitShapes.RoundRect(body, ArtStyle.Radius)) KitShapes.Shadow(c, outline);
        using (var p = KitShapes.Vertical(body, Palette.Mix(GreenSea, Palette.White, 0.12f), GreenSea)) c.DrawRoundRect(body, ArtStyle.Radius, ArtStyle.Radius, p);
        var row = new SKRect(body.Left + 14, body.Top + 12, body.Right - 14, body.Top + 80);
        using (var p = KitShapes.Fill(Palette.Dark(GreenSea))) c.DrawRoundRect(row, ArtStyle.SmallRadius, ArtStyle.SmallRadius, p);
        using var rim = KitShapes.Stroke(Palette.White.WithAlpha(120), 5);
        c.DrawRoundRect(KitWidgets.Inflated(body, -3), ArtStyle.Radius - 3, ArtStyle.Radius - 3, rim);
    }

    private const float Cx = Size / 2f, Cy = Size / 2f - 4, R = Size / 2f - ArtStyle.Margin;

    /// <summary>A finished day: a deep green disc in a white ring with a check badge; the white number stays readable.</summary>
    private static void Complete(SKCanvas c)
    {
        using (var ring = KitShapes.Fill(Palette.White)) c.DrawCircle(Cx, Cy, R, ring);
        using (var p = KitShapes.Vertical(new SKRect(Cx - R, Cy - R, Cx + R, Cy + R), Palette.Dark(GreenSea), Palette.Scale(GreenSea, 0.6f)))
            c.DrawCircle(Cx, Cy, R - 6, p);
        CheckBadge(c);
    }

    /// <summary>The selected day: a raised yellow disc (black number on top), with a check badge when finished.</summary>
    private static void Focus(SKCanvas c, bool finished)
    {
        using (var path = new SKPath()) { path.AddCircle(Cx, Cy, R); KitShapes.Shadow(c, path, 5, 6); }
        using (var lip = KitShapes.Fill(Palette.Dark(Palette.Yellow))) c.DrawCircle(Cx, Cy + 4, R, lip);
        var box = new SKRect(Cx - R, Cy - R, Cx + R, Cy + R);
        using (var p = KitShapes.Vertical(box, Palette.Light(Palette.Yellow), Palette.Yellow)) c.DrawCircle(Cx, Cy, R - 1, p);
        using (var gloss = KitShapes.Fill(Palette.White.WithAlpha(90))) c.DrawOval(new SKRect(Cx - R * 0.55f, Cy - R * 0.86f, Cx + R * 0.55f, Cy - R * 0.4f), gloss);
        if (finished) CheckBadge(c);
    }

    private static void CheckBadge(SKCanvas c)
    {
        const float bx = Cx + R * 0.72f, by = Cy + R * 0.7f, br = 19;
        using (var path = new SKPath()) { path.AddCircle(bx, by, br); KitShapes.Shadow(c, path, 2, 3, 60); }
        using (var ring = KitShapes.Fill(Palette.White)) c.DrawCircle(bx, by, br + 3, ring);
        using (var p = KitShapes.Fill(Palette.Green)) c.DrawCircle(bx, by, br, p);
        KitIcons.Draw(c, Icon.Check, KitIcons.CentredBox(bx, by + 1, br * 1.3f), Palette.White);
    }
}
