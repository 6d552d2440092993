/*
 * Shows one product file in a window until the window closes or the frame limit is reached. Run
 * opens the window, a temporary work folder and the log, makes the window's engine context current
 * and hands over to RunIn. RunIn builds the session, puts TryHost and TryProblemsOverlay on one
 * scene object and steps the frames. TryHost loads and watches the file inside those frames, and
 * the loop copies its state to the overlay before each one. The exit code is 3 without a window, 1
 * when the session cannot start and 0 once the loop has ended.
 */
using Vestra.App.Cli;
using Vestra.App.Demo;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Imaging;
using Vestra.Engine.Runtime;
using Vestra.Engine.Scene;
using Vestra.Engine.Timing;
using Vestra.Session;
using Vestra.Session.Kinds;
using Vestra.Session.Timing;

namespace Vestra.App.Try;

/// <summary>`vestra try`: one product file on the simulated phone in a window, shown again whenever the file changes.</summary>
public static class TryRun
{
    /// <summary>With screenshots, each version is shot this long after it is on show.</summary>
    private const float SecondsBeforeScreenshot = 1f;
    private const float UnattendedFrameTime = 1f / 30f;

    public static int Run(ProductFile file, ProductKind kind, DemoRunSettings settings)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(kind);
        ArgumentNullException.ThrowIfNull(settings);
        WindowHost host;
        try
        {
            host = new WindowHost(CommonOptions.HostOptions(settings.Window, $"Vestra try: {file.Name}"));
        }
        catch (EngineException e)
        {
            Console.Error.WriteLine($"vestra try: {e.Message} Run it under a virtual screen (xvfb-run) when there is no display.");
            return 3;
        }
        string work = Directory.CreateTempSubdirectory("vestra-try-").FullName;
        using (host)
        using (AppRun.StartLogging(settings.LogFile))
        {
            var previous = host.Context.MakeCurrent();
            try
            {
                return RunIn(host, file, kind, settings, work);
            }
            finally
            {
                // RunIn has disposed the session by now, so the catalogs in the work folder are
                // deleted only after their user has ended.
                EngineContext.Restore(previous);
                // An IOException here leaves the folder behind and keeps the exit code.
                try { Directory.Delete(work, recursive: true); }
                catch (IOException) { }
            }
        }
    }

    private static int RunIn(WindowHost host, ProductFile file, ProductKind kind, DemoRunSettings settings, string work)
    {
        string? screenshots = settings.Screenshots;
        // The session's setup gets this same delegate, so loading and the loop below advance time
        // alike: by a fixed 1/30 s with screenshots, by host.Step without.
        Action step = screenshots != null ? () => host.RunFrame(UnattendedFrameTime) : host.Step;
        TryOnSession session;
        try
        {
            session = new TryOnSession(host, AppRun.Setup(kind, AppRun.LoadScenario(settings.Scenario ?? kind.Scenario), step, Console.WriteLine));
        }
        catch (Exception e) when (e is EngineException or IOException or TimeoutException or ArgumentException)
        {
            Console.Error.WriteLine("vestra try: " + e.Message);
            return 1;
        }
        using var ended = session;
        AppRun.ApplyRenderScale(session.HostController, settings.Window.RenderScale);
        var objects = new SceneObject("Try host");
        var overlay = objects.AddComponent<TryProblemsOverlay>();
        overlay.Title = $"{file.Name}: loading";
        var tryHost = objects.AddComponent<TryHost>();
        // These must be set before the first frame, since TryHost.Start throws on a null File or
        // Controller.
        tryHost.File = file;
        tryHost.Kind = kind.Kind;
        tryHost.KindFolder = kind.Name;
        tryHost.WorkFolder = work;
        tryHost.Controller = session.HostController;
        tryHost.Say = Console.WriteLine;

        // A screenshot of each version once it has been on the face (or its problems on screen) for a moment.
        var shootAt = new Dictionary<int, float>();
        // VersionChecked is also raised for a version that could not be shown, so its problems get
        // a picture too. A version checked at 12.0 s is shot in the first pass at or after 13.0 s.
        tryHost.VersionChecked += version => shootAt[version] = Time.UnscaledTimeSinceStart + SecondsBeforeScreenshot;
        if (screenshots != null)
        {
            Directory.CreateDirectory(screenshots);
            Console.WriteLine($"vestra try: screenshots go to {screenshots}");
        }
        Console.WriteLine($"vestra try: watching {file.Path}; export it again to see the new version");

        var timing = new FrameTimeSummary();
        int ran = 0;
        while (!host.ShouldClose && (settings.Frames == null || ran < settings.Frames))
        {
            // Version rises as soon as a reload begins, ShownVersion only on success: while
            // version 3 loads or after it fails, the title reads "version 2 (version 3 not
            // shown)".
            overlay.Title = tryHost.ShownVersion > 0
                ? $"{file.Name}, version {tryHost.ShownVersion}" + (tryHost.Version != tryHost.ShownVersion ? $" (version {tryHost.Version} not shown)" : "")
                : $"{file.Name}: " + (tryHost.Version == 0 ? "loading" : "not shown");
            overlay.Problems = tryHost.Problems;
            step();
            RenderScaleSetting.Apply(settings.Window.RenderScale);
            timing.FrameDone();
            ran++;
            if (screenshots == null) continue;
            // The copy lets entries be removed inside the loop.
            foreach (var (version, at) in shootAt.ToArray())
            {
                if (Time.UnscaledTimeSinceStart < at) continue;
                shootAt.Remove(version);
                string path = Path.Combine(screenshots, $"try-{version}.png");
                ScreenCapture.CaptureScreenshot(path, ok => Console.WriteLine(ok ? $"vestra try: wrote {path}" : $"vestra try: could not write {path}"));
            }
        }
        // One more frame after the last pass's screenshot request, counted in neither ran nor the
        // timing.
        host.RunFrame(UnattendedFrameTime);
        Console.WriteLine($"vestra try: ran {ran} frames.");
        Console.WriteLine(timing.Describe());
        return 0;
    }
}
