using karvane.vestra;
using Vestra.App.Demo;
using Vestra.Device.Java;
using Vestra.Device.Scenarios;
using Vestra.Engine.Assets.Catalogs;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Platform;
using Vestra.Engine.Scene;

namespace Vestra.App.Cli;

/// <summary>What the commands that run the try-on share: logging, scenarios, the module scene with progress lines.</summary>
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

    /// <summary>The catalogs of every kind the app knows (its kind table), as paths below the packaged data folder.</summary>
    public static IReadOnlyList<string> KindCatalogs() => DemoKinds.All.Select(k => k.Catalog).Distinct(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Loads the module scene with the controller templates of <paramref name="catalogs"/>, one line through
    /// <paramref name="say"/> for every bundle fetched; <paramref name="step"/> runs one frame.
    /// </summary>
    public static void LoadModuleScene(IReadOnlyList<string> catalogs, Action step, Action<string> say)
    {
        ArgumentNullException.ThrowIfNull(say);
        // Templates name the module's components; they are looked up among the loaded assemblies.
        _ = typeof(KXVestra).Assembly;
        ReportBundles(say);
        // Catalog work runs on worker threads; each loading frame leaves them a moment.
        ModuleScene.Load(catalogs, () => { step(); Thread.Sleep(5); }, maxFrames: 6000);
    }

    /// <summary>Says every bundle the running engine's catalog opens from now on.</summary>
    public static void ReportBundles(Action<string> say)
    {
        ArgumentNullException.ThrowIfNull(say);
        AssetCatalog.Service.BundleOpened += bundle => say($"vestra: fetched bundle {bundle.Name} ({bundle.Size / 1024.0:0.#} KiB)");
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
