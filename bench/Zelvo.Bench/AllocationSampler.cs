using System.Diagnostics.Tracing;

namespace Zelvo.Bench;

/// <summary>
/// Counts the runtime's allocation samples (one per ~100 KB allocated) by type name, to point at
/// what a frame loop allocates. Switched on by ZELVO_BENCH_ALLOC=1.
/// </summary>
sealed class AllocationSampler : EventListener
{
    readonly Dictionary<string, long> bytesByType = [];
    public bool Recording { get; set; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Recording || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick") || e.PayloadNames == null) return;
        int t = e.PayloadNames.IndexOf("TypeName"), a = e.PayloadNames.IndexOf("AllocationAmount64");
        if (t < 0 || e.Payload![t] is not string type) return;
        long amount = a >= 0 && e.Payload![a] is ulong u ? (long)u : 100_000;
        lock (bytesByType) bytesByType[type] = bytesByType.GetValueOrDefault(type) + amount;
    }

    public void Print(TextWriter to, int top = 25)
    {
        lock (bytesByType)
            foreach (var (type, bytes) in bytesByType.OrderByDescending(p => p.Value).Take(top))
                to.WriteLine($"  {bytes / 1024,8} KB  {type}");
    }
}
