namespace Zelvo.Engine;

/// <summary>
/// The roots of one loop (loaded screens, loose and persistent roots) and the per-frame walks
/// that call component callbacks and apply deferred destroys.
/// </summary>
internal sealed class SceneWorld
{
    private readonly GameLoop loop;
    private readonly List<Component> buffer = new();
    private readonly List<object> pendingDestroys = new();

    public SceneWorld(GameLoop loop) => this.loop = loop;

    /// <summary>Roots that belong to no screen (created while none was loaded).</summary>
    public NodeHome Loose { get; } = new(null, persistent: false);

    public NodeHome Persistent { get; } = new(null, persistent: true);

    /// <summary>Where a parentless node goes: the screen being built, else the active screen, else loose.</summary>
    public NodeHome HomeForNewRoot() =>
        loop.Screens.BuildingScreen?.Home ?? loop.Screens.ActiveScreen?.Home ?? Loose;

    /// <summary>Every root: screens in load order, then loose, then persistent.</summary>
    public IEnumerable<SceneNode> AllRoots()
    {
        foreach (var screen in loop.Screens.Loaded.ToArray())
            foreach (var r in screen.Home.Roots.ToArray()) yield return r;
        foreach (var r in Loose.Roots.ToArray()) yield return r;
        foreach (var r in Persistent.Roots.ToArray()) yield return r;
    }

    public void QueueDestroy(object target) => pendingDestroys.Add(target);

    public void FlushDestroys()
    {
        // Destroy callbacks may queue more destroys; keep going until none are left.
        while (pendingDestroys.Count > 0)
        {
            var batch = pendingDestroys.ToArray();
            pendingDestroys.Clear();
            foreach (var item in batch)
            {
                if (item is SceneNode n) { n.destroyPending = false; SceneNode.DestroyImmediate(n); }
                else if (item is Component c) { c.destroyPending = false; SceneNode.DestroyImmediate(c); }
            }
        }
    }

    /// <summary>Calls Start on every live component that has not started.</summary>
    public void RunPendingStarts()
    {
        CollectLive();
        foreach (var c in buffer)
        {
            if (c.started || !c.live) continue;
            c.started = true;
            c.Safe(c.Start, "Start");
        }
    }

    public void RunFixedUpdate() => RunPhase(static c => c.FixedUpdate(), "FixedUpdate");

    public void RunUpdate() => RunPhase(static c => c.Update(), "Update");

    public void RunLateUpdate() => RunPhase(static c => c.LateUpdate(), "LateUpdate");

    private void RunPhase(Action<Component> call, string name)
    {
        CollectLive();
        foreach (var c in buffer)
        {
            if (!c.live || !c.started) continue;
            try { call(c); }
            catch (Exception e) { Log.Error($"{c.GetType().Name}.{name} on '{c.Node.Name}' failed: {e}"); }
        }
    }

    private void CollectLive()
    {
        buffer.Clear();
        foreach (var screen in loop.Screens.Loaded)
            foreach (var r in screen.Home.Roots) Collect(r);
        foreach (var r in Loose.Roots) Collect(r);
        foreach (var r in Persistent.Roots) Collect(r);
    }

    private void Collect(SceneNode node)
    {
        if (!node.ActiveSelf || node.destroyed) return;
        foreach (var c in node.Components)
            if (c.live) buffer.Add(c);
        foreach (var child in node.Children) Collect(child);
    }

    /// <summary>Destroys every root of a home now (screen unload).</summary>
    public static void DestroyAll(NodeHome home)
    {
        foreach (var root in home.Roots.ToArray()) SceneNode.DestroyImmediate(root);
    }
}
