namespace Vestra.Engine.Diagnostics;

/// <summary>
/// Keeps the most recent records in memory so tests and tools can read what was logged. Only the last
/// <see cref="Capacity"/> are kept, so a long run does not grow without end; <see cref="Dropped"/> counts the
/// older ones let go.
/// </summary>
public sealed class MemoryLogSink : ILogSink
{
    public const int DefaultCapacity = 1000;

    private readonly Queue<LogRecord> _records = new();
    private readonly object _gate = new();

    public MemoryLogSink(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Capacity = capacity;
    }

    public int Capacity { get; }

    /// <summary>Records let go to stay within <see cref="Capacity"/>.</summary>
    public long Dropped { get; private set; }

    public void Write(LogRecord record)
    {
        lock (_gate)
        {
            if (_records.Count == Capacity)
            {
                _records.Dequeue();
                Dropped++;
            }
            _records.Enqueue(record);
        }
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
