using System.Diagnostics.Tracing;

namespace Brakmoor.Bench;

/// <summary>
/// Listens to the runtime's allocation ticks (one about every 100 KB allocated) and counts them by type, to show which
/// types a benchmark's garbage is made of.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, long> _bytes = new(StringComparer.Ordinal);
    private volatile bool _on;

    public void Start() => _on = true;
    public void Stop() => _on = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        var name = e.PayloadNames!.IndexOf("TypeName") is var t and >= 0 ? e.Payload[t] as string ?? "?" : "?";
        var amount = e.PayloadNames.IndexOf("AllocationAmount64") is var a and >= 0 ? Convert.ToInt64(e.Payload[a]) : 100_000L;
        lock (_bytes) _bytes[name] = _bytes.GetValueOrDefault(name) + amount;
    }

    /// <summary>The types with the most sampled bytes, largest first.</summary>
    public void Print(int top, TextWriter to)
    {
        lock (_bytes)
        {
            var total = Math.Max(1L, _bytes.Values.Sum());
            foreach (var (name, bytes) in _bytes.OrderByDescending(kv => kv.Value).Take(top))
                to.WriteLine($"  {bytes * 100.0 / total,5:0.0} %  {name}");
        }
    }
}
