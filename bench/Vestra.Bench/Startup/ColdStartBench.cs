using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Vestra.Bench.Headless;
using Vestra.Bench.Measurement;

namespace Vestra.Bench.Startup;

/// <summary>
/// Cold start: `dotnet vestra.dll host` in a window, timed from the process start to the "FireOnInitializedEvent"
/// line on its standard output, and on to the first "FireOnLoadedEvent" after the host writes "setCatalogPath"
/// and "loadVestra" for eyewear the moment it hears initialized; against a bare Raylib-cs program started the same
/// way (`dotnet NAME.dll W H`) that opens a window of the same size and says so after its first frame. The two
/// alternate, several rounds, so both see the same load. Needs a display (xvfb-run).
/// </summary>
internal static class ColdStartBench
{
    public static int Run(BenchArgs args)
    {
        int rounds = args.Int("--rounds", 10);
        string size = args.Text("--size", "540x960");
        // Another build of the executable (the one before a change, say) in place of the one built beside the bench.
        string vestra = args.Text("--vestra", HostLines.Executable);
        string[] wh = size.Split('x');
        if (wh.Length != 2) throw new ArgumentException("--size needs WIDTHxHEIGHT");
        var bare = new Samples();
        var initialized = new Samples();
        var loaded = new Samples();
        var ratios = new RatioSeries();
        // One unmeasured start of each first: the disk cache then holds both programs' files.
        Bare(wh);
        Host(vestra, size);
        for (int round = 0; round < rounds; round++)
        {
            double b = Bare(wh);
            var (i, l) = Host(vestra, size);
            bare.Add(b);
            initialized.Add(i);
            loaded.Add(l);
            ratios.Add(i, b);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round {round + 1}: bare window {b:0} ms, host initialized {i:0} ms, loaded {l:0} ms"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ROW | start to \"FireOnInitializedEvent\" (`vestra host`, {size}) | bare Raylib-cs window to its first frame: {bare.Median:0} ms | {initialized.Median:0} ms | {initialized.Median / bare.Median:0.00} (rounds {ratios.Min:0.00} to {ratios.Max:0.00}) |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ROW | start to the first \"FireOnLoadedEvent\" (eyewear) | bare Raylib-cs window to its first frame: {bare.Median:0} ms | {loaded.Median:0} ms | {loaded.Median / bare.Median:0.00} |"));
        return 0;
    }

    private static string BareWindow =>
        typeof(ColdStartBench).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "BareWindowExecutable")?.Value
        ?? throw new InvalidOperationException("The bench was built without the bare window's path.");

    private static double Bare(string[] size)
    {
        var clock = Stopwatch.StartNew();
        using var process = Start(BareWindow, size[0], size[1]);
        string? line = process.StandardOutput.ReadLine();
        double ms = clock.Elapsed.TotalMilliseconds;
        if (line != "first frame") throw new InvalidOperationException("The bare window did not draw its first frame: " + process.StandardError.ReadToEnd());
        End(process);
        return ms;
    }

    private static (double Initialized, double Loaded) Host(string vestra, string size)
    {
        var clock = Stopwatch.StartNew();
        using var process = Start(vestra, "host", "--size", size, "--no-vsync");
        // Standard error is drained so the host never blocks on it.
        _ = process.StandardError.ReadToEndAsync();
        double initialized = double.NaN;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (double.IsNaN(initialized) && line.Contains("\"FireOnInitializedEvent\"", StringComparison.Ordinal))
            {
                initialized = clock.Elapsed.TotalMilliseconds;
                process.StandardInput.WriteLine(HostLines.Delivery("VestraEyewearCommand", """{"command":"setCatalogPath","wait":true,"paramList":["catalogs/eyewear.json"]}"""));
                process.StandardInput.WriteLine(HostLines.Delivery("VestraEyewearCommand", """{"command":"loadVestra","wait":true,"paramList":[]}"""));
                process.StandardInput.Flush();
            }
            else if (line.Contains("\"FireOnLoadedEvent\"", StringComparison.Ordinal))
            {
                double loaded = clock.Elapsed.TotalMilliseconds;
                End(process);
                return (initialized, loaded);
            }
        }
        throw new InvalidOperationException($"`vestra host` ended (code {(process.HasExited ? process.ExitCode : -1)}) before it announced the loaded try-on.");
    }

    private static Process Start(string dll, params string[] arguments)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        foreach (var a in arguments) info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start.");
    }

    /// <summary>Ends a program by closing its standard input, as a host app going away does.</summary>
    private static void End(Process process)
    {
        process.StandardInput.Close();
        if (!process.WaitForExit(10_000)) process.Kill(entireProcessTree: true);
    }
}
