/*
 * Sends Info to standard output and other levels to standard error, with one lock shared by all
 * instances.
 */
namespace Vestra.Engine.Diagnostics;

public sealed class ConsoleLogSink : ILogSink
{
    private static readonly object Gate = new();

    public void Write(LogRecord record)
    {
        lock (Gate)
        {
            var writer = record.Level == LogLevel.Info ? Console.Out : Console.Error;
            writer.WriteLine(record.ToString());
        }
    }
}
