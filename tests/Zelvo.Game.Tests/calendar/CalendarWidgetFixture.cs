using Zelvo.Engine;
using Zelvo.Game.Tests.Core;
using Zelvo.Game.Tests.Net;

namespace Zelvo.Game.Tests.Calendar;

/// <summary>
/// The month widget built by its layout on a headless canvas, with a fixed "today" and the three slot
/// pictures written into a temporary assets folder (so picture choices can be told apart).
/// </summary>
public sealed class CalendarWidgetFixture : IDisposable
{
    public readonly EngineHarness Harness = new();
    public readonly FlatCalendar Widget;
    public readonly SceneNode Canvas;
    private readonly string assets = Path.Combine(Path.GetTempPath(), "zelvo-calendar-assets-" + Guid.NewGuid().ToString("N"));

    public CalendarWidgetFixture(DateTime today)
    {
        foreach (var name in new[] { FlatCalendar.ICON_COMPLETE, FlatCalendar.ICON_FOCUS, FlatCalendar.ICON_FOCUS_COMPLETE })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(assets, name))!);
            File.WriteAllBytes(Path.Combine(assets, name + ".png"), TestPng.Solid(2, 2, 10, 200, 10));
        }
        Resources.RootFolder = assets;
        FlatCalendar.Now = () => today;
        Canvas = new SceneNode("SignCanvas") { Layer = Layers.UI };
        Canvas.AddComponent<Zelvo.Engine.Canvas>();
        Widget = CalendarGridLayout.Build(Canvas, new System.Numerics.Vector2(0, 1000));
        Harness.Host.Step();
    }

    public static Sprite Picture(string name) => Resources.Load<Sprite>(name)!;

    public Text SlotText(int slot) => Widget.SlotNode(slot)!.GetComponentInChildren<Text>(true)!;
    public Image SlotImage(int slot) => Widget.SlotNode(slot)!.GetComponent<Image>()!;
    public Button SlotButton(int slot) => Widget.SlotNode(slot)!.GetComponent<Button>()!;

    public Text Label(string node) => Canvas.FindDeep(node)!.GetComponent<Text>()!;
    public Image Picture(SceneNode scope, string node) => scope.FindDeep(node)!.GetComponent<Image>()!;

    /// <summary>Slot holding day <paramref name="day"/> of the month shown.</summary>
    public int SlotOf(int day) => Widget.currentTime.dayOffset + day;

    /// <summary>A real tap on the slot of <paramref name="day"/> through the pointer events.</summary>
    public void Tap(int day)
    {
        Harness.Host.Input.ClickOn(Widget.SlotNode(SlotOf(day))!.RectTransform());
        Harness.Host.Step(4);
    }

    public void Click(string node)
    {
        Harness.Host.Input.ClickOn(Canvas.FindDeep(node)!.RectTransform());
        Harness.Host.Step(4);
    }

    public void Dispose()
    {
        FlatCalendar.Now = () => DateTime.Now;
        SceneNode.DestroyImmediate(Canvas);
        Resources.RootFolder = null;
        Harness.Dispose();
        try { Directory.Delete(assets, true); } catch (IOException) { }
    }
}
