/*
 * Log calls sinks synchronously, so an exception thrown here reaches the logging caller.
 */
namespace Vestra.Engine.Diagnostics;

public interface ILogSink
{
    void Write(LogRecord record);
}
