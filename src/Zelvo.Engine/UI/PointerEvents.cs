using System.Numerics;

namespace Zelvo.Engine;

/// <summary>
/// One pointer's event. Positions are screen pixels, origin bottom-left, y up (the same space as
/// <see cref="Input.MousePosition"/>; under a canvas also world space).
/// </summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; set; }
    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    /// <summary>The node that took the pointer down (or click) event.</summary>
    public SceneNode? PointerPress { get; set; }
    /// <summary>The node first hit at the press, before bubbling.</summary>
    public SceneNode? RawPointerPress { get; set; }
    /// <summary>The node that takes the drag events.</summary>
    public SceneNode? PointerDrag { get; set; }
    /// <summary>The node under the pointer now.</summary>
    public SceneNode? PointerCurrentRaycast { get; set; }
    public SceneNode? PointerPressRaycast { get; set; }
    public bool Dragging { get; set; }
    public bool EligibleForClick { get; set; }
    public int ClickCount { get; set; }
    public float ClickTime { get; set; }
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void ResetUsed() => Used = false;

    public override string ToString() => $"pointer {PointerId} at {Position} (press {PressPosition}, dragging {Dragging})";
}

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
/// <summary>Called at the press on the node that would take the drag (a scroll area stops there).</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
/// <summary>Wheel over the node; <see cref="PointerEventData.Delta"/> carries the wheel notches in y.</summary>
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }

/// <summary>Finds and calls handlers on nodes, bubbling to the nearest parent that has one.</summary>
public static class ExecuteEvents
{
    /// <summary>Calls <paramref name="call"/> on every enabled <typeparamref name="T"/> of the node; true when there was one.</summary>
    public static bool Execute<T>(SceneNode? node, Action<T> call) where T : class, IEventSystemHandler =>
        Execute<T, Action<T>>(node, call, static (h, c) => c(h));

    /// <summary>The same with an argument passed through, so a static handler can stand in for a capturing lambda.</summary>
    public static bool Execute<T, TArg>(SceneNode? node, TArg arg, Action<T, TArg> call) where T : class, IEventSystemHandler
    {
        if (node == null || node.IsDestroyed) return false;
        bool any = false;
        // A copy: handlers may add or remove components. Reused unless a handler executes events itself.
        var components = spareComponents ?? new List<Component>();
        spareComponents = null;
        foreach (var c in node.Components) components.Add(c);
        foreach (var c in components)
        {
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            any = true;
            try { call(handler, arg); }
            catch (Exception e) { Log.Error($"{typeof(T).Name} on '{node.Name}' failed: {e}"); }
        }
        components.Clear();
        spareComponents = components;
        return any;
    }

    [ThreadStatic] private static List<Component>? spareComponents;

    /// <summary>The node itself or its nearest ancestor with an enabled <typeparamref name="T"/>.</summary>
    public static SceneNode? GetEventHandler<T>(SceneNode? node) where T : class, IEventSystemHandler
    {
        for (var n = node; n != null; n = n.Parent)
            foreach (var c in n.Components)
                if (c is T && c.IsActiveAndEnabled) return n;
        return null;
    }

    /// <summary>Executes on the nearest handler up the parents; returns that node or null.</summary>
    public static SceneNode? ExecuteHierarchy<T>(SceneNode? node, Action<T> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(node);
        return target != null && Execute(target, call) ? target : null;
    }
}
