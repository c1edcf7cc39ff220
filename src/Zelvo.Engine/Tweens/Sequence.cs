/*
 * Plays child tweens and callbacks at fixed times on one shared clock. The building methods record
 * start times and grow Duration; during play, ApplyLoopTime turns the loop's local time into a
 * timeline time, seeks the children to it and fires the callbacks that are due. OnNewLoop resets
 * this state for restarting loops, and OnKilled takes the children down too.
 */
namespace Zelvo.Engine;

/// <summary>
/// A timeline of tweens, intervals and callbacks. Append puts an item after everything so far,
/// Join starts it with the previously appended item, Insert at a given time. A tween placed in a
/// sequence is driven by it only. The timeline runs linearly; loops and yoyo apply to it as a whole.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(float At, Tween Tween)> tweens = new();
    private readonly List<TimedCallback> callbacks = new();
    /// <summary>
    /// Start time of the last appended tween or interval, which is where Join places its tween.
    /// Insert and callbacks leave it alone.
    /// </summary>
    private float lastAppendAt;
    private float lastTime;

    internal Sequence() : base(0f, null)
    {
        ease = Ease.Linear;
    }

    public Sequence Append(Tween tween)
    {
        // Read before Place, which extends Duration. After appending 2 s and joining 3 s, the next
        // append starts at 3.
        var at = Duration;
        Place(at, tween);
        lastAppendAt = at;
        return this;
    }

    public Sequence Join(Tween tween)
    {
        Place(lastAppendAt, tween);
        return this;
    }

    public Sequence Insert(float atSeconds, Tween tween)
    {
        Place(Math.Max(0f, atSeconds), tween);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        lastAppendAt = Duration;
        Duration += Math.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    /// <summary>
    /// A callback does not lengthen the timeline.
    /// </summary>
    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callbacks.Add(new TimedCallback(Math.Max(0f, atSeconds), callback));
        return this;
    }

    public new Sequence Pause()
    {
        base.Pause();
        return this;
    }

    public new Sequence Play()
    {
        base.Play();
        return this;
    }

    /// <summary>
    /// Duration grows from the child's FullDuration as it is now, so set the child's loops and
    /// length before adding it.
    /// </summary>
    private void Place(float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.parent != null || tween == this) throw new InvalidOperationException("A tween can be in one sequence only.");
        if (tween.loops < 0) tween.loops = 1; // an endless tween would never let the sequence end
        tween.parent = this;
        tweens.Add((at, tween));
        Duration = Math.Max(Duration, at + tween.FullDuration);
    }

    protected override void Begin() { }

    protected override void OnNewLoop(int loopIndex)
    {
        if (loopType != LoopType.Restart) return;
        // Rewinds in reverse order of adding, so where two tweens drive the same value, the
        // earlier one has the last word.
        for (var i = tweens.Count - 1; i >= 0; i--) tweens[i].Tween.Rewind();
        foreach (var c in callbacks) c.Fired = false;
        lastTime = 0f;
    }

    protected override void ApplyLoopTime(float localTime, int loopIndex)
    {
        var backwards = loopType == LoopType.Yoyo && (loopIndex & 1) == 1;
        // On a backward loop the timeline is mirrored: with Duration 5, local time 1 means
        // timeline time 4.
        var time = backwards ? Duration - localTime : localTime;
        foreach (var (at, tween) in tweens)
        {
            if (!tween.IsActive) continue;
            var local = time - at;
            // Skips a tween that has not started yet. One that has already run is still sought, so
            // moving back past its start puts it at 0; the clamp likewise lands it on its end
            // after a large step.
            if (local < 0f && tween.Elapsed <= 0f) continue;
            tween.SeekNested(Math.Clamp(local, 0f, tween.FullDuration));
        }
        // Callbacks fire only while time moves forward, in the order they were added rather than
        // by time.
        if (time >= lastTime)
        {
            foreach (var c in callbacks)
            {
                if (c.Fired || time < c.At - TimeTolerance) continue;
                // Marked before the call, so a callback that throws is not tried again on the next
                // step.
                c.Fired = true;
                try { c.Callback(); }
                catch (Exception e) { Log.Error("Sequence callback failed: " + e); }
            }
        }
        lastTime = time;
    }

    protected override void OnKilled()
    {
        foreach (var (_, tween) in tweens) tween.KillSilently();
    }

    internal IEnumerable<Tween> Children => tweens.Select(t => t.Tween);

    private sealed class TimedCallback(float at, Action callback)
    {
        public float At { get; } = at;
        public Action Callback { get; } = callback;
        public bool Fired { get; set; }
    }
}
