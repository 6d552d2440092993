using System.CommandLine;
using Vestra.App.Demo;
using Vestra.App.Timing;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Rendering;

namespace Vestra.App.Cli;

/// <summary>`vestra demo [KIND]`: a try-on of one kind in a window, going round the kind's products.</summary>
public static class DemoCommand
{
    public static Command Create()
    {
        var kindArgument = new Argument<string>("KIND")
        {
            Description = $"The product kind to try on: {DemoKinds.Names.Replace("|", ", ", StringComparison.Ordinal)}.",
            DefaultValueFactory = _ => DemoKinds.Default.Name,
        };
        kindArgument.Validators.Add(result =>
        {
            string name = result.Tokens.Count > 0 ? result.Tokens[0].Value : DemoKinds.Default.Name;
            if (DemoKinds.Find(name) == null)
                result.AddError($"unknown kind '{name}'; the kinds are {DemoKinds.Names.Replace("|", ", ", StringComparison.Ordinal)}.");
        });
        var size = CommonOptions.Size();
        var scenario = CommonOptions.Scenario();
        var frames = CommonOptions.Frames("Stop after this many frames (default: until the window is closed, or once every product was shown with --screenshots).");
        var screenshots = CommonOptions.Screenshots();
        var log = CommonOptions.LogFile();
        var noVSync = CommonOptions.NoVSync();
        var command = new Command("demo", "Try a product kind on the simulated phone in a window: the demo goes round the kind's products.")
        {
            kindArgument, size, scenario, frames, screenshots, log, noVSync,
        };
        command.SetAction(parse => Run(
            DemoKinds.Find(parse.GetValue(kindArgument)!)!,
            CommonOptions.Window(parse, size, noVSync),
            parse.GetValue(scenario)!,
            parse.GetValue(frames),
            parse.GetValue(screenshots) is { } dir ? Path.GetFullPath(dir) : null,
            parse.GetValue(log)));
        return command;
    }

    private static int Run(DemoKind kind, WindowRunOptions window, string scenarioName, int? frames, string? screenshots, string? logFile)
    {
        WindowHost host;
        try
        {
            host = new WindowHost(new WindowHostOptions { Title = kind.Title, Width = window.Width, Height = window.Height, VSync = window.VSync });
        }
        catch (EngineException e)
        {
            Console.Error.WriteLine("vestra: " + e.Message);
            return 3;
        }
        using (host)
        using (AppRun.StartLogging(logFile))
        {
            // Unattended runs (a screenshot folder) step a fixed frame time, so they show the same
            // moments however fast the virtual screen draws, and end once every product was shown.
            const float unattendedFrameTime = 1f / 30f;
            Action step = screenshots != null ? () => host.RunFrame(unattendedFrameTime) : host.Step;
            TryOnDemo demo;
            try
            {
                demo = TryOnDemo.Create(host, kind, AppRun.LoadScenario(scenarioName), step);
            }
            catch (Exception e) when (e is EngineException or IOException or TimeoutException or ArgumentException)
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
            var timing = new FrameTimeSummary();
            int ran = 0;
            while (!host.ShouldClose && (frames == null || ran < frames))
            {
                step();
                timing.FrameDone();
                ran++;
                if (screenshots != null && demo.Host.ProductsShown > kind.Products.Count) break;
            }
            host.RunFrame(unattendedFrameTime);
            foreach (var path in written) Console.WriteLine($"vestra: wrote {path}");
            Console.WriteLine($"vestra: ran {ran} frames.");
            Console.WriteLine(timing.Describe());
        }
        return 0;
    }

    private static string ProductName(DemoKind kind, int index) =>
        index < 0 ? "none" : Path.GetFileNameWithoutExtension(kind.Products[index].Key);
}
