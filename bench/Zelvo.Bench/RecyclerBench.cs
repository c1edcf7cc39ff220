using System.Diagnostics;
using System.Numerics;
using Kaspen;
using Zelvo.Engine;

namespace Zelvo.Bench;

/// <summary>
/// The recycled list's cost per frame does not depend on its length: a vertical three-column list
/// is scrolled the same distance per frame with 1,000 and with 100,000 entries (and jumped to the
/// middle and back), counting the views and the mean frame time of each.
/// </summary>
public static class RecyclerBench
{
    private sealed class Cell : Component, IRecyclerViewItem
    {
        public int index;
        public void OnUpdateItem(int index) => this.index = index;
    }

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 3000;
        Measure(1_000, frames / 4); // warm-up: compile the paths before timing
        var small = Measure(1_000, frames);
        var large = Measure(100_000, frames);
        Console.WriteLine($"1,000 entries: {small.views} views, {small.microseconds:F1} µs per frame, {small.jumpMicroseconds:F1} µs per jump");
        Console.WriteLine($"100,000 entries: {large.views} views, {large.microseconds:F1} µs per frame, {large.jumpMicroseconds:F1} µs per jump");
        double ratio = large.microseconds / small.microseconds;
        Console.WriteLine($"RESULT recycler_small_us={small.microseconds:F1} recycler_large_us={large.microseconds:F1} ratio={ratio:F2} views_small={small.views} views_large={large.views}");
        return 0;
    }

    private static (int views, double microseconds, double jumpMicroseconds) Measure(int count, int frames)
    {
        using var host = new HeadlessHost();
        host.Input.ScreenSize = new Vector2(1080, 1920);
        var canvas = new SceneNode("Canvas").AddComponent<Canvas>();
        var area = new SceneNode("List", canvas.Node).RectTransform();
        area.SizeDelta = new Vector2(900, 1500);
        area.Node.AddComponent<Image>().Color = Color.Gray;
        area.Node.AddComponent<Mask>();
        var content = new SceneNode("Content", area.Node).RectTransform();
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0, 1);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        var scroll = area.Node.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        var item = new SceneNode("Item", content.Node).RectTransform();
        item.AnchorMin = item.AnchorMax = item.Pivot = new Vector2(0, 1);
        item.SizeDelta = new Vector2(300, 100);
        item.Node.AddComponent<Image>().Color = Color.White;
        item.Node.AddComponent<Cell>();
        var list = area.Node.AddComponent<VRecyclerView>();
        list.itemPrototype = item;
        list.otherCount = 3;
        list.ChangeCount(count);
        host.Step(10);

        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            list.windowTop = -37f * (i % 500);
            host.Step();
        }
        watch.Stop();
        var jumps = Stopwatch.StartNew();
        for (int i = 0; i < 200; i++) list.ScrollToIndex(i % 2 == 0 ? count / 2 : 0);
        jumps.Stop();
        int views = content.Node.ChildCount - 1;
        return (views, watch.Elapsed.TotalMilliseconds * 1000 / frames, jumps.Elapsed.TotalMilliseconds * 1000 / 200);
    }
}
