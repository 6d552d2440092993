namespace Vestra.Engine.Diagnostics;

/// <summary>One log line. <see cref="Exception"/> is set for exception-level records.</summary>
public sealed record LogRecord(LogLevel Level, string Message, Exception? Exception, int Frame)
{
    public override string ToString() => Level switch
    {
        LogLevel.Info => $"[info] {Message}",
        LogLevel.Error => $"[error] {Message}",
        _ => $"[exception] {Message}",
    };
}
