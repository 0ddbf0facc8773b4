using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace NorvexVR.Bench;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB allocated, with the type that crossed the mark), counted
/// by type while on, for the main thread: where a per-frame allocation figure comes from.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    readonly ConcurrentDictionary<string, long> bytesByType = new();
    volatile bool on;

    public void Start() => on = true;

    public void Stop() => on = false;

    /// <summary>The most sampled types, heaviest first, as "type ≈ N KB".</summary>
    public string Top(int count) => string.Join("; ", bytesByType.OrderByDescending(p => p.Value).Take(count).Select(p => $"{p.Key} ≈ {p.Value / 1024} KB"));

    protected override void OnEventSourceCreated(EventSource source)
    {
        // the GC keyword at verbose level carries the allocation samples
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // the main thread's samples only (its thread id is the process id here)
        if (!on || e.OSThreadId != Environment.ProcessId || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int type = e.PayloadNames!.IndexOf("TypeName"), amount = e.PayloadNames.IndexOf("AllocationAmount64");
        if (type < 0) return;
        long bytes = amount >= 0 ? Convert.ToInt64(e.Payload[amount]) : 100 * 1024;
        bytesByType.AddOrUpdate(e.Payload[type] as string ?? "?", bytes, (_, b) => b + bytes);
    }
}
