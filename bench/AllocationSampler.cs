/*
 * Listens to the runtime's event stream from construction on, adds up sampled amounts per type
 * name while On is set, and leaves the 25 largest totals for Print to write.
 */
using System.Diagnostics.Tracing;

namespace BattleSandbox.Bench;

/// <summary>Counts the runtime's allocation samples (one per ~100 KB) by type, to find what a frame allocates.</summary>
public sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, long> _bytes = new();
    public bool On;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick") || e.Payload is null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        int a = e.PayloadNames!.IndexOf("AllocationAmount64");
        if (i < 0) return;
        string name = e.Payload[i]?.ToString() ?? "?";
        // A sample with no amount field counts as 100,000 bytes, so two of them print as 195 KB.
        long amount = a >= 0 ? Convert.ToInt64(e.Payload[a]) : 100_000;
        // Events arrive on whichever thread allocates, so this read-and-add shares its lock with
        // Print.
        lock (_bytes) _bytes[name] = _bytes.GetValueOrDefault(name) + amount;
    }

    public void Print()
    {
        lock (_bytes)
            foreach (var (name, bytes) in _bytes.OrderByDescending(kv => kv.Value).Take(25))
                Console.WriteLine($"  alloc {bytes / 1024,8} KB  {name}");
    }
}
