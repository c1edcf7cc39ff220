using System.Diagnostics;
using System.Numerics;
using Zelvo.Engine;

namespace Zelvo.Bench;

/// <summary>
/// The UI's per-frame cost without a GPU: a catalogue-like screen (a masked grid of 120 cells, each a
/// picture, a Chinese title and a price label) scrolled by a continuous drag. Measures the input phase
/// (raycasts and drag events) plus building the draw list, and checks the glyph atlas stays unchanged.
/// </summary>
public static class UiBenchmark
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 600;
        using var host = new HeadlessHost();
        host.Input.ScreenSize = new Vector2(1080, 1920);
        var canvas = new SceneNode("Canvas").AddComponent<Canvas>();
        var viewport = new SceneNode("Viewport", canvas.Node).RectTransform();
        viewport.AnchorMin = Vector2.Zero;
        viewport.AnchorMax = Vector2.One;
        viewport.SizeDelta = new Vector2(0, -200);
        viewport.Node.AddComponent<Image>().Color = Color.Gray;
        viewport.Node.AddComponent<Mask>();
        var content = new SceneNode("Content", viewport.Node).RectTransform();
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        var grid = content.Node.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(340, 420);
        grid.Spacing = new Vector2(20, 20);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        content.Node.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        string[] names = ["城堡", "火车", "小屋", "灯塔", "风车", "帆船"];
        for (int i = 0; i < 120; i++)
        {
            var cell = new SceneNode("Cell" + i, content.Node);
            cell.AddComponent<Image>().Color = Color.White;
            cell.AddComponent<Button>();
            var title = new SceneNode("Title", cell).AddComponent<Text>();
            title.Content = names[i % names.Length] + " 第" + (i + 1) + "号";
            title.RectTransform.SizeDelta = new Vector2(320, 60);
            var price = new SceneNode("Price", cell).AddComponent<Text>();
            price.Content = (i * 10) + " 碎片";
            price.FontSize = 32;
            price.RectTransform.AnchoredPosition = new Vector2(0, -150);
            price.RectTransform.SizeDelta = new Vector2(320, 50);
        }
        var scroll = viewport.Node.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;

        var first = Stopwatch.StartNew();
        host.Step();
        var list = UiDrawList.Build();
        first.Stop();
        int versions = FontLibrary.Atlas.Pages.Sum(p => p.Version);

        // One long drag up and down across the grid while the frames run.
        host.Input.PointerDown(new Vector2(540, 600));
        var timer = Stopwatch.StartNew();
        int vertices = 0;
        for (int i = 0; i < frames; i++)
        {
            float y = 600 + 800 * MathF.Abs(MathF.Sin(i * 0.02f));
            host.Input.PointerMove(new Vector2(540, y));
            host.Step();
            list = UiDrawList.Build();
            vertices = list.Commands.Sum(c => c.Triangles.Count);
        }
        timer.Stop();
        host.Input.PointerUp(new Vector2(540, 600));
        host.Step();
        bool atlasSteady = FontLibrary.Atlas.Pages.Sum(p => p.Version) == versions;
        double perFrame = timer.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"ui: {frames} frames, {list.Commands.Count} draw commands, {vertices} vertices a frame, scroll at {content.AnchoredPosition.Y:F0}");
        Console.WriteLine($"ui: first frame (layout and glyph rasterising) {first.Elapsed.TotalMilliseconds:F1} ms, then {perFrame:F3} ms a frame");
        Console.WriteLine($"RESULT ui_frame_ms={perFrame:F3} ui_first_frame_ms={first.Elapsed.TotalMilliseconds:F1} glyph_pages={FontLibrary.Atlas.Pages.Count} atlas_steady={(atlasSteady ? 1 : 0)}");
        return atlasSteady ? 0 : 1;
    }
}
