using karvane.vestra;
using Vestra.Device.Installation;
using Vestra.Device.Scenarios;
using Vestra.Device.Tracking;
using Vestra.Engine.Hosting;
using Vestra.Engine.Platform;
using Vestra.Engine.Runtime;
using Vestra.Engine.Scene;

namespace Vestra.Bench.TryOn;

/// <summary>
/// A try-on as a host app runs it, for benchmarks: the simulated phone with a steady subject, the module
/// scene and command strings delivered to the kind's command component. Frames run at a fixed frame time,
/// so the tracker's timeline does not depend on how fast the machine draws.
/// </summary>
internal sealed class TryOnRig : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private IFramePainter? _frozenPainter;

    /// <param name="installDevice">Installs the phone itself (a real camera); null: the simulated phone with the kind's scenario.</param>
    public TryOnRig(EngineHost host, TryOnKind kind, Func<EngineContext, DeviceInstallation>? installDevice = null)
    {
        Host = host;
        Kind = kind;
        Application.SetPackagedDataPath(host.Context, PackagedDataFolder.DefaultPath);
        var previous = host.Context.MakeCurrent();
        try
        {
            _ = typeof(KXVestra).Assembly;
            var library = new ScenarioLibrary(Path.Combine(PackagedDataFolder.DefaultPath, "scenarios"));
            Device = installDevice?.Invoke(host.Context)
                ?? DeviceInstallation.Install(host.Context, new DeviceSettings { PositionNoiseMm = 0, RotationNoiseDegrees = 0 }, library.Load(kind.Scenario));
            // Catalog reads run on worker threads: headless frames take microseconds, so loading waits a little per frame.
            ModuleScene.Load([kind.CatalogPath], () => { host.RunFrame(FrameTime); Thread.Sleep(1); }, maxFrames: 6000);
            Command = SceneObject.Find(kind.CommandObject)?.GetComponent<KXVestraCommand>()
                ?? throw new InvalidOperationException($"The module scene has no '{kind.CommandObject}'.");
        }
        finally
        {
            EngineContext.Restore(previous);
        }
    }

    public EngineHost Host { get; }

    public TryOnKind Kind { get; }

    public DeviceInstallation Device { get; }

    public KXVestraCommand Command { get; }

    public static KXVestra? Controller => KXVestraCommandState.Current.Vestra;

    /// <summary>Delivers a command string as the host does; returns the frames it took to be carried out.</summary>
    public int Send(string command, params string[] parameters)
    {
        var routine = Command.StartRoutine(Command.NativeCommand(ModuleCommand.Json(command, true, parameters)));
        int frames = 0;
        while (!routine.IsDone)
        {
            if (++frames > 3000) throw new TimeoutException($"'{command}' did not finish in {frames} frames.");
            Host.RunFrame(FrameTime);
            // Asset reads finish on worker threads; a headless frame would otherwise spin through the limit.
            if (!routine.IsDone && frames > 20) Thread.Sleep(1);
        }
        return frames;
    }

    /// <summary>Catalog, load, product with its colour, start; then frames until the product is on the subject.</summary>
    /// <param name="beforeEachFrame">Runs before each frame of the wait for the product (a real camera's detections need real time).</param>
    public void Start(Action? beforeEachFrame = null)
    {
        Send("setCatalogPath", Kind.CatalogPath);
        Send("loadVestra");
        Send("setProduct", Kind.ProductKey, Kind.Colour);
        Send("startProcess", "false");
        FramesUntil(() =>
        {
            beforeEachFrame?.Invoke();
            return Controller?.Detected == true;
        }, 600);
        Frames(30);
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Host.RunFrame(FrameTime);
    }

    public int FramesUntil(Func<bool> condition, int limit)
    {
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return i;
            Host.RunFrame(FrameTime);
        }
        throw new TimeoutException($"The condition did not hold within {limit} frames.");
    }

    /// <summary>
    /// Stops the device from drawing new camera pictures (the last one stays in the camera texture): the
    /// camera's drawing is the simulated phone's work, not the try-on's, and a steady subject looks the same.
    /// </summary>
    public void FreezeCameraPicture()
    {
        _frozenPainter ??= Device.Surfaces.Painter;
        Device.Surfaces.Painter = null;
    }

    public void Dispose()
    {
        if (_frozenPainter != null) Device.Surfaces.Painter = _frozenPainter;
        Device.Dispose();
    }
}
