using SkiaSharp;

namespace Zelvo.Content.Art;

/// <summary>Pictures of the model catalogue, the unlock dialog and the author and theme screens.</summary>
public static class CatalogueArt
{
    public const int CardW = 510, CardH = 630;

    public static IEnumerable<SpriteArt> Sprites()
    {
        yield return new("UI/Catalogue/card_plain", CardW, CardH, c => KitShapes.Card(c, KitWidgets.Body(CardW, CardH), Palette.Grey));
        yield return new("UI/Catalogue/card_done_1", CardW, CardH, c => DoneCard(c, Palette.Yellow));
        yield return new("UI/Catalogue/card_done_2", CardW, CardH, c => DoneCard(c, Palette.Green));
        yield return new("UI/Catalogue/avatar_default", 160, 160, Avatar);
        yield return new("UI/Catalogue/price_tag", 170, 68, PriceTag);
        yield return new("UI/Catalogue/more_pop", 280, 150, c => KitShapes.Panel(c, KitWidgets.Body(280, 150), radius: ArtStyle.SmallRadius));
        yield return new("UI/Catalogue/unlock_dialog", 860, 1160, c => KitShapes.Dialog(c, KitWidgets.Body(860, 1160), Palette.Orange, "解锁模型"));
        yield return new("UI/Catalogue/author_cell", 1040, 220, c => KitShapes.Card(c, KitWidgets.Body(1040, 220), Palette.Blue));
        yield return new("UI/Catalogue/theme_cell", 320, 370, c => KitShapes.Card(c, KitWidgets.Body(320, 370), Palette.Purple));
        yield return new("UI/Catalogue/header_panel", 1040, 460, c => KitShapes.Panel(c, KitWidgets.Body(1040, 460)));
        foreach (var pressed in new[] { false, true })
        {
            var s = pressed ? "_pressed" : "";
            yield return new("UI/Catalogue/more" + s, 84, 84, c => MoreButton(c, pressed));
            yield return new("UI/Catalogue/report" + s, 230, 100, c => KitWidgets.LabelButton(c, 230, 100, Palette.Red, "举报", pressed, textSize: 36));
            yield return new("UI/Catalogue/authors_tab" + s, 200, 110, c => KitWidgets.LabelButton(c, 200, 110, Palette.Blue, "作者", pressed, textSize: 40));
            yield return new("UI/Catalogue/watch_ad" + s, 520, 150, c => KitWidgets.LabelButton(c, 520, 150, Palette.Orange, "看广告解锁", pressed, Icon.Video));
            // Link buttons carry no caption: the screen writes it, so it can grey out an absent link.
            yield return new("UI/Catalogue/link_weibo" + s, 280, 120, c => KitWidgets.LabelButton(c, 280, 120, Palette.Red, null, pressed));
            yield return new("UI/Catalogue/link_bili" + s, 280, 120, c => KitWidgets.LabelButton(c, 280, 120, Palette.Blue, null, pressed));
        }
    }

    private static void DoneCard(SKCanvas c, SKColor rim)
    {
        var body = KitWidgets.Body(CardW, CardH);
        KitShapes.Panel(c, body, Palette.Mix(rim, Palette.White, 0.82f), ArtStyle.SmallRadius);
        using var p = KitShapes.Stroke(rim, 8);
        var inner = KitWidgets.Inflated(body, -4);
        c.DrawRoundRect(inner, ArtStyle.SmallRadius - 4, ArtStyle.SmallRadius - 4, p);
        KitEmblems.Star(c, body.Right - 50, body.Top + 50, 30, lit: true);
    }

    private static void Avatar(SKCanvas c)
    {
        // A clear rim of 6 px: the avatar is shown through a round mask anyway.
        using (var face = KitShapes.Fill(Palette.Mist)) c.DrawCircle(80, 80, 74, face);
        using var ink = KitShapes.Fill(Palette.Grey);
        c.DrawCircle(80, 64, 28, ink);
        c.Save();
        using (var clip = new SKPath())
        {
            clip.AddCircle(80, 80, 74);
            c.ClipPath(clip, antialias: true);
        }
        c.DrawOval(new SKRect(26, 100, 134, 190), ink);
        c.Restore();
    }

    private static void PriceTag(SKCanvas c)
    {
        var r = new SKRect(2, 2, 168, 66);
        using (var p = KitShapes.Fill(Palette.Ink.WithAlpha(190))) c.DrawRoundRect(r, 32, 32, p);
        KitEmblems.Coin(c, 36, 34, 24);
    }

    private static void MoreButton(SKCanvas c, bool pressed)
    {
        float dy = pressed ? 3 : 0;
        using (var p = KitShapes.Fill(Palette.Ink.WithAlpha((byte)(pressed ? 200 : 150)))) c.DrawCircle(42, 42 + dy, 36, p);
        using var dot = KitShapes.Fill(Palette.White);
        for (int i = -1; i <= 1; i++) c.DrawCircle(42 + i * 18, 42 + dy, 6, dot);
    }
}
