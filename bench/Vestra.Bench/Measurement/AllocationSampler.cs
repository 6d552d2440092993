using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Vestra.Bench.Measurement;

/// <summary>
/// Which types a run allocates, from the runtime's allocation ticks (one event about every 100 KB
/// allocated, naming the type that crossed the mark): enough to find what a steady frame still allocates.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly ConcurrentDictionary<string, int> _types = new();
    private bool _on;

    public void Start() => _on = true;

    public void Stop() => _on = false;

    public IEnumerable<(string Type, int Ticks)> Top(int count) =>
        _types.OrderByDescending(p => p.Value).Take(count).Select(p => (p.Key, p.Value));

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null || e.PayloadNames == null) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        if (i >= 0 && e.Payload[i] is string type) _types.AddOrUpdate(type, 1, (_, n) => n + 1);
    }
}
