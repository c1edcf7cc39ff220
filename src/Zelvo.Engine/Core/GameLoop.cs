using System.Collections;

namespace Zelvo.Engine;

/// <summary>
/// The world of one run: loaded screens, persistent nodes, frame tasks and tweens. One frame:
/// main-thread queue → screen loads → input (<see cref="BeforeFrame"/>) → fixed steps → Start →
/// Update → frame tasks → tweens → LateUpdate → <see cref="Render"/> → end-of-frame waits →
/// deferred destroys and unloads.
/// </summary>
public sealed class GameLoop
{
    private static GameLoop? current;
    private bool inFrame;

    public GameLoop()
    {
        World = new SceneWorld(this);
        Tasks = new TaskScheduler(Clock);
        Screens = new ScreenRuntime(this);
        Tweens = new TweenRunner(this);
    }

    /// <summary>The loop game code talks to; created on first use.</summary>
    public static GameLoop Current => current ??= CreateCurrent();

    private static GameLoop CreateCurrent()
    {
        var loop = new GameLoop();
        MainThread.BindToCurrentThread();
        return loop;
    }

    /// <summary>Input phase hook: the input system processes queued events here, first in the frame.</summary>
    public static event Action? BeforeFrame;

    /// <summary>Render hook set by the backend; called after LateUpdate.</summary>
    public static Action? Render { get; set; }

    /// <summary>Called after the frame's deferred destroys (the backend may present or capture here).</summary>
    public static event Action? AfterFrame;

    public FrameClock Clock { get; } = new();

    internal SceneWorld World { get; }
    internal TaskScheduler Tasks { get; }
    internal ScreenRuntime Screens { get; }
    internal TweenRunner Tweens { get; }

    /// <summary>True while <see cref="Frame"/> runs.</summary>
    public bool IsInFrame => inFrame;

    /// <summary>Makes this loop the one <see cref="Current"/> returns, owned by the calling thread.</summary>
    public void MakeCurrent()
    {
        current = this;
        MainThread.BindToCurrentThread();
    }

    /// <summary>Starts a task owned by no node: it runs until it ends or is stopped.</summary>
    public FrameTask StartTask(IEnumerator routine) => Tasks.Start(routine, null);

    /// <summary>Runs one frame that advances the clock by <paramref name="deltaSeconds"/>.</summary>
    public void Frame(double deltaSeconds)
    {
        if (inFrame) throw new InvalidOperationException("Frame is not re-entrant.");
        inFrame = true;
        try
        {
            Clock.Advance(deltaSeconds);
            MainThread.Drain();
            Screens.ProcessLoads();
            Invoke(BeforeFrame, "input");
            RunFixedSteps();
            World.RunPendingStarts();
            World.RunUpdate();
            Tasks.RunFramePhase();
            Tweens.Advance();
            World.RunLateUpdate();
            Invoke(Render, "render");
            Tasks.RunEndOfFrame();
            World.FlushDestroys();
            Screens.ProcessUnloads();
            Invoke(AfterFrame, "after-frame");
        }
        finally
        {
            inFrame = false;
        }
    }

    private void RunFixedSteps()
    {
        var step = Clock.FixedDeltaTime;
        while (Clock.FixedTime + step <= Clock.Time + 1e-9)
        {
            Clock.FixedTime += step;
            World.RunPendingStarts();
            Clock.InFixedStep = true;
            try { World.RunFixedUpdate(); }
            finally { Clock.InFixedStep = false; }
            Tasks.RunAfterFixedStep();
        }
    }

    private static void Invoke(Action? hook, string what)
    {
        if (hook == null) return;
        try { hook(); }
        catch (Exception e) { Log.Error($"Frame {what} hook failed: {e}"); }
    }
}
