using Vestra.Engine.Diagnostics;

namespace Vestra.App.Cli;

/// <summary>Writes every log line to standard error, for runs whose standard output carries the host link.</summary>
public sealed class ErrorStreamLogSink : ILogSink
{
    public void Write(LogRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        Console.Error.WriteLine(record.ToString());
    }
}
