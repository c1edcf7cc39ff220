using SkiaSharp;

namespace Zelvo.Content.Art;

/// <summary>Pictures of the shared overlays: loading, toast, back-key prompt, policy dialog, rating prompt.</summary>
public static class OverlayArt
{
    public const int SpinnerFrames = 12;
    public const int LoadingSize = 280;

    public static IEnumerable<SpriteArt> Sprites()
    {
        yield return new("UI/Loading/backdrop", 8, 8, c => c.Clear(Palette.Ink));
        for (var i = 1; i <= SpinnerFrames; i++)
        {
            var frame = i - 1;
            yield return new($"UI/Loading/loading_{i}", LoadingSize, LoadingSize, c => LoadingFrame(c, frame));
        }
        yield return new("UI/Toast/background", 800, 150, c => Pill(c, 800, 150, Palette.Ink.WithAlpha(225)));
        yield return new("UI/DoubleExit/background", 720, 150, DoubleExit);
        yield return new("UI/Policy/dialog", 920, 1180, c => Dialog(c, 920, 1180, Palette.Blue, "用户协议与隐私政策", 260));
        yield return new("UI/Policy/link", 360, 90, c => Link(c, 360, 90));
        yield return new("UI/Rate/dialog", 880, 760, RateDialog);
        foreach (var pressed in new[] { false, true })
        {
            var suffix = pressed ? "_pressed" : "";
            yield return new("UI/Rate/button_rate" + suffix, CommonArt.ButtonW, CommonArt.ButtonH,
                c => KitWidgets.LabelButton(c, CommonArt.ButtonW, CommonArt.ButtonH, Palette.Orange, "去评分", pressed));
            yield return new("UI/Rate/button_later" + suffix, CommonArt.ButtonW, CommonArt.ButtonH,
                c => KitWidgets.LabelButton(c, CommonArt.ButtonW, CommonArt.ButtonH, Palette.Grey, "以后再说", pressed));
        }
    }

    private static void LoadingFrame(SKCanvas c, int frame)
    {
        var body = KitWidgets.Body(LoadingSize, LoadingSize);
        KitShapes.Panel(c, body);
        KitEmblems.SpinnerFrame(c, body.MidX, body.Top + 92, 56, frame, SpinnerFrames);
        KitText.Label(c, "加载中", body.MidX, body.Bottom - 40, ArtStyle.SmallTextSize, Palette.InkSoft);
    }

    /// <summary>A pill-shaped message plate filling the picture's body.</summary>
    public static void Pill(SKCanvas c, int w, int h, SKColor fill)
    {
        var body = KitWidgets.Body(w, h);
        using (var path = KitShapes.RoundRect(body, body.Height / 2)) KitShapes.Shadow(c, path);
        using var p = KitShapes.Fill(fill);
        c.DrawRoundRect(body, body.Height / 2, body.Height / 2, p);
    }

    private static void DoubleExit(SKCanvas c)
    {
        Pill(c, 720, 150, Palette.Ink.WithAlpha(225));
        var body = KitWidgets.Body(720, 150);
        var cx = body.Left + body.Height / 2;
        using (var dot = KitShapes.Fill(Palette.Yellow)) c.DrawCircle(cx, body.MidY, body.Height / 2 - 12, dot);
        KitIcons.Draw(c, Icon.Exit, KitIcons.CentredBox(cx, body.MidY, 50), Palette.Ink);
    }

    /// <summary>A dialog picture with an inset white text box below the title, <paramref name="footer"/> px kept for buttons.</summary>
    public static void Dialog(SKCanvas c, int w, int h, SKColor ribbon, string title, float footer)
    {
        var body = KitWidgets.Body(w, h);
        KitShapes.Dialog(c, body, ribbon, title);
        var box = new SKRect(body.Left + 40, body.Top + 190, body.Right - 40, body.Bottom - footer);
        using (var p = KitShapes.Fill(Palette.White)) c.DrawRoundRect(box, ArtStyle.SmallRadius, ArtStyle.SmallRadius, p);
        using var rim = KitShapes.Stroke(Palette.Mist, 4);
        c.DrawRoundRect(box, ArtStyle.SmallRadius, ArtStyle.SmallRadius, rim);
    }

    private static void Link(SKCanvas c, int w, int h)
    {
        var body = new SKRect(8, 8, w - 8, h - 8);
        using var p = KitShapes.Fill(Palette.Mix(Palette.Blue, Palette.White, 0.9f));
        c.DrawRoundRect(body, body.Height / 2, body.Height / 2, p);
        using var line = KitShapes.Stroke(Palette.Blue, 4);
        c.DrawRoundRect(body, body.Height / 2, body.Height / 2, line);
    }

    private static void RateDialog(SKCanvas c)
    {
        var body = KitWidgets.Body(880, 760);
        KitShapes.Dialog(c, body, Palette.Orange, "喜欢Zelvo吗？");
        for (var i = 0; i < 5; i++)
            KitEmblems.Star(c, body.MidX + (i - 2) * 130, body.Top + 290, i == 2 ? 58 : 50, lit: true);
        KitText.Label(c, "给我们五星好评吧！", body.MidX, body.Top + 420, ArtStyle.BodyTextSize, Palette.Ink);
    }
}
