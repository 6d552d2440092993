/*
 * Runs one product kind's try-on in a window and returns an exit code. The settings are resolved
 * first (catalog, then camera, then window size), because the window and the session are both
 * built from them. One step delegate advances frames both while the session loads and in the main
 * loop, so an unattended run keeps its fixed frame time throughout. With a screenshot folder, two
 * event handlers write images and add their paths to a shared list, which is printed after the
 * loop.
 */
using Vestra.App.Cli;
using Vestra.App.RealCamera;
using Vestra.Device.RealCamera;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Imaging;
using Vestra.Session;
using Vestra.Session.Kinds;
using Vestra.Session.Timing;

namespace Vestra.App.Demo;

/// <summary>A kind's try-on in a window, the demo host going round the kind's products; unattended with screenshots.</summary>
public static class KindDemo
{
    /// <summary>
    /// Returns 0 after a completed run, 1 when the camera or session fails to start, 2 when the
    /// catalog has no product of this kind, and 3 when the window host cannot be created.
    /// </summary>
    public static int Run(ProductKind kind, DemoRunSettings settings)
    {
        ArgumentNullException.ThrowIfNull(kind);
        ArgumentNullException.ThrowIfNull(settings);
        var (window, scenarioName, frames, screenshots, logFile) = (settings.Window, settings.Scenario ?? kind.Scenario, settings.Frames, settings.Screenshots, settings.LogFile);
        if (settings.Catalog is { } catalog)
        {
            // The copy replaces only the product list, so the later product count and file names
            // follow the catalog given.
            kind = kind with { Products = Cli.CatalogOption.Products(catalog, kind.Name) };
            if (kind.Products.Count == 0)
            {
                Console.Error.WriteLine($"vestra demo: '{catalog}' lists no {kind.Name} product.");
                return 2;
            }
        }
        FrameSource? source = null;
        if (settings.Camera is { } camera)
        {
            try
            {
                source = camera.Open(kind.Name);
            }
            catch (CameraSourceException e)
            {
                Console.Error.WriteLine("vestra demo: " + e.Message);
                return 1;
            }
            if (!settings.SizeGiven)
            {
                var (w, h) = CameraChoice.WindowSize(source);
                window = window with { Width = w, Height = h };
            }
        }
        WindowHost host;
        try
        {
            host = new WindowHost(CommonOptions.HostOptions(window, kind.Title));
        }
        catch (EngineException e)
        {
            // No session has been given the source yet, so it is released here.
            source?.Dispose();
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
            TryOnSession session;
            try
            {
                // A real camera supplies the subject, so the scenario name is ignored and a still
                // scenario fills its place.
                var setup = source != null
                    ? AppRun.Setup(kind, Device.Scenarios.Scenario.Still(), step, Console.WriteLine, settings.Catalog) with { RealCamera = () => source }
                    : AppRun.Setup(kind, AppRun.LoadScenario(scenarioName), step, Console.WriteLine, settings.Catalog);
                session = new TryOnSession(host, setup);
            }
            catch (Exception e) when (e is EngineException or IOException or TimeoutException or ArgumentException or CameraSourceException)
            {
                Console.Error.WriteLine("vestra demo: " + e.Message);
                return 1;
            }
            // Declared inside the using block, so the session is disposed before the log and the
            // window host.
            using var ended = session;
            var demo = DemoHost.Attach(kind);
            AppRun.ApplyRenderScale(session.HostController, window.RenderScale);
            var written = new List<string>();
            if (screenshots != null)
            {
                Directory.CreateDirectory(screenshots);
                Console.WriteLine($"vestra: screenshots go to {screenshots}");
                demo.SecondsPerProduct = 2.5f;
                demo.CaptureOnSettle = true;
                demo.ProductSettled += index =>
                {
                    var path = Path.Combine(screenshots, $"{kind.Name}-{index + 1}-{ProductName(kind, index)}.png");
                    ScreenCapture.CaptureScreenshot(path, ok => { if (ok) written.Add(path); });
                };
                session.HostController.NoticeReceived += notice =>
                {
                    // Only a notice whose second argument is a byte array is saved; others are
                    // ignored.
                    if (notice.Method != "FireOnCaptureEvent" || notice.Arguments[1] is not byte[] jpeg) return;
                    var path = Path.Combine(screenshots, $"capture-{demo.ProductIndex + 1}-{ProductName(kind, demo.ProductIndex)}.jpg");
                    File.WriteAllBytes(path, jpeg);
                    written.Add(path);
                };
                // The frame budget allows three seconds beyond the tour: 4 products give 4 * 2.5 +
                // 3 = 13 seconds, or 390 frames at 1/30 second. An explicit frame count takes
                // precedence.
                int everyProduct = (int)MathF.Ceiling((kind.Products.Count * demo.SecondsPerProduct + 3f) / unattendedFrameTime);
                frames ??= everyProduct;
            }
            var timing = new FrameTimeSummary();
            int ran = 0;
            while (!host.ShouldClose && (frames == null || ran < frames))
            {
                step();
                RenderScaleSetting.Apply(window.RenderScale);
                timing.FrameDone();
                ran++;
                // The comparison is strict: with 4 products the run ends early only when the count
                // reaches 5, not when the fourth appears.
                if (screenshots != null && demo.ProductsShown > kind.Products.Count) break;
            }
            // This extra frame is not counted in the total; a screenshot callback that runs during
            // it still gets its path listed below.
            host.RunFrame(unattendedFrameTime);
            foreach (var path in written) Console.WriteLine($"vestra: wrote {path}");
            Console.WriteLine($"vestra: ran {ran} frames.");
            Console.WriteLine(timing.Describe());
        }
        return 0;
    }

    /// <summary>
    /// A negative index has no product to look up, so a capture at index -1 is named
    /// "capture-0-none.jpg".
    /// </summary>
    private static string ProductName(ProductKind kind, int index) =>
        index < 0 ? "none" : Path.GetFileNameWithoutExtension(kind.Products[index].Key);
}
