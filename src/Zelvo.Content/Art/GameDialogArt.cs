using SkiaSharp;

namespace Zelvo.Content.Art;

/// <summary>Pictures of the building screen's completion panels, replay dialog and share chooser.</summary>
public static class GameDialogArt
{
    public const int PanelW = 940, PanelH = 1040, TileW = 230, TileH = 260;

    public static IEnumerable<SpriteArt> Sprites()
    {
        yield return new("UI/Game/complete_panel", PanelW, PanelH, c => RewardPanel(c, Palette.Green, "搭建完成！", doubled: false));
        yield return new("UI/Game/double_panel", PanelW, PanelH, c => RewardPanel(c, Palette.Orange, "奖励翻倍！", doubled: true));
        yield return new("UI/Game/replay_dialog", 860, 620, ReplayDialog);
        yield return new("UI/Game/share_sheet", 1080, 700, ShareSheet);
        foreach (var pressed in new[] { false, true })
        {
            var s = pressed ? "_pressed" : "";
            yield return new("UI/Game/reward_ad" + s, 600, 160, c => KitWidgets.LabelButton(c, 600, 160, Palette.Orange, "看视频 奖励翻倍", pressed, Icon.Video, 48));
            yield return new("UI/Game/complete_claim" + s, CommonArt.ButtonW, CommonArt.ButtonH,
                c => KitWidgets.LabelButton(c, CommonArt.ButtonW, CommonArt.ButtonH, Palette.Blue, "直接领取", pressed));
            yield return new("UI/Game/complete_ok" + s, CommonArt.ButtonW, CommonArt.ButtonH,
                c => KitWidgets.LabelButton(c, CommonArt.ButtonW, CommonArt.ButtonH, Palette.Green, "太棒了", pressed, Icon.Check));
            yield return new("UI/Game/dialog_confirm" + s, 340, CommonArt.ButtonH, c => KitWidgets.LabelButton(c, 340, CommonArt.ButtonH, Palette.Green, "确定", pressed));
            yield return new("UI/Game/dialog_cancel" + s, 340, CommonArt.ButtonH, c => KitWidgets.LabelButton(c, 340, CommonArt.ButtonH, Palette.Grey, "取消", pressed));
            foreach (var (name, label, icon, face) in new[]
            {
                ("share_picture", "分享图片", Icon.Picture, Icon.Share), ("save_picture", "保存图片", Icon.Picture, Icon.Save),
                ("share_video", "分享视频", Icon.Video, Icon.Share), ("save_video", "保存视频", Icon.Video, Icon.Save),
            })
                yield return new($"UI/Game/{name}{s}", TileW, TileH, c => ShareTile(c, label, icon, face, pressed));
        }
    }

    /// <summary>Sun rays behind the reward, in the ribbon's colour.</summary>
    private static void Rays(SKCanvas c, float cx, float cy, float r, SKColor colour)
    {
        using var shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, [colour.WithAlpha(120), colour.WithAlpha(0)], null, SKShaderTileMode.Clamp);
        using var p = new SKPaint { IsAntialias = true, Shader = shader };
        for (var i = 0; i < 12; i++)
        {
            var a0 = i * Math.PI / 6;
            using var ray = new SKPath();
            ray.MoveTo(cx, cy);
            ray.LineTo(cx + (float)Math.Cos(a0 - 0.13) * r, cy + (float)Math.Sin(a0 - 0.13) * r);
            ray.LineTo(cx + (float)Math.Cos(a0 + 0.13) * r, cy + (float)Math.Sin(a0 + 0.13) * r);
            ray.Close();
            c.DrawPath(ray, p);
        }
    }

    private static void RewardPanel(SKCanvas c, SKColor ribbon, string title, bool doubled)
    {
        var body = KitWidgets.Body(PanelW, PanelH);
        KitShapes.Dialog(c, body, ribbon, title);
        var cx = body.MidX;
        var coinY = body.Top + 380;
        c.Save();
        c.ClipRect(new SKRect(body.Left, body.Top + 150, body.Right, body.Bottom - 40));
        Rays(c, cx, coinY, 330, ribbon);
        c.Restore();
        KitEmblems.Star(c, cx - 200, body.Top + 240, 50, lit: true);
        KitEmblems.Star(c, cx + 200, body.Top + 240, 50, lit: true);
        KitEmblems.Coin(c, cx, coinY, 120);
        if (doubled) KitWidgets.Badge(c, cx + 112, coinY - 96, 76, "×2");
        var plate = new SKRect(cx - 220, coinY + 170, cx + 220, coinY + 290);
        using (var p = KitShapes.Fill(Palette.White)) c.DrawRoundRect(plate, plate.Height / 2, plate.Height / 2, p);
        using (var rim = KitShapes.Stroke(Palette.Light(ribbon), 5)) c.DrawRoundRect(plate, plate.Height / 2, plate.Height / 2, rim);
        KitText.Label(c, "获得碎片", cx, plate.Bottom + 60, ArtStyle.SmallTextSize, Palette.InkSoft);
    }

    private static void ReplayDialog(SKCanvas c)
    {
        var body = KitWidgets.Body(860, 620);
        KitShapes.Dialog(c, body, Palette.Blue, "重新搭建");
        KitIcons.Draw(c, Icon.Replay, KitIcons.CentredBox(body.MidX, body.Top + 250, 96), Palette.Blue);
        KitText.Label(c, "重新开始会清除当前进度", body.MidX, body.Top + 360, ArtStyle.BodyTextSize, Palette.Ink);
    }

    private static void ShareSheet(SKCanvas c)
    {
        var sheet = new SKRect(0, ArtStyle.Margin, 1080, 700);
        using (var path = KitShapes.HalfRound(sheet, ArtStyle.Radius * 1.5f, top: true))
        {
            KitShapes.Shadow(c, path, -6, 12);
            using var p = KitShapes.Vertical(sheet, Palette.White, Palette.Cream);
            c.DrawPath(path, p);
        }
        using (var p = KitShapes.Fill(Palette.Grey)) c.DrawRoundRect(new SKRect(480, sheet.Top + 20, 600, sheet.Top + 32), 6, 6, p);
        KitText.Label(c, "保存与分享", 540, sheet.Top + 100, ArtStyle.TitleSize * 0.8f, Palette.Ink);
        using var line = KitShapes.Fill(Palette.Mist);
        c.DrawRect(new SKRect(80, sheet.Top + 160, 1000, sheet.Top + 164), line);
    }

    /// <summary>A chooser tile: what is made (picture or video) on the face, what happens to it (share or save) in a corner badge.</summary>
    private static void ShareTile(SKCanvas c, string label, Icon icon, Icon action, bool pressed)
    {
        var face = action == Icon.Share ? Palette.Blue : Palette.Green;
        var body = KitWidgets.Body(TileW, TileH);
        var square = new SKRect(body.Left + 10, body.Top, body.Right - 10, body.Top + body.Width - 20);
        KitShapes.Brick(c, square, face, pressed);
        var f = KitShapes.FaceRect(square, pressed);
        KitIcons.Draw(c, icon, KitIcons.CentredBox(f.MidX - 14, f.MidY - 10, f.Height * 0.44f), Palette.White);
        var (bx, by, br) = (f.Right - 36, f.Bottom - 34, 26f);
        using (var ring = KitShapes.Fill(Palette.White)) c.DrawCircle(bx, by, br, ring);
        KitIcons.Draw(c, action, KitIcons.CentredBox(bx, by, br * 1.15f), face);
        KitText.Label(c, label, body.MidX, body.Bottom - 22, ArtStyle.SmallTextSize, Palette.Ink, body.Width);
    }
}
