namespace Vestra.Engine.Diagnostics;

/// <summary>Keeps records in memory so tests can read what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogRecord> _records = new();
    private readonly object _gate = new();

    public void Write(LogRecord record)
    {
        lock (_gate) _records.Add(record);
    }

    public IReadOnlyList<LogRecord> Records
    {
        get { lock (_gate) return _records.ToArray(); }
    }

    public IEnumerable<string> Messages(LogLevel level) => Records.Where(r => r.Level == level).Select(r => r.Message);

    public void Clear()
    {
        lock (_gate) _records.Clear();
    }
}
