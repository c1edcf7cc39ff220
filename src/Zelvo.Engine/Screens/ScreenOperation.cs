namespace Zelvo.Engine;

/// <summary>A screen load in progress: progress stops at 0.9 while activation is held back.</summary>
public sealed class ScreenLoadOperation : IAwaitable
{
    private Action<ScreenLoadOperation>? completed;

    internal ScreenLoadOperation(string name, LoadMode mode, bool allowActivation)
    {
        Name = name;
        Mode = mode;
        AllowActivation = allowActivation;
    }

    public string Name { get; }
    public LoadMode Mode { get; }

    /// <summary>When false the screen is built but waits (progress 0.9) until set to true.</summary>
    public bool AllowActivation { get; set; }

    /// <summary>0 when requested, 0.9 once built, 1 when activated.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; private set; }

    /// <summary>The screen being loaded (null until it is built).</summary>
    public Screen? Screen { get; internal set; }

    internal bool Built { get; set; }

    /// <summary>Raised once when the screen has been activated; handlers added later run at once.</summary>
    public event Action<ScreenLoadOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else completed += value;
        }
        remove => completed -= value;
    }

    internal void Finish()
    {
        Progress = 1f;
        IsDone = true;
        var handlers = completed;
        completed = null;
        try { handlers?.Invoke(this); }
        catch (Exception e) { Log.Error($"Screen load '{Name}' completion handler failed: {e}"); }
    }
}

/// <summary>An unload of a screen, finished at the end of the frame.</summary>
public sealed class ScreenUnloadOperation : IAwaitable
{
    internal ScreenUnloadOperation(Screen? screen)
    {
        Screen = screen;
        IsDone = screen == null;
    }

    public Screen? Screen { get; }

    public bool IsDone { get; private set; }

    public event Action<ScreenUnloadOperation>? Completed;

    internal void Finish()
    {
        IsDone = true;
        try { Completed?.Invoke(this); }
        catch (Exception e) { Log.Error($"Screen unload completion handler failed: {e}"); }
    }
}
