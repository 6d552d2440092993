using Vestra.Engine.Diagnostics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Rendering;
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
                Console.WriteLine("usage: vestra demo [--frames N] [--screenshots DIR]");
                return 0;
            default:
                Console.Error.WriteLine($"vestra: unknown command '{command}'. Try 'vestra help'.");
                return 2;
        }
    }

    private static int RunDemo(string[] args)
    {
        int? frames = null;
        string? screenshots = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0:
                    frames = n;
                    i++;
                    break;
                case "--screenshots" when i + 1 < args.Length:
                    screenshots = Path.GetFullPath(args[++i]);
                    break;
                default:
                    Console.Error.WriteLine($"vestra demo: unknown option '{args[i]}'.");
                    return 2;
            }
        }
        // With a screenshot folder the run is unattended: stop after a fixed number of frames.
        if (screenshots != null) frames ??= 180;

        WindowHost host;
        try
        {
            host = new WindowHost(new WindowHostOptions { Title = "Vestra" });
        }
        catch (EngineException e)
        {
            Console.Error.WriteLine("vestra: " + e.Message);
            return 3;
        }
        using (host)
        {
            Log.AddGlobalSink(new ConsoleLogSink());
            var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
            var camera = cameraObject.AddComponent<Camera>();
            camera.BackgroundColor = new Color(0.12f, 0.12f, 0.14f, 1f);
            int ran = 0;
            while (!host.ShouldClose && (frames == null || ran < frames))
            {
                host.Step();
                ran++;
            }
            if (screenshots != null)
            {
                Directory.CreateDirectory(screenshots);
                var path = Path.Combine(screenshots, "demo.png");
                ScreenCapture.CaptureScreenshot(path);
                host.Step();
                Console.WriteLine($"vestra: screenshot written to {path}");
            }
            Console.WriteLine($"vestra: ran {ran} frames.");
        }
        return 0;
    }
}
