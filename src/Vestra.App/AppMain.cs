using Vestra.Engine.Diagnostics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Scene;

namespace Vestra.App;

/// <summary>Entry of the `vestra` executable.</summary>
public static class AppMain
{
    public static int Run(string[] args)
    {
        var command = args.Length > 0 ? args[0] : "demo";
        switch (command)
        {
            case "demo":
                return RunDemo(args.Skip(1).ToArray());
            case "--help":
            case "-h":
            case "help":
                Console.WriteLine("usage: vestra demo [--frames N]");
                return 0;
            default:
                Console.Error.WriteLine($"vestra: unknown command '{command}'. Try 'vestra help'.");
                return 2;
        }
    }

    private static int RunDemo(string[] args)
    {
        int frames = 120;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0)
            {
                frames = n;
                i++;
            }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("vestra: no display found (DISPLAY is not set). Run it under a virtual screen: xvfb-run -a dotnet run --project src/Vestra.App -- demo");
            return 3;
        }
        using var host = new HeadlessHost();
        Log.AddGlobalSink(new ConsoleLogSink());
        _ = new SceneObject("DemoRoot");
        host.RunFrames(frames);
        Console.WriteLine($"vestra: ran {frames} frames of an empty scene.");
        return 0;
    }
}
