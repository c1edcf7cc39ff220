using SkiaSharp;

namespace Zelvo.Content.Art;

/// <summary>Pictures of the building screen's bars, buttons, tray and tutorial.</summary>
public static class GameArt
{
    private const int Btn = CommonArt.IconButtonSize;

    public static IEnumerable<SpriteArt> Sprites()
    {
        yield return new("UI/Game/top_bar", 1080, 220, TopBar);
        foreach (var pressed in new[] { false, true })
        {
            var s = pressed ? "_pressed" : "";
            foreach (var (name, face, icon) in new[]
            {
                ("back", Palette.Blue, Icon.Back), ("preview_open", Palette.Purple, Icon.EyeOpen),
                ("preview_close", Palette.Purple, Icon.EyeClosed), ("hint", Palette.Orange, Icon.Bulb),
                ("replay", Palette.Green, Icon.Replay), ("share", Palette.Blue, Icon.Share),
                ("reshow", Palette.Purple, Icon.Play),
            })
                yield return new($"UI/Game/{name}{s}", Btn, Btn, c => KitWidgets.IconButton(c, Btn, face, icon, pressed));
            yield return new("UI/Game/continue" + s, CommonArt.ButtonW, CommonArt.ButtonH,
                c => KitWidgets.LabelButton(c, CommonArt.ButtonW, CommonArt.ButtonH, Palette.Green, "继续", pressed, Icon.Play));
        }
        yield return new("UI/Game/tray_panel", 1080, 380, TrayPanel);
        yield return new("UI/Game/tray_cell", 220, 220, TrayCell);
        yield return new("UI/Game/progress_track", 620, 84, c => KitWidgets.ProgressTrack(c, KitWidgets.Body(620, 84)));
        yield return new("UI/Game/progress_fill", 620, 84, c => KitWidgets.ProgressFill(c, KitWidgets.Body(620, 84), Palette.Green));
        yield return new("UI/Game/score_counter", 340, 128, ScoreCounter);
        yield return new("UI/Game/tutorial_hand", 220, 240, c => KitEmblems.Hand(c, new SKRect(24, 16, 196, 222)));
        // The second stage's hand swipes across the model: the same hand, leaning into the stroke.
        yield return new("UI/Game/tutorial_hand_swipe", 260, 260, c =>
        {
            c.RotateDegrees(-24, 130, 130);
            KitEmblems.Hand(c, new SKRect(44, 26, 216, 232));
        });
        yield return new("UI/Game/tutorial_bubble", 700, 190, TipBubble);
        yield return new("UI/Game/tutorial_swipe", 520, 160, SwipeTrail);
    }

    private static void TopBar(SKCanvas c)
    {
        var band = new SKRect(0, 0, 1080, 220 - ArtStyle.Margin);
        using (var path = KitShapes.HalfRound(band, ArtStyle.Radius * 1.5f, top: false))
        {
            KitShapes.Shadow(c, path, 6, 10, 40);
            using var p = KitShapes.Vertical(band, Palette.White.WithAlpha(235), Palette.Mix(Palette.SkyLow, Palette.White, 0.4f).WithAlpha(215));
            c.DrawPath(path, p);
        }
        using var edge = KitShapes.Fill(Palette.Blue.WithAlpha(90));
        c.DrawRect(new SKRect(ArtStyle.Radius * 1.5f, band.Bottom - 6, 1080 - ArtStyle.Radius * 1.5f, band.Bottom), edge);
    }

    private static void TrayPanel(SKCanvas c)
    {
        var panel = new SKRect(0, ArtStyle.Margin, 1080, 380);
        using (var path = KitShapes.HalfRound(panel, ArtStyle.Radius * 1.5f, top: true))
        {
            KitShapes.Shadow(c, path, -6, 10);
            using var p = KitShapes.Vertical(panel, Palette.White.WithAlpha(245), Palette.Cream.WithAlpha(245));
            c.DrawPath(path, p);
        }
        var lip = new SKRect(ArtStyle.Radius, panel.Top, 1080 - ArtStyle.Radius, panel.Top + 10);
        using (var p = KitShapes.Fill(Palette.Yellow)) c.DrawRoundRect(lip, 5, 5, p);
        var handle = new SKRect(540 - 60, panel.Top + 24, 540 + 60, panel.Top + 36);
        using (var p = KitShapes.Fill(Palette.Grey)) c.DrawRoundRect(handle, 6, 6, p);
    }

