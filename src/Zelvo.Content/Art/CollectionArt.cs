using SkiaSharp;

namespace Zelvo.Content.Art;

/// <summary>Pictures of the collection screens: home tabs, display cabinets, the cabinet editor's cards, the tip panel and the own-works placeholder.</summary>
public static class CollectionArt
{
    public const int TabIcon = 150, CellW = 460, CellH = 540, OptionW = 280, OptionH = 320;

    /// <summary>Rim colours of the editor's cards, in the order the editor cycles through them.</summary>
    public static readonly SKColor[] EditColours = [Palette.Blue, Palette.Green, Palette.Orange];

    public static IEnumerable<SpriteArt> Sprites()
    {
        foreach (var (name, icon) in new[] { ("catalogue", Icon.Grid), ("cabinet", Icon.Picture), ("works", Icon.List) })
        {
            yield return new($"UI/Collection/tab_{name}_normal", TabIcon, TabIcon, c => TabGlyph(c, icon, selected: false));
            yield return new($"UI/Collection/tab_{name}_selected", TabIcon, TabIcon, c => TabGlyph(c, icon, selected: true));
        }
        yield return new("UI/Collection/cabinet_add", CellW, CellH, c => CabinetCell(c, plus: true));
        yield return new("UI/Collection/cabinet_buy", CellW, CellH, c => CabinetCell(c, plus: false));
        yield return new("UI/Collection/cabinet_frame", CellW, CellH, CabinetFrame);
        for (int i = 0; i < EditColours.Length; i++)
        {
            var colour = EditColours[i];
            yield return new($"UI/Collection/edit_card_{i}", CellW, CellH, c => KitShapes.Card(c, KitWidgets.Body(CellW, CellH), colour));
        }
        yield return new("UI/Collection/donate_option_normal", OptionW, OptionH, c => Option(c, selected: false));
        yield return new("UI/Collection/donate_option_selected", OptionW, OptionH, c => Option(c, selected: true));
        yield return new("UI/Collection/works_empty", 640, 440, WorksEmpty);
        // White, so the editor tints it with each card's colour.
        yield return new("UI/Collection/brick_mark", 90, 70, c => KitShapes.BrickBlock(c, new SKRect(8, 16, 82, 62), Palette.White, 2));
    }

    /// <summary>A tab's picture: a navy line glyph, or white on a raised blue round brick once selected.</summary>
    private static void TabGlyph(SKCanvas c, Icon icon, bool selected)
    {
        float mid = TabIcon / 2f;
        if (selected)
        {
            var centre = KitShapes.RoundBrick(c, mid, mid, TabIcon - 2 * ArtStyle.Margin, Palette.Blue, pressed: false);
            KitIcons.Draw(c, icon, KitIcons.CentredBox(centre.X, centre.Y, 56), Palette.White);
            return;
        }
        KitIcons.Draw(c, icon, KitIcons.CentredBox(mid, mid, 64), Palette.InkSoft);
    }

    /// <summary>An empty cabinet ("+": put a model in) or the store entry (a coin: buy one more).</summary>
    private static void CabinetCell(SKCanvas c, bool plus)
    {
        var body = KitWidgets.Body(CellW, CellH);
        KitShapes.Card(c, body, plus ? Palette.Blue : Palette.Orange);
        float cx = body.MidX, cy = body.MidY - 40;
        if (plus)
        {
            using var ring = KitShapes.Stroke(Palette.Grey, 8);
            using var dash = SKPathEffect.CreateDash([22, 14], 0);
            ring.PathEffect = dash;
            c.DrawRoundRect(KitWidgets.Inflated(body, -34), ArtStyle.SmallRadius, ArtStyle.SmallRadius, ring);
            using var pen = KitShapes.Stroke(Palette.Blue, 18);
            pen.StrokeCap = SKStrokeCap.Round;
            c.DrawLine(cx - 60, cy, cx + 60, cy, pen);
            c.DrawLine(cx, cy - 60, cx, cy + 60, pen);
            KitText.Label(c, "放入作品", cx, body.Bottom - 90, ArtStyle.BodyTextSize, Palette.InkSoft);
            return;
        }
        KitEmblems.Coin(c, cx, cy, 80);
        KitText.Label(c, "购买展示柜", cx, body.Bottom - 90, ArtStyle.BodyTextSize, Palette.Ink);
    }

    /// <summary>The cabinet around a model shown in it: wooden frame, glass sheen and a shelf.</summary>
    private static void CabinetFrame(SKCanvas c)
    {
        var body = KitWidgets.Body(CellW, CellH);
        var wood = new SKColor(141, 98, 62);
        using (var path = KitShapes.RoundRect(body, ArtStyle.SmallRadius)) KitShapes.Shadow(c, path);
        using (var frame = KitShapes.Stroke(wood, 26)) c.DrawRoundRect(KitWidgets.Inflated(body, -13), ArtStyle.SmallRadius, ArtStyle.SmallRadius, frame);
        var shelf = new SKRect(body.Left + 26, body.Bottom - 90, body.Right - 26, body.Bottom - 26);
        using (var p = KitShapes.Vertical(shelf, Palette.Light(wood), wood)) c.DrawRect(shelf, p);
        using var glass = KitShapes.Fill(Palette.White.WithAlpha(60));
        using var sheen = new SKPath();
        sheen.MoveTo(body.Left + 60, body.Top + 26);
        sheen.LineTo(body.Left + 150, body.Top + 26);
        sheen.LineTo(body.Left + 26, body.Top + 200);
        sheen.LineTo(body.Left + 26, body.Top + 110);
        sheen.Close();
        c.DrawPath(sheen, glass);
    }

    /// <summary>One tip amount: a card with a coin; the selected one has an orange rim and a tick.</summary>
    private static void Option(SKCanvas c, bool selected)
    {
        var body = KitWidgets.Body(OptionW, OptionH);
        KitShapes.Panel(c, body, selected ? Palette.Mix(Palette.Orange, Palette.White, 0.82f) : Palette.White, ArtStyle.SmallRadius);
        using (var rim = KitShapes.Stroke(selected ? Palette.Orange : Palette.Grey, selected ? 8 : 4))
            c.DrawRoundRect(KitWidgets.Inflated(body, -4), ArtStyle.SmallRadius - 4, ArtStyle.SmallRadius - 4, rim);
        KitEmblems.Coin(c, body.MidX, body.Top + 90, 52);
        if (selected) KitIcons.Draw(c, Icon.Check, KitIcons.CentredBox(body.Right - 40, body.Top + 40, 44), Palette.Orange);
    }

    private static void WorksEmpty(SKCanvas c)
    {
        var body = KitWidgets.Body(640, 440);
        KitShapes.Panel(c, body, Palette.Cream);
        KitIcons.Draw(c, Icon.Picture, KitIcons.CentredBox(body.MidX, body.MidY - 50, 150), Palette.Grey);
        KitText.Label(c, "还没有作品", body.MidX, body.Bottom - 70, ArtStyle.BodyTextSize, Palette.InkSoft);
    }
}
