using System.Numerics;
using Zelvo.Engine;

namespace Zelvo.Engine.Tests.UI;

/// <summary>A headless host whose screen is the reference size, so screen pixels equal canvas units.</summary>
public abstract class UiFixture : IDisposable
{
    protected readonly HeadlessHost Host = new();
    protected readonly Canvas Canvas;

    protected UiFixture()
    {
        Host.Input.ScreenSize = new Vector2(1080, 1920);
        Canvas = new SceneNode("Canvas").AddComponent<Canvas>();
        Host.Step();
    }

    protected InputInjector Inject => Host.Input;

    /// <summary>A child rectangle centred at <paramref name="centre"/> (screen pixels when the parent is the canvas).</summary>
    protected static RectTransform Box(SceneNode parent, string name, Vector2 centre, Vector2 size)
    {
        var node = new SceneNode(name, parent);
        var rt = node.RectTransform();
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = centre;
        rt.SizeDelta = size;
        return rt;
    }

    protected SceneNode Root => Canvas.Node;

    protected static Image Img(SceneNode parent, string name, Vector2 centre, Vector2 size)
    {
        var rt = Box(parent, name, centre, size);
        return rt.Node.AddComponent<Image>();
    }

    protected void Click(Vector2 at)
    {
        Inject.Click(at);
        Host.Step(3);
    }

    public virtual void Dispose()
    {
        Host.Input.Reset();
        Host.Dispose();
    }
}

/// <summary>Writes every pointer event it gets.</summary>
public sealed class EventRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>What an event carried when it arrived (the event data object itself is reused).</summary>
    public readonly record struct Seen(int PointerId, Vector2 Position, Vector2 Delta, Vector2 PressPosition, SceneNode? PointerPress, SceneNode? RawPointerPress);

    public readonly List<string> Events = new();
    public readonly List<Seen> Data = new();

    private void Add(string what, PointerEventData e)
    {
        Events.Add(what);
        Data.Add(new Seen(e.PointerId, e.Position, e.Delta, e.PressPosition, e.PointerPress, e.RawPointerPress));
    }

    public void OnPointerDown(PointerEventData e) => Add("down", e);
    public void OnPointerUp(PointerEventData e) => Add("up", e);
    public void OnPointerClick(PointerEventData e) => Add("click", e);
    public void OnBeginDrag(PointerEventData e) => Add("begin", e);
    public void OnDrag(PointerEventData e) => Add("drag", e);
    public void OnEndDrag(PointerEventData e) => Add("end", e);
}
