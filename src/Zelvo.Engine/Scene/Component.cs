using System.Collections;

namespace Zelvo.Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneNode"/>. Lifecycle: <see cref="Awake"/> when the node is
/// first live, <see cref="OnEnable"/>/<see cref="OnDisable"/> as it goes live or not,
/// <see cref="Start"/> before its first update, per-frame <see cref="Update"/>/<see cref="LateUpdate"/>,
/// <see cref="FixedUpdate"/> per 0.02 s step, and <see cref="OnDestroy"/>.
/// </summary>
public abstract class Component
{
    private SceneNode? node;
    private bool enabled = true;
    internal bool awoken;
    internal bool live;
    internal bool started;
    internal bool destroyed;
    internal bool destroyPending;
    internal List<FrameTask>? tasks;

    /// <summary>The node this component is attached to.</summary>
    public SceneNode Node => node ?? throw new InvalidOperationException("Component is not attached to a node.");

    internal void Attach(SceneNode owner) => node = owner;

    public string Name => Node.Name;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (node != null && !destroyed) Refresh(node.IsLive);
        }
    }

    /// <summary>True while enabled on a live node (between OnEnable and OnDisable).</summary>
    public bool IsActiveAndEnabled => live;

    public bool IsDestroyed => destroyed;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }

    /// <summary>
    /// Called on a fresh clone made by Instantiate, after node and component references inside the
    /// cloned subtree were remapped. Override to deep-copy lists or other per-instance state.
    /// </summary>
    public virtual void OnCloned(Component original, CloneMap map) { }

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => Node.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Node.GetComponentInParent<T>();

    /// <summary>
    /// Starts a frame task owned by this component's node: it runs now up to its first yield and
    /// stops silently when the node is destroyed or deactivated.
    /// </summary>
    public FrameTask StartTask(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (destroyed || node == null || !node.IsLive)
        {
            Log.Warn($"StartTask ignored: node '{node?.Name}' is not active.");
            return FrameTask.Finished(routine);
        }
        return node.loop.Tasks.Start(routine, this);
    }

    public void StopTask(FrameTask? task)
    {
        if (task != null && task.Owner == this) task.Stop();
    }

    public void StopAllTasks()
    {
        if (tasks == null) return;
        foreach (var t in tasks.ToArray()) t.Stop();
        tasks.Clear();
    }

    /// <summary>Brings the lifecycle in line with the node's liveness and the enabled flag.</summary>
    internal void Refresh(bool nodeLive)
    {
        if (destroyed || node == null) return;
        if (nodeLive && !awoken)
        {
            awoken = true;
            Safe(Awake, "Awake");
            if (destroyed) return;
            nodeLive = node.IsLive; // Awake may have moved or deactivated the node
        }
        var shouldLive = nodeLive && enabled && awoken;
        if (shouldLive && !live)
        {
            live = true;
            Safe(OnEnable, "OnEnable");
        }
        else if (!shouldLive && live)
        {
            live = false;
            Safe(OnDisable, "OnDisable");
        }
    }

    /// <summary>Runs the destroy callbacks once; the caller detaches the component.</summary>
    internal void DestroyNow()
    {
        if (destroyed) return;
        StopAllTasks();
        if (live)
        {
            live = false;
            Safe(OnDisable, "OnDisable");
        }
        destroyed = true;
        if (awoken) Safe(OnDestroy, "OnDestroy");
    }

    internal void ResetForClone(SceneNode owner)
    {
        node = owner;
        awoken = live = started = destroyed = destroyPending = false;
        tasks = null;
    }

    internal Component ShallowClone() => (Component)MemberwiseClone();

    internal void Safe(Action callback, string what)
    {
        try { callback(); }
        catch (Exception e) { Log.Error($"{GetType().Name}.{what} on '{node?.Name}' failed: {e}"); }
    }
}
