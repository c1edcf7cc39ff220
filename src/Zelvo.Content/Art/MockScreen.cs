using SkiaSharp;

namespace Zelvo.Content.Art;

/// <summary>
/// A rough building screen put together from the generated pictures, for judging whether they
/// belong together at their real size (`art --mock FILE`). Positions are only plausible, not the layout's.
/// </summary>
public static class MockScreen
{
    public static byte[] RenderPng()
    {
        var sprites = ArtCatalog.All.ToDictionary(s => s.Name);
        using var surface = SKSurface.Create(new SKImageInfo(2 * 1080, 1920, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        void Put(string name, float x, float y)
        {
            using var image = sprites[name].Render();
            c.DrawImage(image, x, y);
        }

        // Left: building, with the tray, the tutorial and the top bar.
        Put("SkyBox/SkyBox1", 0, 0);
        Put("UI/Game/top_bar", 0, 0);
        Put("UI/Game/back", 10, 10);
        Put("UI/Game/progress_track", 230, 60);
        Put("UI/Game/progress_fill", 230, 60);
        Put("UI/Game/score_counter", 720, 38);
        Put("UI/Game/preview_open", 880, 1180);
        Put("UI/Game/hint", 880, 1340);
        Put("UI/Game/tray_panel", 0, 1540);
        for (var i = 0; i < 5; i++) Put("UI/Game/tray_cell", 14 + i * 210, 1640);
        Put("UI/Game/tutorial_bubble", 190, 1020);
        Put("UI/Game/tutorial_hand", 300, 1560);
        Put("UI/Toast/background", 140, 820);
        KitText.Label(c, "拖动积木到模型上", 540, 1075, ArtStyle.BodyTextSize, Palette.Ink);
        KitText.Label(c, "图片保存成功", 540, 895, ArtStyle.BodyTextSize, Palette.White);
        KitText.Label(c, "3/20", 530, 102, ArtStyle.SmallTextSize, Palette.Ink);
        KitText.Label(c, "1280", 850, 102, ArtStyle.BodyTextSize, Palette.White);

        // Right: completed, with the reward panel over a dimmed view.
        c.Save();
        c.Translate(1080, 0);
        Put("SkyBox/SkyBox3", 0, 0);
        Put("UI/Game/replay", 10, 1700);
        Put("UI/Game/share", 882, 1700);
        using (var dim = KitShapes.Fill(Palette.Ink.WithAlpha(150))) c.DrawRect(0, 0, 1080, 1920, dim);
        Put("UI/Game/complete_panel", 70, 420);
        KitText.Label(c, "+30", 540, 1054, ArtStyle.TitleSize, Palette.Ink);
        Put("UI/Game/reward_ad", 240, 1180);
        Put("UI/Game/complete_claim", 320, 1320);
        Put("UI/Loading/loading_4", 400, 60);
        c.Restore();

        using var snapshot = surface.Snapshot();
        using var data = snapshot.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
