namespace Zelvo.Engine;

/// <summary>Per-loop screen state: loaded screens, pending loads and unloads.</summary>
internal sealed class ScreenRuntime
{
    private readonly GameLoop loop;
    private readonly List<ScreenLoadOperation> loads = new();
    private readonly List<ScreenUnloadOperation> unloads = new();

    public ScreenRuntime(GameLoop loop) => this.loop = loop;

    public List<Screen> Loaded { get; } = new();

    /// <summary>The screen new top-level nodes join: the first one loaded as single (or first at all).</summary>
    public Screen? ActiveScreen { get; set; }

    /// <summary>Set while a layout builds, so the nodes it creates join that screen.</summary>
    public Screen? BuildingScreen { get; set; }

    public ScreenLoadOperation Load(string name, LoadMode mode, bool allowActivation)
    {
        if (!ScreenManager.HasLayout(name))
            throw new KeyNotFoundException($"No screen layout registered as '{name}'.");
        var op = new ScreenLoadOperation(name, mode, allowActivation);
        loads.Add(op);
        return op;
    }

    public ScreenUnloadOperation Unload(string name)
    {
        var screen = Loaded.FirstOrDefault(s => s.Name == name && unloads.All(u => u.Screen != s));
        if (screen == null) Log.Warn($"UnloadScreen: '{name}' is not loaded");
        var op = new ScreenUnloadOperation(screen);
        if (screen != null) unloads.Add(op);
        return op;
    }

    /// <summary>Builds requested screens (frame after the request) and activates allowed ones.</summary>
    public void ProcessLoads()
    {
        foreach (var op in loads.ToArray())
        {
            if (!op.Built) Build(op);
            if (op.Built && op.AllowActivation) Activate(op);
        }
        loads.RemoveAll(o => o.IsDone);
    }

    private void Build(ScreenLoadOperation op)
    {
        var screen = new Screen(op.Name, loop);
        op.Screen = screen;
        BuildingScreen = screen;
        try { ScreenManager.BuildLayout(op.Name, screen); }
        catch (Exception e) { Log.Error($"Layout of screen '{op.Name}' failed: {e}"); }
        finally { BuildingScreen = null; }
        op.Built = true;
        op.Progress = 0.9f;
    }

    private void Activate(ScreenLoadOperation op)
    {
        var screen = op.Screen!;
        if (op.Mode == LoadMode.Single)
        {
            foreach (var other in Loaded.ToArray()) UnloadNow(other);
            SceneWorld.DestroyAll(loop.World.Loose);
            ActiveScreen = screen;
        }
        else
        {
            ActiveScreen ??= screen;
        }
        Loaded.Add(screen);
        screen.IsLoaded = true;
        screen.Home.Dormant = false;
        foreach (var root in screen.Home.Roots.ToArray()) root.RefreshLifecycle();
        op.Finish();
    }

    public void ProcessUnloads()
    {
        if (unloads.Count == 0) return;
        var batch = unloads.ToArray();
        unloads.Clear();
        foreach (var op in batch)
        {
            UnloadNow(op.Screen!);
            op.Finish();
        }
    }

    private void UnloadNow(Screen screen)
    {
        if (screen.IsUnloaded) return;
        Loaded.Remove(screen);
        screen.IsLoaded = false;
        screen.IsUnloaded = true;
        SceneWorld.DestroyAll(screen.Home);
        if (ActiveScreen == screen) ActiveScreen = Loaded.FirstOrDefault();
    }
}
