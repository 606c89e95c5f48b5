using System.Diagnostics.Tracing;

namespace Rapsheet.Bench;

/// <summary>
/// Listens to the runtime's allocation samples (one about every 100 KB allocated) and counts them by
/// type: where the garbage of a frame comes from, in proportion to its bytes.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, int> counts = new();
    private bool on;

    public bool On { get => on; set => on = value; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!on || e.EventName != "GCAllocationTick_V4" || e.Payload == null) return;
        var i = e.PayloadNames!.IndexOf("TypeName");
        if (i < 0) return;
        var name = e.Payload[i] as string ?? "?";
        lock (counts) counts[name] = counts.GetValueOrDefault(name) + 1;
    }

    public void Print()
    {
        lock (counts)
            foreach (var (name, n) in counts.OrderByDescending(p => p.Value).Take(25))
                Console.WriteLine($"  {n,5} samples  {name}");
    }
}