    private static void TrayCell(SKCanvas c)
    {
        var body = KitWidgets.Body(220, 220);
        using (var path = KitShapes.RoundRect(body, ArtStyle.SmallRadius)) KitShapes.Shadow(c, path, 4, 6, 50);
        using (var p = KitShapes.Fill(Palette.White)) c.DrawRoundRect(body, ArtStyle.SmallRadius, ArtStyle.SmallRadius, p);
        var well = KitWidgets.Inflated(body, -10);
        using (var p = KitShapes.Vertical(well, Palette.Scale(Palette.Mist, 0.92f), Palette.Mix(Palette.Mist, Palette.White, 0.5f)))
            c.DrawRoundRect(well, ArtStyle.SmallRadius - 6, ArtStyle.SmallRadius - 6, p);
        using var rim = KitShapes.Stroke(Palette.Blue.WithAlpha(60), 3);
        c.DrawRoundRect(body, ArtStyle.SmallRadius, ArtStyle.SmallRadius, rim);
    }

    private static void ScoreCounter(SKCanvas c)
    {
        var body = KitWidgets.Body(340, 128);
        var pill = new SKRect(body.Left + 30, body.Top + 8, body.Right, body.Bottom - 8);
        using (var path = KitShapes.RoundRect(pill, pill.Height / 2)) KitShapes.Shadow(c, path, 5, 7, 55);
        using (var p = KitShapes.Fill(Palette.Ink.WithAlpha(200))) c.DrawRoundRect(pill, pill.Height / 2, pill.Height / 2, p);
        KitEmblems.Coin(c, body.Left + body.Height / 2, body.MidY, body.Height / 2 - 2);
    }

    private static void TipBubble(SKCanvas c)
    {
        var body = new SKRect(ArtStyle.Margin, ArtStyle.Margin, 700 - ArtStyle.Margin, 190 - ArtStyle.Margin - 28);
        using var bubble = KitShapes.RoundRect(body, body.Height / 2);
        using var tail = new SKPath();
        tail.MoveTo(body.MidX - 30, body.Bottom - 2);
        tail.LineTo(body.MidX, body.Bottom + 28);
        tail.LineTo(body.MidX + 30, body.Bottom - 2);
        tail.Close();
        using var shape = bubble.Op(tail, SKPathOp.Union)!;
        KitShapes.Shadow(c, shape);
        using (var p = KitShapes.Fill(Palette.White)) c.DrawPath(shape, p);
        using var rim = KitShapes.Stroke(Palette.Yellow, 6);
        c.DrawPath(shape, rim);
    }

    /// <summary>The dotted arc the swipe hand follows while it teaches turning the model.</summary>
    private static void SwipeTrail(SKCanvas c)
    {
        using var path = new SKPath();
        path.MoveTo(40, 110);
        path.QuadTo(260, 0, 480, 110);
        using var dots = KitShapes.Stroke(Palette.White.WithAlpha(230), 14);
        dots.PathEffect = SKPathEffect.CreateDash([0.1f, 34], 0);
        using (var shadowed = KitShapes.Stroke(Palette.Ink.WithAlpha(60), 18))
        {
            shadowed.PathEffect = SKPathEffect.CreateDash([0.1f, 34], 0);
            c.Save(); c.Translate(0, 4); c.DrawPath(path, shadowed); c.Restore();
        }
        c.DrawPath(path, dots);
        using var head = KitShapes.Fill(Palette.White);
        using var arrow = new SKPath();
        arrow.MoveTo(500, 120); arrow.LineTo(454, 120); arrow.LineTo(486, 84); arrow.Close();
        c.DrawPath(arrow, head);
        using var back = new SKPath();
        back.MoveTo(20, 120); back.LineTo(66, 120); back.LineTo(34, 84); back.Close();
        c.DrawPath(back, head);
    }
}
