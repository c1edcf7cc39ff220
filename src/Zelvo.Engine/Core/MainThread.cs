using System.Collections.Concurrent;

namespace Zelvo.Engine;

/// <summary>
/// Queue through which background work hands results to the main thread; drained at the
/// start of every frame, so posted actions may touch nodes.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> queue = new();
    private static int mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>Queues an action for the next frame; safe from any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
    }

    /// <summary>Number of actions waiting.</summary>
    public static int PendingCount => queue.Count;

    internal static void BindToCurrentThread() => mainThreadId = Environment.CurrentManagedThreadId;

    internal static void Clear() => queue.Clear();

    /// <summary>Runs the actions queued before this call; ones they post wait for the next frame.</summary>
    internal static void Drain()
    {
        var count = queue.Count;
        for (var i = 0; i < count && queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { Log.Error("MainThread action failed: " + e); }
        }
    }
}
