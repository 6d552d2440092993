using karvane.vestra;
using Vestra.Device.Installation;
using Vestra.Device.Java;
using Vestra.Device.RealCamera;
using Vestra.Device.RealCamera.Hands;
using Vestra.Device.Tracking;
using Vestra.Engine.Assets.Catalogs;
using Vestra.Engine.Hosting;
using Vestra.Engine.Platform;
using Vestra.Engine.Routines;
using Vestra.Engine.Runtime;
using Vestra.Engine.Scene;
using Vestra.Session.Kinds;

namespace Vestra.Session;

/// <summary>
/// A try-on as a host app runs it: the phone installed behind the platform layer (the simulated phone with
/// a subject moving through a scenario, a real camera, or only the host's controller class), the module
/// scene with the controller templates of its catalogs (or a demo scene), and command strings delivered to
/// the kind's command component. Every wait is counted in frames. The caller owns the engine host and keeps
/// its own part: a window loop, a host link, a capture script, measurements, test probes.
/// </summary>
public sealed class TryOnSession : IDisposable
{
    private const int FramesBeforePause = 20;

    private readonly DeviceInstallation? _device;
    private readonly Action _step;
    private readonly Action<CatalogBundle>? _bundleOpened;

    public TryOnSession(EngineHost host, SessionSetup setup)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(setup);
        Host = host;
        Setup = setup;
        _step = setup.Step ?? (() => host.RunFrame(setup.FrameTime));
        var context = host.Context;
        var previous = context.MakeCurrent();
        try
        {
            // The command components' shared state starts afresh on a reused host.
            context.Services.Remove<KXVestraCommandState>();
            context.Services.Remove<ModuleContent>();
            if (setup.DataFolder != null) Application.SetPackagedDataPath(context, setup.DataFolder);
            // Templates name the module's components; they are looked up among the loaded assemblies.
            _ = typeof(KXVestra).Assembly;
            if (setup.RealCamera != null)
            {
                if (!Kind.RealCamera) throw new ArgumentException($"The {Kind.Name} try-on cannot run on a real camera.", nameof(setup));
                // A real source goes in front of the tracker of the kind's family.
                var source = setup.RealCamera();
                _device = Kind.Family == TrackerFamily.Hand ? RealHandDevice.Install(context, source) : RealCameraDevice.Install(context, source);
                HostController = _device.Host;
            }
            else if (setup.Scenario != null)
            {
                _device = DeviceInstallation.Install(context, setup.DeviceSettings, setup.Scenario);
                HostController = _device.Host;
            }
            else
            {
                HostController = new HostController();
                (context.Services.Get<JavaVirtualMachine>() ?? JavaVirtualMachine.Install(context)).RegisterClass(HostController.Definition);
            }
            if (setup.Progress is { } say)
            {
                _bundleOpened = bundle => say($"fetched bundle {bundle.Name} ({bundle.Size / 1024.0:0.#} KiB)");
                AssetCatalog.Service.BundleOpened += _bundleOpened;
            }
            void LoadingFrame()
            {
                _step();
                if (setup.WorkerPause > TimeSpan.Zero) Thread.Sleep(setup.WorkerPause);
            }
            Roots = setup.DemoScene != null
                ? DemoScenes.Load(setup.DemoScene, LoadingFrame, setup.MaxFrames)
                : ModuleScene.Load(setup.ModuleCatalogs ?? [Catalog], LoadingFrame, setup.MaxFrames, setup.ContentOnFirstUse);
        }
        catch
        {
            Dispose();
            throw;
        }
        finally
        {
            EngineContext.Restore(previous ?? context);
        }
    }

    public SessionSetup Setup { get; }

    public EngineHost Host { get; }

    public EngineContext Context => Host.Context;

    public ProductKind Kind => Setup.Kind;

    /// <summary>The catalog "setCatalogPath" names.</summary>
    public string Catalog => Setup.Catalog ?? Kind.Catalog;

    /// <summary>The root objects of the scene the session opened.</summary>
    public IReadOnlyList<SceneObject> Roots { get; } = [];

    /// <summary>Whether a phone (simulated or with a real camera) is installed.</summary>
    public bool HasDevice => _device != null;

    /// <summary>The phone (a setup with a scenario or a real camera has one).</summary>
    public DeviceInstallation Device => _device ?? throw new InvalidOperationException("The session has no phone: its setup has no scenario and no camera.");

    /// <summary>The host's controller class that hears the module's notices.</summary>
    public HostController HostController { get; }

    /// <summary>The tracker that follows the session's kind on the phone.</summary>
    public SimulatedTracker Tracker => Device.Tracker(Kind.Tracker);

    /// <summary>The command component of the session's kind.</summary>
    public KXVestraCommand Command => CommandOf(Kind.Kind);

    /// <summary>The command component of a kind in the module scene.</summary>
    public static KXVestraCommand CommandOf(VestraProducts kind) =>
        SceneObject.Find(kind + "Command")?.GetComponent<KXVestraCommand>() ?? throw new InvalidOperationException("The module scene has no command component for " + kind + ".");

    /// <summary>The loaded try-on controller (shared by every command component), or null.</summary>
    public static KXVestra? Loaded => KXVestraCommandState.Current.Vestra;

    /// <summary>
    /// Delivers a command string to a component, as the host does (it queues behind the running command, and
    /// behind the load of the component's content on its first command); returns its routine.
    /// </summary>
    public static Routine Deliver(KXVestraCommand component, string json)
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.StartRoutine(ModuleContent.Command(component, json));
    }

    /// <summary>Sends a command (waiting for its completion notice) to the kind's component and runs frames until it is carried out; returns those frames.</summary>
    public int Send(string command, params string[] parameters) => SendJson(Command, ModuleCommand.Json(command, true, parameters));

    /// <summary>
    /// Sends a command as <see cref="Send"/> does and returns the completion code the host heard for it
    /// ("notifyFromOrvik"; 0 when it completed), or null when none came.
    /// </summary>
    public int? SendForCode(string command, params string[] parameters)
    {
        int? code = null;
        void Heard(HostNotice notice)
        {
            if (notice.Method == CompletionNotice && notice.Arguments.Count > 0 && notice.Arguments[0] is int value) code = value;
        }
        HostController.NoticeReceived += Heard;
        try
        {
            Send(command, parameters);
        }
        finally
        {
            HostController.NoticeReceived -= Heard;
        }
        return code;
    }

    /// <summary>The host's method that hears a command's completion code.</summary>
    public const string CompletionNotice = "notifyFromOrvik";

    /// <summary>Delivers a command string to the kind's component and runs frames until it is carried out; returns those frames.</summary>
    public int SendJson(string json) => SendJson(Command, json);

    public int SendJson(KXVestraCommand component, string json)
    {
        var routine = Deliver(component, json);
        return FramesUntil(() => routine.IsDone, Setup.MaxFrames, json);
    }

    /// <summary>Catalog, load, product with its colour, start: what a host sends to put a product on (by default the kind's lead product).</summary>
    public void Start(string? product = null, string? colour = null)
    {
        var lead = Kind.Products[0];
        Send("setCatalogPath", Catalog);
        Send("loadVestra");
        Send("setProduct", product ?? lead.Key, colour ?? (product == null ? lead.Colour : string.Empty));
        Send("startProcess", "false");
    }

    /// <summary>Runs one frame.</summary>
    public void Frame() => _step();

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) _step();
    }

    /// <summary>Runs frames until the condition holds (tested before each); returns how many it took, and fails after <paramref name="limit"/>.</summary>
    public int FramesUntil(Func<bool> condition, int limit = 120, string what = "The condition")
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (int frame = 0; ; frame++)
        {
            if (condition()) return frame;
            if (frame == limit) throw new TimeoutException($"{what} did not happen within {limit} frames.");
            _step();
            if (frame >= FramesBeforePause && Setup.WorkerPause > TimeSpan.Zero) Thread.Sleep(Setup.WorkerPause);
        }
    }

    public void Dispose()
    {
        if (_bundleOpened != null && Context.Services.Get<AssetCatalogService>() is { } catalog) catalog.BundleOpened -= _bundleOpened;
        _device?.Dispose();
    }
}
