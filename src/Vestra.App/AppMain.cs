using Vestra.App.Demo;
using Vestra.App.RealCamera;
using Vestra.Device.RealCamera;
using Vestra.App.Validation;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Rendering;

namespace Vestra.App;

/// <summary>Entry of the `vestra` executable.</summary>
public static class AppMain
{
    private static string Usage => $"usage: vestra demo [{DemoKinds.Names}] [--scenario NAME | {CameraChoice.Usage}] [--frames N] [--screenshots DIR]";

    public static int Run(string[] args)
    {
        var command = args.Length > 0 ? args[0] : "demo";
        switch (command)
        {
            case "demo":
                return RunDemo(args.Skip(1).ToArray());
            case "capture":
                return PhotoCapture.Run(args.Skip(1).ToArray(), Console.Out, Console.Error);
            case "validate":
                return CatalogValidation.Run(args.Skip(1).ToArray(), Console.Out);
            case "--help":
            case "-h":
            case "help":
                Console.WriteLine(Usage);
                Console.WriteLine("       " + CatalogValidation.Usage["usage: ".Length..]);
                Console.WriteLine("       " + PhotoCapture.Usage["usage: ".Length..]);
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
        string scenario = "sway";
        var kind = DemoKinds.Default;
        CameraChoice? camera = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case var name when i == 0 && !name.StartsWith('-'):
                    if (args.Any(CameraChoice.IsOption) && CameraChoice.Refusal(name) is { } refusal)
                    {
                        Console.Error.WriteLine("vestra demo: " + refusal);
                        return 2;
                    }
                    if (DemoKinds.Find(name) is not { } chosen)
                    {
                        Console.Error.WriteLine($"vestra demo: unknown kind '{name}'; the kinds are {DemoKinds.Names.Replace("|", ", ", StringComparison.Ordinal)}. " + Usage);
                        return 2;
                    }
                    kind = chosen;
                    break;
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0:
                    frames = n;
                    i++;
                    break;
                case "--screenshots" when i + 1 < args.Length:
                    screenshots = Path.GetFullPath(args[++i]);
                    break;
                case "--scenario" when i + 1 < args.Length:
                    scenario = args[++i];
                    break;
                case var option when CameraChoice.IsOption(option):
                    try
                    {
                        camera = CameraChoice.Parse(args, ref i, camera);
                    }
                    catch (ArgumentException e)
                    {
                        Console.Error.WriteLine("vestra demo: " + e.Message + " " + Usage);
                        return 2;
                    }
                    break;
                default:
                    Console.Error.WriteLine($"vestra demo: unknown option '{args[i]}'. " + Usage);
                    return 2;
            }
        }

        FrameSource? source = null;
        if (camera != null)
        {
            try
            {
                source = camera.Open();
            }
            catch (CameraSourceException e)
            {
                Console.Error.WriteLine("vestra demo: " + e.Message);
                return 1;
            }
        }
        WindowHost host;
        try
        {
            var (width, height) = source != null ? CameraChoice.WindowSize(source) : (540, 960);
            host = new WindowHost(new WindowHostOptions { Title = kind.Title, Width = width, Height = height });
        }
        catch (EngineException e)
        {
            source?.Dispose();
            Console.Error.WriteLine("vestra: " + e.Message);
            return 3;
        }
        using (host)
        {
            Log.AddGlobalSink(new ConsoleLogSink());
            // Unattended runs (a screenshot folder) step a fixed frame time, so they show the same
            // moments however fast the virtual screen draws, and end once every product was shown.
            const float unattendedFrameTime = 1f / 30f;
            Action step = screenshots != null ? () => host.RunFrame(unattendedFrameTime) : host.Step;
            TryOnDemo demo;
            try
            {
                demo = TryOnDemo.Create(host, kind, scenario, step, source != null ? context => RealCameraDevice.Install(context, source) : null);
            }
            catch (Exception e) when (e is EngineException or IOException or TimeoutException or ArgumentException or CameraSourceException)
            {
                Console.Error.WriteLine("vestra demo: " + e.Message);
                return 1;
            }
            var written = new List<string>();
            if (screenshots != null)
            {
                Directory.CreateDirectory(screenshots);
                Console.WriteLine($"vestra: screenshots go to {screenshots}");
                demo.Host.SecondsPerProduct = 2.5f;
                demo.Host.CaptureOnSettle = true;
                demo.Host.ProductSettled += index =>
                {
                    var path = Path.Combine(screenshots, $"{kind.Name}-{index + 1}-{ProductName(kind, index)}.png");
                    ScreenCapture.CaptureScreenshot(path, ok => { if (ok) written.Add(path); });
                };
                demo.Device.Host.NoticeReceived += notice =>
                {
                    if (notice.Method != "FireOnCaptureEvent" || notice.Arguments[1] is not byte[] jpeg) return;
                    var path = Path.Combine(screenshots, $"capture-{demo.Host.ProductIndex + 1}-{ProductName(kind, demo.Host.ProductIndex)}.jpg");
                    File.WriteAllBytes(path, jpeg);
                    written.Add(path);
                };
                int everyProduct = (int)MathF.Ceiling((kind.Products.Count * demo.Host.SecondsPerProduct + 3f) / unattendedFrameTime);
                frames ??= everyProduct;
            }
            int ran = 0;
            while (!host.ShouldClose && (frames == null || ran < frames))
            {
                step();
                ran++;
                if (screenshots != null && demo.Host.ProductsShown > kind.Products.Count) break;
            }
            host.RunFrame(unattendedFrameTime);
            foreach (var path in written) Console.WriteLine($"vestra: wrote {path}");
            Console.WriteLine($"vestra: ran {ran} frames.");
        }
        return 0;
    }

    private static string ProductName(DemoKind kind, int index) =>
        index < 0 ? "none" : Path.GetFileNameWithoutExtension(kind.Products[index].Key);
}
