using Vestra.Engine.Runtime;

namespace Vestra.Engine.Diagnostics;

/// <summary>
/// The engine's log. Records go to the sinks of the running engine context (each host has its
/// own, so parallel tests do not see each other's lines) and to the process-wide sinks.
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> GlobalSinks = new();
    private static readonly object Gate = new();

    public static void AddGlobalSink(ILogSink sink)
    {
        lock (Gate) GlobalSinks.Add(sink);
    }

    public static void RemoveGlobalSink(ILogSink sink)
    {
        lock (Gate) GlobalSinks.Remove(sink);
    }

    public static void Info(string message) => Write(new LogRecord(LogLevel.Info, message, null, FrameNow()));

    public static void Error(string message) => Write(new LogRecord(LogLevel.Error, message, null, FrameNow()));

    /// <summary>Logs a failure with its class, message and stack.</summary>
    public static void Exception(Exception exception) =>
        Write(new LogRecord(LogLevel.Exception, exception.ToString(), exception, FrameNow()));

    private static int FrameNow() => EngineContext.Current?.Time.FrameCount ?? -1;

    private static void Write(LogRecord record)
    {
        var context = EngineContext.Current;
        if (context != null)
        {
            foreach (var sink in context.LogSinks) sink.Write(record);
        }
        ILogSink[] global;
        lock (Gate) global = GlobalSinks.ToArray();
        foreach (var sink in global) sink.Write(record);
    }
}
