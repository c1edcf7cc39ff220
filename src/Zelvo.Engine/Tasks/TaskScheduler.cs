using System.Collections;

namespace Zelvo.Engine;

/// <summary>Runs the frame tasks of one loop and resumes each when its wait is over.</summary>
internal sealed class TaskScheduler
{
    // Float seconds (0.2f) widened to double land a hair above the double sum of frame deltas.
    private const double TimeTolerance = 1e-6;
    private const int MaxImmediateResumes = 10_000;
    private readonly FrameClock clock;
    private readonly List<FrameTask> running = new();

    public TaskScheduler(FrameClock clock) => this.clock = clock;

    public int RunningCount => running.Count(t => !t.IsDone);

    public FrameTask Start(IEnumerator routine, Component? owner)
    {
        var task = new FrameTask(routine, owner) { scheduler = this };
        if (owner != null) (owner.tasks ??= new List<FrameTask>()).Add(task);
        running.Add(task);
        Step(task);
        return task;
    }

    /// <summary>Resumes tasks waiting for a frame, seconds, a condition or another operation.</summary>
    public void RunFramePhase()
    {
        var snapshot = RentSnapshot();
        foreach (var task in snapshot)
            if (!task.IsDone && IsReady(task)) Step(task);
        ReturnSnapshot(snapshot);
        running.RemoveAll(t => t.IsDone);
    }

    public void RunEndOfFrame() => ResumeAll(WaitKind.EndOfFrame);

    public void RunAfterFixedStep() => ResumeAll(WaitKind.FixedUpdate);

    private void ResumeAll(WaitKind kind)
    {
        var snapshot = RentSnapshot();
        foreach (var task in snapshot)
            if (!task.IsDone && task.waitKind == kind) Step(task);
        ReturnSnapshot(snapshot);
    }

    // The running tasks copied for a pass (tasks start and end while it runs); one list reused by every
    // frame, a new one only when a pass runs inside another.
    private List<FrameTask>? spareSnapshot;

    private List<FrameTask> RentSnapshot()
    {
        var list = spareSnapshot ?? new List<FrameTask>();
        spareSnapshot = null;
        list.AddRange(running);
        return list;
    }

    private void ReturnSnapshot(List<FrameTask> list)
    {
        list.Clear();
        spareSnapshot = list;
    }

    /// <summary>Resumes tasks that waited for a task which ended normally.</summary>
    public void OnTaskFinished(FrameTask finished)
    {
        if (finished.waiters == null || finished.WasStopped) return; // stopped: waiters check in the next frame phase
        foreach (var waiter in finished.waiters.ToArray())
            if (!waiter.IsDone && waiter.waitKind == WaitKind.Task && ReferenceEquals(waiter.waitTarget, finished))
                Step(waiter);
        finished.waiters = null;
    }

    private bool IsReady(FrameTask t)
    {
        var later = clock.FrameCount > t.waitFrame;
        switch (t.waitKind)
        {
            case WaitKind.None:
            case WaitKind.NextFrame: return later;
            case WaitKind.Seconds: return later && clock.Time >= t.resumeAt - TimeTolerance;
            case WaitKind.Realtime: return later && clock.RealTime >= t.resumeAt - TimeTolerance;
            case WaitKind.Task: return ((FrameTask)t.waitTarget!).IsDone;
            case WaitKind.Awaitable: return ((IAwaitable)t.waitTarget!).IsDone;
            case WaitKind.DotNetTask: return ((Task)t.waitTarget!).IsCompleted;
            case WaitKind.Until:
            case WaitKind.While:
                if (!later) return false;
                try
                {
                    var value = ((Func<bool>)t.waitTarget!)();
                    return t.waitKind == WaitKind.Until ? value : !value;
                }
                catch (Exception e)
                {
                    Log.Error("Frame task wait condition failed: " + e);
                    t.Fail(e);
                    return false;
                }
            default: return false; // end of frame / fixed step resume in their own phases
        }
    }

    private void Step(FrameTask t)
    {
        var immediate = 0;
        while (!t.IsDone)
        {
            if (++immediate > MaxImmediateResumes)
            {
                // A routine that keeps yielding finished work would hold the frame forever.
                t.waitKind = WaitKind.NextFrame;
                t.waitFrame = clock.FrameCount;
                return;
            }
            t.waitKind = WaitKind.None;
            t.waitTarget = null;
            bool more;
            try { more = t.routine.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Frame task of '{t.Owner?.Node.Name}' failed: {e}");
                t.Fail(e);
                return;
            }
            if (t.IsDone) return; // stopped from inside its own step
            if (!more) { t.Complete(); return; }
            var yielded = t.routine.Current;
            t.SetLastValue(yielded);
            if (SetWait(t, yielded)) return;
        }
    }

    /// <summary>Records what the task waits for; false when it may continue at once.</summary>
    private bool SetWait(FrameTask t, object? yielded)
    {
        t.waitFrame = clock.FrameCount;
        switch (yielded)
        {
            case WaitForSeconds s:
                t.waitKind = WaitKind.Seconds;
                t.resumeAt = clock.Time + s.Seconds;
                return true;
            case WaitForSecondsRealtime r:
                t.waitKind = WaitKind.Realtime;
                t.resumeAt = clock.RealTime + r.Seconds;
                return true;
            case WaitForEndOfFrame:
                t.waitKind = WaitKind.EndOfFrame;
                return true;
            case WaitForFixedUpdate:
                t.waitKind = WaitKind.FixedUpdate;
                return true;
            case WaitUntil u:
                t.waitKind = WaitKind.Until;
                t.waitTarget = u.Condition;
                return true;
            case WaitWhile w:
                t.waitKind = WaitKind.While;
                t.waitTarget = w.Condition;
                return true;
            case FrameTask other:
                return WaitForTask(t, other);
            case IEnumerator nested:
                return WaitForTask(t, Start(nested, t.Owner));
            case IAwaitable op:
                if (op.IsDone) return false;
                t.waitKind = WaitKind.Awaitable;
                t.waitTarget = op;
                return true;
            case Task dotnet:
                if (dotnet.IsCompleted) return false;
                t.waitKind = WaitKind.DotNetTask;
                t.waitTarget = dotnet;
                return true;
            default:
                t.waitKind = WaitKind.NextFrame;
                return true;
        }
    }

    private static bool WaitForTask(FrameTask t, FrameTask other)
    {
        if (other.IsDone) return false;
        t.waitKind = WaitKind.Task;
        t.waitTarget = other;
        (other.waiters ??= new List<FrameTask>()).Add(t);
        return true;
    }
}
