using Vestra.App.Cli;
using Vestra.App.Timing;
using Vestra.Device.Installation;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Input;
using Vestra.Engine.Rendering.Imaging;
using Vestra.Engine.Runtime;
using Vestra.Engine.Scene;

namespace Vestra.App.Demo;

/// <summary>
/// A demo panel scene in a window, on the simulated phone: the panel's buttons (or their keys) drive the
/// try-on. Unattended (a screenshot folder) the run clicks the panel's buttons itself: Open and Start, then every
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
            host = new WindowHost(new WindowHostOptions { Title = $"Vestra {name} demo panel", Width = window.Width, Height = window.Height, VSync = window.VSync });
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
                return RunIn(host, scene, scenarioName ?? "sway", frames, screenshots, name);
            }
            finally
            {
                EngineContext.Restore(previous);
            }
        }
    }

    private static int RunIn(WindowHost host, string scene, string scenarioName, int? frames, string? screenshots, string name)
    {
        Action step = screenshots != null ? () => host.RunFrame(UnattendedFrameTime) : host.Step;
        DeviceInstallation device;
        try
        {
            // The module's panels find the phone behind the platform layer, as on a device.
            _ = typeof(karvane.vestra.KXVestra).Assembly;
            device = DeviceInstallation.Install(host.Context, scenario: AppRun.LoadScenario(scenarioName));
        }
        catch (Exception e) when (e is EngineException or IOException or ArgumentException)
        {
            Console.Error.WriteLine("vestra demo: " + e.Message);
            return 1;
        }
        using (device)
        {
            try
            {
                VestraDemoScenes.Load(scene, () => { step(); Thread.Sleep(5); }, maxFrames: 6000);
            }
            catch (Exception e) when (e is EngineException or IOException or TimeoutException or Vestra.Engine.Assets.AssetException)
            {
                Console.Error.WriteLine("vestra demo: " + e.Message);
                return 1;
            }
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
    /// The unattended run's clicks, where a user would click: Open and Start once the panel stands, then at
    /// every step a screenshot and the next product (on the ring panel also the next hand picture).
    /// </summary>
    private static void Tour(WindowHost host, int frame, int framesPerStep, string stem, List<string> written)
    {
        if (frame == framesPerStep / 4) Click(host, KeyCode.O);
        if (frame == framesPerStep / 2) Click(host, KeyCode.S);
        if (frame == 0 || frame % framesPerStep != 0) return;
        string path = $"{stem}-{frame / framesPerStep}.png";
        ScreenCapture.CaptureScreenshot(path, ok => { if (ok) written.Add(path); });
        Click(host, KeyCode.N);
        Click(host, KeyCode.I);
    }

    /// <summary>Clicks the active panel's button whose key is <paramref name="key"/>, if it has one.</summary>
    private static void Click(WindowHost host, KeyCode key)
    {
        foreach (var buttons in SceneObject.FindComponents<VestraDemoButtons>())
        {
            var button = buttons.m_buttons.FirstOrDefault(b => b.m_key == key);
            if (button == null) continue;
            var at = buttons.ButtonRect(button.m_label).Center;
            host.Context.Input.QueueClick(at.X, at.Y);
            return;
        }
    }
}
