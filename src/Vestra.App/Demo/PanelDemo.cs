using Vestra.App.Cli;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Input;
using Vestra.Engine.Rendering.Imaging;
using Vestra.Engine.Runtime;
using Vestra.Engine.Scene;
using Vestra.Session;
using Vestra.Session.Timing;

namespace Vestra.App.Demo;

/// <summary>
/// A demo panel scene in a window, on the simulated phone: the panel's buttons (or their keys) drive the
/// try-on. Unattended (a screenshot folder) the run presses the panel's keys itself: Open, Start and the first product, then every
/// few seconds a screenshot and the next product (and, on the ring panel, the next hand picture).
/// </summary>
public static class PanelDemo
{
    private const float UnattendedFrameTime = 1f / 30f;
    private const float SecondsPerStep = 2.5f;
    private const int UnattendedSteps = 4;

    public static int Run(string name, string scene, DemoRunSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var (window, scenarioName, frames, screenshots, logFile) = (settings.Window, settings.Scenario, settings.Frames, settings.Screenshots, settings.LogFile);
        WindowHost host;
        try
        {
            host = new WindowHost(CommonOptions.HostOptions(window, $"Vestra {name} demo panel"));
        }
        catch (EngineException e)
        {
            Console.Error.WriteLine("vestra: " + e.Message);
            return 3;
        }
        using (host)
        using (AppRun.StartLogging(logFile))
        {
            var previous = host.Context.MakeCurrent();
            try
            {
                return RunIn(host, scene, scenarioName ?? "sway", frames, screenshots, name, window.RenderScale);
            }
            finally
            {
                EngineContext.Restore(previous);
            }
        }
    }

    private static int RunIn(WindowHost host, string scene, string scenarioName, int? frames, string? screenshots, string name, float? renderScale)
    {
        Action step = screenshots != null ? () => host.RunFrame(UnattendedFrameTime) : host.Step;
        TryOnSession session;
        try
        {
            // The module's panels find the phone behind the platform layer, as on a device.
            session = new TryOnSession(host, new SessionSetup
            {
                Scenario = AppRun.LoadScenario(scenarioName),
                DemoScene = scene,
                Step = step,
                MaxFrames = 6000,
                WorkerPause = TimeSpan.FromMilliseconds(5),
            });
        }
        catch (Exception e) when (e is EngineException or IOException or ArgumentException or TimeoutException or Vestra.Engine.Assets.AssetException)
        {
            Console.Error.WriteLine("vestra demo: " + e.Message);
            return 1;
        }
        using (session)
        {
            // The buttons start folded at the screen's edge (Tab shows them), so they cover none of the subject.
            foreach (var buttons in SceneObject.FindComponents<VestraDemoButtons>(includeInactive: true)) buttons.m_folded = true;
            var written = new List<string>();
            if (screenshots != null)
            {
                Directory.CreateDirectory(screenshots);
                Console.WriteLine($"vestra: screenshots go to {screenshots}");
                frames ??= (int)MathF.Ceiling((UnattendedSteps * SecondsPerStep + 2f) / UnattendedFrameTime);
            }
            int framesPerStep = (int)(SecondsPerStep / UnattendedFrameTime);
            var timing = new FrameTimeSummary();
            int ran = 0;
            while (!host.ShouldClose && (frames == null || ran < frames))
            {
                if (screenshots != null) Tour(host, ran, framesPerStep, Path.Combine(screenshots, name), written);
                step();
                RenderScaleSetting.ApplyToScene(renderScale);
                timing.FrameDone();
                ran++;
            }
            host.RunFrame(UnattendedFrameTime);
            foreach (var path in written) Console.WriteLine($"vestra: wrote {path}");
            Console.WriteLine($"vestra: ran {ran} frames.");
            Console.WriteLine(timing.Describe());
        }
        return 0;
    }

    /// <summary>
    /// The unattended run's key presses, as a user would press them: Open, Start and the first product once the panel stands, then at
    /// every step a screenshot and the next product (on the ring panel also the next hand picture).
    /// </summary>
    private static void Tour(WindowHost host, int frame, int framesPerStep, string stem, List<string> written)
    {
        if (frame == framesPerStep / 4) Click(host, KeyCode.O);
        if (frame == framesPerStep / 2) Click(host, KeyCode.S);
        // Start selects nothing on a panel just opened; the first product goes on before the first screenshot.
        if (frame == framesPerStep * 3 / 4) Click(host, KeyCode.N);
        if (frame == 0 || frame % framesPerStep != 0) return;
        string path = $"{stem}-{frame / framesPerStep}.png";
        ScreenCapture.CaptureScreenshot(path, ok => { if (ok) written.Add(path); });
        Click(host, KeyCode.N);
        Click(host, KeyCode.I);
    }

    /// <summary>Presses the key of a button of the active panel, as a user does while the buttons are folded away.</summary>
    private static void Click(WindowHost host, KeyCode key) => host.Context.Input.QueueKeyPress(key);
}
