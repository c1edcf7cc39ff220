using SkiaSharp;

namespace Zelvo.Content.Art;

/// <summary>
/// Pictures of the calendar screen: the day slots' looks (finished, selected, selected and
/// finished), the month header, the grid panel with its Monday-first weekday row, and the
/// today button (the month arrows are the kit's arrow buttons).
/// </summary>
public static class CalendarArt
{
    public const int Size = 140;
    public const int GridW = 1040, GridH = 1000, HeaderW = 1000, HeaderH = 240;
    private static readonly string[] Weekdays = ["一", "二", "三", "四", "五", "六", "日"];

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
    }

    /// <summary>The plate behind the month title and the selected day: an orange brick with studs.</summary>
    private static void Header(SKCanvas c)
    {
        var body = KitWidgets.Body(HeaderW, HeaderH);
        var brick = new SKRect(body.Left, body.Top + 26, body.Right, body.Bottom);
        KitShapes.Brick(c, brick, Palette.Orange, pressed: false);
        KitShapes.Studs(c, new SKRect(brick.Left + 60, body.Top, brick.Right - 60, brick.Top + 2), Palette.Orange, 8);
    }

    /// <summary>The white panel of the 37 day slots, with the weekday row on top (weeks start on Monday).</summary>
    private static void Grid(SKCanvas c)
    {
        var body = KitWidgets.Body(GridW, GridH);
        KitShapes.Panel(c, body);
        var row = new SKRect(body.Left + 20, body.Top + 20, body.Right - 20, body.Top + 110);
        using (var p = KitShapes.Fill(Palette.Mix(Palette.Orange, Palette.White, 0.85f))) c.DrawRoundRect(row, ArtStyle.SmallRadius, ArtStyle.SmallRadius, p);
        var step = row.Width / 7;
        for (var i = 0; i < 7; i++)
            KitText.Label(c, Weekdays[i], row.Left + step * (i + 0.5f), row.MidY, ArtStyle.BodyTextSize, i >= 5 ? Palette.Red : Palette.Ink);
    }

    private const float Cx = Size / 2f, Cy = Size / 2f - 4, R = Size / 2f - ArtStyle.Margin;

    /// <summary>A finished day: pale green disc with a green ring and a check badge, so the day's number stays readable.</summary>
    private static void Complete(SKCanvas c)
    {
        using (var p = KitShapes.Fill(Palette.Mix(Palette.Green, Palette.White, 0.8f))) c.DrawCircle(Cx, Cy, R, p);
        using (var ring = KitShapes.Stroke(Palette.Green, 6)) c.DrawCircle(Cx, Cy, R - 3, ring);
        CheckBadge(c);
    }

    /// <summary>The selected day: a raised blue disc (white number on top), with a check badge when finished.</summary>
    private static void Focus(SKCanvas c, bool finished)
    {
        using (var path = new SKPath()) { path.AddCircle(Cx, Cy, R); KitShapes.Shadow(c, path, 5, 6); }
        using (var lip = KitShapes.Fill(Palette.Dark(Palette.Blue))) c.DrawCircle(Cx, Cy + 4, R, lip);
        var box = new SKRect(Cx - R, Cy - R, Cx + R, Cy + R);
        using (var p = KitShapes.Vertical(box, Palette.Light(Palette.Blue), Palette.Blue)) c.DrawCircle(Cx, Cy, R - 1, p);
        using (var gloss = KitShapes.Fill(Palette.White.WithAlpha(60))) c.DrawOval(new SKRect(Cx - R * 0.55f, Cy - R * 0.86f, Cx + R * 0.55f, Cy - R * 0.4f), gloss);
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
