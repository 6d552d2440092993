using Vestra.Engine.Diagnostics;

namespace Vestra.App.Cli;

/// <summary>
/// Log lines in the terminal: info to standard output, the rest to standard error (everything to standard
/// error when standard output carries the host link). The module writes a few purely diagnostic lines at
/// error level ("StartProcess()" when a demo panel starts, "fadeIn" and "fadeOut" after a fade); they keep
/// that level in log files and in memory, but the terminal shows them as "[note]", so a normal run shows no error.
/// </summary>
public sealed class TerminalLogSink(bool errorStreamOnly) : ILogSink
{
    private static readonly HashSet<string> DiagnosticLines = new(StringComparer.Ordinal) { "StartProcess()", "fadeIn", "fadeOut" };
    private static readonly object Gate = new();

    public void Write(LogRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        bool diagnostic = record.Level == LogLevel.Error && DiagnosticLines.Contains(record.Message);
        string line = diagnostic ? "[note] " + record.Message : record.ToString();
        lock (Gate)
        {
            var writer = errorStreamOnly || (record.Level != LogLevel.Info && !diagnostic) ? Console.Error : Console.Out;
            writer.WriteLine(line);
        }
    }
}
