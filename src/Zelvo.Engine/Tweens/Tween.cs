namespace Zelvo.Engine;

/// <summary>
/// A timed change driven by the engine clock. It starts advancing on the frame after it was made
/// (after its delay), captures its start value then, and is killed when it completes. A tween whose
/// target node (or component) is destroyed is killed without calling back.
/// </summary>
public abstract class Tween
{
    internal Action? onUpdate;
    internal Action? onComplete;
    internal float delay;
    internal int loops = 1;
    internal LoopType loopType = LoopType.Restart;
    internal Ease ease = Ease.OutQuad;
    internal bool relative;
    internal bool snapping;
    internal bool unscaled;
    internal int createdFrame = -1;
    internal Sequence? parent;
    /// <summary>Float seconds summed frame by frame drift by this much around exact boundaries.</summary>
    internal const float TimeTolerance = 1e-5f;
    private const int MaxLoopsPerStep = 64;
    private float position = -1f;
    private bool begun;
    private bool completeFired;
    private int lastLoop = -1;

    protected Tween(float duration, object? target)
    {
        Duration = Math.Max(0f, duration);
        Target = target;
        GameLoop.Current.Tweens.Add(this);
    }

    /// <summary>Seconds of one loop, without the delay.</summary>
    public float Duration { get; protected set; }

    /// <summary>The node or component the tween animates (used by Tweens.Kill and the destroy check).</summary>
    public object? Target { get; internal set; }

    public bool IsActive { get; private set; } = true;
    public bool IsPaused { get; private set; }
    public bool IsComplete => completeFired;
    public int Loops => loops;
    public Ease EaseType => ease;

    /// <summary>Seconds of all loops plus the delay; infinite for endless loops.</summary>
    public float FullDuration => loops < 0 ? float.PositiveInfinity : delay + Duration * loops;

    /// <summary>Seconds played so far, delay included.</summary>
    public float Elapsed => Math.Max(0f, position);

    internal bool IsNested => parent != null;

    public Tween Pause()
    {
        IsPaused = true;
        return this;
    }

    public Tween Play()
    {
        IsPaused = false;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and calls OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && !completeFired && !TargetDestroyed())
        {
            var end = loops < 0 ? delay + Duration : FullDuration;
            SeekCore(end, forceComplete: true);
        }
        KillSilently();
    }

    /// <summary>Jumps to the end (as if all loops played) and completes.</summary>
    public void Complete() => Kill(complete: true);

    internal void KillSilently()
    {
        if (!IsActive) return;
        IsActive = false;
        OnKilled();
    }

    protected virtual void OnKilled() { }

    internal bool TargetDestroyed() => Target switch
    {
        SceneNode n => n.IsDestroyed,
        Component c => c.IsDestroyed,
        _ => false,
    };

    /// <summary>Advances an independent tween by a frame's delta.</summary>
    internal void Tick(float dt)
    {
        if (!IsActive || IsPaused) return;
        SeekCore(Math.Max(position, 0f) + dt, forceComplete: false);
        if (completeFired && !IsNested) KillSilently();
    }

    /// <summary>Moves a nested tween to a time of its parent's timeline (delay included).</summary>
    internal void SeekNested(float time)
    {
        if (!IsActive) return;
        SeekCore(time, forceComplete: false);
    }

    /// <summary>Puts a nested tween back before its start (new loop of its sequence).</summary>
    internal void Rewind()
    {
        if (begun && IsActive && !TargetDestroyed())
        {
            try { ApplyLoopTime(0f, 0); }
            catch (Exception e) { Fail(e); }
        }
        position = -1f;
        completeFired = false;
        lastLoop = -1;
    }

    private void SeekCore(float time, bool forceComplete)
    {
        if (TargetDestroyed()) { KillSilently(); return; }
        position = time;
        try
        {
            if (time < delay && !forceComplete)
            {
                if (begun) ApplyLoopTime(0f, 0); // a sequence played backwards past the start
                return;
            }
            if (!begun)
            {
                begun = true;
                Begin();
            }
            var played = time - delay;
            var finite = loops >= 0;
            if (forceComplete || (finite && played >= Duration * Math.Max(loops, 1) - TimeTolerance))
            {
                var lastIndex = finite ? Math.Max(loops, 1) - 1 : 0;
                ApplyLoopTime(Duration, lastIndex);
                lastLoop = lastIndex;
                Invoke(onUpdate, "OnUpdate");
                if (!completeFired)
                {
                    completeFired = true;
                    Invoke(onComplete, "OnComplete");
                }
                return;
            }
            var loop = Duration > 0 ? (int)MathF.Floor(played / Duration) : 0;
            var local = played - loop * Duration;
            if (lastLoop >= 0 && loop > lastLoop)
            {
                // Finish each loop passed over (its end state and callbacks) before the next begins.
                for (var l = lastLoop; l < loop && l - lastLoop < MaxLoopsPerStep; l++)
                {
                    ApplyLoopTime(Duration, l);
                    OnNewLoop(l + 1);
                }
            }
            lastLoop = loop;
            ApplyLoopTime(local, loop);
            Invoke(onUpdate, "OnUpdate");
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    private void Fail(Exception e)
    {
        Log.Error($"Tween on '{Target}' failed and was killed: {e}");
        KillSilently();
    }

    /// <summary>Loop-local progress 0..1 after the loop direction and easing.</summary>
    protected float EasedProgress(float localTime, int loopIndex)
    {
        var t = Duration > 0 ? Math.Clamp(localTime / Duration, 0f, 1f) : 1f;
        if (loopType == LoopType.Yoyo && (loopIndex & 1) == 1) t = 1f - t;
        return Easing.Evaluate(ease, t);
    }

    /// <summary>Captures start values (called once, when the delay has passed).</summary>
    protected abstract void Begin();

    /// <summary>Applies the state at <paramref name="localTime"/> seconds into loop <paramref name="loopIndex"/>.</summary>
    protected abstract void ApplyLoopTime(float localTime, int loopIndex);

    /// <summary>Called when a new loop begins.</summary>
    protected virtual void OnNewLoop(int loopIndex) { }

    private void Invoke(Action? callback, string what)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Log.Error($"Tween {what} callback failed: {e}"); }
    }
}
