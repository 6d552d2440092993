using System.Diagnostics;
using System.Text.Json;
using Vestra.App;

namespace Vestra.App.Tests.HostLink;

/// <summary>
/// The `vestra` executable started as its own process, its standard streams held by the test. Every wait
/// has a time-out that fails the test with what was seen; disposing kills what is still running.
/// </summary>
internal sealed class VestraProcess : IDisposable
{
    /// <summary>Long enough for a loaded machine; a healthy run answers in a fraction of it.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private readonly Process _process;
    private readonly List<string> _errorLines = [];

    public VestraProcess(string arguments, IDictionary<string, string>? environment = null)
    {
        // The executable is built beside this test assembly (the test project references it).
        string app = typeof(AppMain).Assembly.Location;
        var start = new ProcessStartInfo("dotnet", $"\"{app}\" {arguments}")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment.Remove("VESTRA_HOST_TOKEN");
        if (environment != null)
            foreach (var (key, value) in environment) start.Environment[key] = value;
        _process = Process.Start(start) ?? throw new InvalidOperationException("vestra did not start.");
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_errorLines) _errorLines.Add(e.Data); };
        _process.BeginErrorReadLine();
    }

    public StreamWriter Input => _process.StandardInput;

    public bool HasExited => _process.HasExited;

    /// <summary>Sends the process SIGTERM, as a service manager stops it.</summary>
    public void Terminate()
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", $"-TERM {_process.Id}") { UseShellExecute = false })!;
        kill.WaitForExit();
    }

    /// <summary>Whether the process ends within <paramref name="time"/>.</summary>
    public bool ExitsWithin(TimeSpan time) => _process.WaitForExit(time);

    public string ErrorText
    {
        get { lock (_errorLines) return string.Join('\n', _errorLines); }
    }

    /// <summary>The next line of standard output; fails after <see cref="Patience"/> or at the end of output.</summary>
    public string ReadLine()
    {
        var read = _process.StandardOutput.ReadLineAsync();
        if (!read.Wait(Patience)) throw new TimeoutException("vestra wrote no line in time. Its errors:\n" + ErrorText);
        return read.Result ?? throw new EndOfStreamException("vestra's output ended. Its errors:\n" + ErrorText);
    }

    /// <summary>Every line of standard output to its end (the process's input closed first, so it does not wait for more).</summary>
    public List<string> ReadToEnd()
    {
        Input.Close();
        var lines = new List<string>();
        try
        {
            while (true) lines.Add(ReadLine());
        }
        catch (EndOfStreamException)
        {
        }
        return lines;
    }

    /// <summary>Reads standard output until a line starts with <paramref name="prefix"/>; returns that line.</summary>
    public string ReadLineStartingWith(string prefix)
    {
        while (true)
        {
            string line = ReadLine();
            if (line.StartsWith(prefix, StringComparison.Ordinal)) return line;
        }
    }

    public int WaitForExit()
    {
        if (!_process.WaitForExit(Patience)) throw new TimeoutException("vestra did not end in time. Its errors:\n" + ErrorText);
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }

    /// <summary>A delivery line for a command component, the command string written as the host writes it.</summary>
    public static string Command(string command, params string[] parameters) =>
        Vestra.App.HostLink.HostLinkLines.DeliveryLine("VestraEyewearCommand", Vestra.Session.ModuleCommand.Json(command, true, parameters));

    /// <summary>A notice line as "Method(arg, ...)", the two calls of a completion kept apart; base64 bytes as "bytes".</summary>
    public static string Describe(string line)
    {
        using var json = JsonDocument.Parse(line);
        var root = json.RootElement;
        if (root.TryGetProperty("error", out var error)) return "error: " + error.GetString();
        var args = root.GetProperty("args").EnumerateArray().Select(a => a.ValueKind switch
        {
            JsonValueKind.String => "bytes",
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            _ => a.GetRawText(),
        });
        return root.GetProperty("method").GetString() + "(" + string.Join(", ", args) + ")";
    }
}
