using SkiaSharp;

namespace Zelvo.Content.Art;

/// <summary>Pictures every screen shares: placeholders, the stage dialog's buttons and the kit's stock widgets.</summary>
public static class CommonArt
{
    public const int ButtonW = 440, ButtonH = 150, IconButtonSize = 140 + 2 * ArtStyle.Margin;

    public static IEnumerable<SpriteArt> Sprites()
    {
        yield return new("UI/noImage", 400, 400, NoImage);
        yield return new("UI/cell_holder", 1040, 340, CellHolder);
        foreach (var pressed in new[] { false, true })
        {
            var suffix = pressed ? "_pressed" : "";
            yield return new("UI/popup_continue" + suffix, ButtonW, ButtonH, c => KitWidgets.LabelButton(c, ButtonW, ButtonH, Palette.Green, "继续", pressed, Icon.Play));
            yield return new("UI/popup_unlock" + suffix, ButtonW, ButtonH, c => KitWidgets.LabelButton(c, ButtonW, ButtonH, Palette.Orange, "开始", pressed, Icon.Play));
            foreach (var (name, colour) in new[] { ("green", Palette.Green), ("yellow", Palette.Yellow), ("blue", Palette.Blue), ("red", Palette.Red), ("grey", Palette.Grey) })
                yield return new($"UI/Common/button_{name}{suffix}", ButtonW, ButtonH, c => KitWidgets.LabelButton(c, ButtonW, ButtonH, colour, null, pressed));
            yield return new("UI/Common/close" + suffix, 120, 120, c => KitWidgets.IconButton(c, 120, Palette.Red, Icon.Close, pressed));
            yield return new("UI/Common/arrow_left" + suffix, IconButtonSize, IconButtonSize, c => KitWidgets.IconButton(c, IconButtonSize, Palette.Blue, Icon.ArrowLeft, pressed));
            yield return new("UI/Common/arrow_right" + suffix, IconButtonSize, IconButtonSize, c => KitWidgets.IconButton(c, IconButtonSize, Palette.Blue, Icon.ArrowRight, pressed));
        }
        yield return new("UI/Common/toggle_on", 180, 110, c => KitWidgets.Toggle(c, KitWidgets.Body(180, 110), on: true));
        yield return new("UI/Common/toggle_off", 180, 110, c => KitWidgets.Toggle(c, KitWidgets.Body(180, 110), on: false));
        yield return new("UI/Common/tab_selected", 300, 130, c => KitWidgets.Tab(c, KitWidgets.Body(300, 130), "全部", selected: true));
        yield return new("UI/Common/tab_normal", 300, 130, c => KitWidgets.Tab(c, KitWidgets.Body(300, 130), "全部", selected: false));
        yield return new("UI/Common/tab_selected_blank", 300, 130, c => KitShapes.Brick(c, KitWidgets.Body(300, 130), Palette.Blue, false, ArtStyle.SmallRadius));
        yield return new("UI/Common/badge_dot", 64, 64, c => KitWidgets.Badge(c, 32, 32, 28, null));
        yield return new("UI/Common/badge_new", 140, 84, c => KitWidgets.Badge(c, 70, 42, 44, "新"));
        yield return new("UI/Common/coin", 140, 140, c => KitEmblems.Coin(c, 70, 66, 46));
        yield return new("UI/Common/star_on", 120, 120, c => KitEmblems.Star(c, 60, 58, 40, lit: true));
        yield return new("UI/Common/star_off", 120, 120, c => KitEmblems.Star(c, 60, 58, 40, lit: false));
        yield return new("UI/Common/lock", 140, 160, c => KitEmblems.Lock(c, 70, 84, 100));
        yield return new("UI/Common/dim", 8, 8, c => c.Clear(Palette.Ink));
        yield return new("UI/Common/panel", 600, 400, c => KitShapes.Panel(c, KitWidgets.Body(600, 400)));
        yield return new("UI/Common/card", 400, 480, c => KitShapes.Card(c, KitWidgets.Body(400, 480), Palette.Blue));
    }

    private static void NoImage(SKCanvas c)
    {
        var r = new SKRect(0, 0, 400, 400);
        using (var p = KitShapes.Vertical(r, Palette.Mist, Palette.Scale(Palette.Mist, 0.94f))) c.DrawRoundRect(r, ArtStyle.Radius, ArtStyle.Radius, p);
        KitIcons.Draw(c, Icon.Picture, KitIcons.CentredBox(200, 200, 160), Palette.Grey);
    }

    private static void CellHolder(SKCanvas c)
    {
        var body = KitWidgets.Body(1040, 340);
        using (var path = KitShapes.RoundRect(body, ArtStyle.Radius)) KitShapes.Shadow(c, path);
        c.Save();
        using (var clip = KitShapes.RoundRect(body, ArtStyle.Radius)) c.ClipPath(clip, antialias: true);
        using (var sky = KitShapes.Vertical(body, Palette.Mix(Palette.SkyTop, Palette.White, 0.4f), Palette.SkyLow)) c.DrawRect(body, sky);
        var sea = new SKRect(body.Left, body.Top + body.Height * 0.62f, body.Right, body.Bottom);
        using (var p = KitShapes.Vertical(sea, Palette.Mix(Palette.Sea, Palette.White, 0.45f), Palette.Mix(Palette.SeaDeep, Palette.White, 0.45f))) c.DrawRect(sea, p);
        using (var island = new SKPath())
        {
            island.MoveTo(body.MidX - 260, sea.Top + 6);
            island.CubicTo(body.MidX - 170, sea.Top - 120, body.MidX + 150, sea.Top - 140, body.MidX + 280, sea.Top + 6);
            island.Close();
            using var p = KitShapes.Fill(Palette.White.WithAlpha(150));
            c.DrawPath(island, p);
        }
        c.Restore();
        using var rim = KitShapes.Stroke(Palette.White.WithAlpha(200), 6);
        c.DrawRoundRect(KitWidgets.Inflated(body, -3), ArtStyle.Radius - 3, ArtStyle.Radius - 3, rim);
    }
}
