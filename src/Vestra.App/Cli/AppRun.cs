using karvane.vestra;
using Vestra.Device.Java;
using Vestra.Device.Scenarios;
using Vestra.Engine.Assets.Catalogs;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Platform;
using Vestra.Engine.Scene;
using Vestra.Session;
using Vestra.Session.Kinds;

namespace Vestra.App.Cli;

/// <summary>What the commands that run the try-on share: logging, scenarios, the session with progress lines, the render scale.</summary>
public static class AppRun
{
    /// <summary>
    /// Sends log lines to the console (all of them to standard error when <paramref name="errorStreamOnly"/>)
    /// and, with <paramref name="logFile"/>, to that file too. Dispose to take the sinks away.
    /// </summary>
    public static IDisposable StartLogging(string? logFile, bool errorStreamOnly = false)
    {
        ILogSink console = new TerminalLogSink(errorStreamOnly);
        Log.AddGlobalSink(console);
        FileLogSink? file = logFile != null ? new FileLogSink(logFile) : null;
        if (file != null) Log.AddGlobalSink(file);
        return new Sinks(console, file);
    }

    private sealed class Sinks(ILogSink console, FileLogSink? file) : IDisposable
    {
        public void Dispose()
        {
            Log.RemoveGlobalSink(console);
            if (file == null) return;
            Log.RemoveGlobalSink(file);
            file.Dispose();
        }
    }

    /// <summary>A scenario by name from the packaged scenarios, or from a JSON file when the value names one.</summary>
    public static Scenario LoadScenario(string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(value);
        if (value.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || value.Contains(Path.DirectorySeparatorChar) || value.Contains('/'))
        {
            string path = Path.GetFullPath(value);
            if (!File.Exists(path)) throw new FileNotFoundException($"There is no scenario file '{path}'.", path);
            return ScenarioLibrary.Parse(File.ReadAllText(path), Path.GetFileNameWithoutExtension(path), path);
        }
        return new ScenarioLibrary(Path.Combine(Application.PackagedDataPath, "scenarios")).Load(value);
    }

    /// <summary>
    /// The session the windowed commands run: the simulated phone in front of <paramref name="scenario"/>,
    /// every kind's controller template in the module scene (as in a host's app), <paramref name="step"/>
    /// running each frame, and a line through <paramref name="say"/> for every bundle fetched.
    /// </summary>
    /// <param name="catalog">A catalog file on disk that the app loads beside the kinds' own (its products are the kind's).</param>
    public static SessionSetup Setup(ProductKind kind, Scenario scenario, Action step, Action<string> say, string? catalog = null)
    {
        ArgumentNullException.ThrowIfNull(say);
        return new SessionSetup
        {
            Kind = kind,
            ModuleCatalogs = catalog != null ? [.. ProductKinds.Catalogs, catalog] : ProductKinds.Catalogs,
            Scenario = scenario,
            Step = step,
            MaxFrames = 6000,
            // Catalog work runs on worker threads; each loading frame leaves them a moment.
            WorkerPause = TimeSpan.FromMilliseconds(5),
            Progress = line => say("vestra: " + line),
        };
    }

    /// <summary>
    /// Gives every try-on controller the host loads the render scale <paramref name="scale"/> (null keeps the
    /// try-on's own default), as soon as its load is announced.
    /// </summary>
    public static void ApplyRenderScale(HostController host, float? scale)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (scale is not { } s) return;
        host.NoticeReceived += notice =>
        {
            if (notice.Method != "FireOnLoadedEvent") return;
            foreach (var kind in Enum.GetValues<VestraProducts>())
                if (SceneObject.Find(kind.ToString())?.GetComponent<KXVestra>() is { } controller) controller.RenderScale = s;
        };
    }
}
