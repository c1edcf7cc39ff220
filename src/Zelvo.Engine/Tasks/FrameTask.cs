using System.Collections;

namespace Zelvo.Engine;

/// <summary>
/// A routine resumed by the game loop once per frame (or when its wait is over). Yield values:
/// null or any plain value (next frame), the wait types, another FrameTask or IEnumerator (resume
/// when it ends), an <see cref="IAwaitable"/> or a <see cref="System.Threading.Tasks.Task"/>.
/// </summary>
public sealed class FrameTask : IAwaitable
{
    internal readonly IEnumerator routine;
    internal WaitKind waitKind;
    internal double resumeAt;
    internal int waitFrame;
    internal object? waitTarget;
    internal List<FrameTask>? waiters;
    internal TaskScheduler? scheduler;

    internal FrameTask(IEnumerator routine, Component? owner)
    {
        this.routine = routine;
        Owner = owner;
    }

    internal static FrameTask Finished(IEnumerator routine) => new(routine, null) { IsDone = true, WasStopped = true };

    /// <summary>The component whose node hosts the task, or null for a loop-level task.</summary>
    public Component? Owner { get; }

    /// <summary>True once the routine ended, failed or was stopped.</summary>
    public bool IsDone { get; private set; }

    public bool IsRunning => !IsDone;

    /// <summary>True when the task ended by being stopped (its node destroyed or deactivated, or StopTask).</summary>
    public bool WasStopped { get; private set; }

    /// <summary>The exception that ended the task, if any.</summary>
    public Exception? Error { get; private set; }

    /// <summary>The last value the routine yielded (a result handed back by a task).</summary>
    public object? LastValue { get; private set; }

    /// <summary>Stops the task; it is never resumed again and nothing is called back.</summary>
    public void Stop()
    {
        if (IsDone) return;
        WasStopped = true;
        Complete();
    }

    internal void SetLastValue(object? value) => LastValue = value;

    internal void Fail(Exception e)
    {
        Error = e;
        Complete();
    }

    internal void Complete()
    {
        if (IsDone) return;
        IsDone = true;
        Owner?.tasks?.Remove(this);
        scheduler?.OnTaskFinished(this);
    }
}

internal enum WaitKind
{
    None,
    NextFrame,
    Seconds,
    Realtime,
    EndOfFrame,
    FixedUpdate,
    Until,
    While,
    Task,
    Awaitable,
    DotNetTask,
}
