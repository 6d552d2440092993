namespace Vestra.Engine.Diagnostics;

/// <summary>Appends every record to a text file; flushed per line so a crash keeps the tail.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly object _gate = new();

    public FileLogSink(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void Write(LogRecord record)
    {
        lock (_gate) _writer.WriteLine($"{DateTime.UtcNow:O} f{record.Frame} {record}");
    }

    public void Dispose()
    {
        lock (_gate) _writer.Dispose();
    }
}
