using karvane.vestra;
using Vestra.Device.Installation;
using Vestra.Device.RealCamera;
using Vestra.Device.Scenarios;
using Vestra.Device.Tracking;
using Vestra.Engine.Hosting;
using Vestra.Engine.Platform;
using Vestra.Engine.Runtime;
using Vestra.Engine.Scene;
using Vestra.Session;
using Vestra.Session.Kinds;

namespace Vestra.Bench.TryOn;

/// <summary>
/// A try-on session for benchmarks: the quiet phone with the kind's steady subject (or a real camera), the
/// module scene with the kind's template, and its lead product put on. Frames run at a fixed frame time, so
/// the tracker's timeline does not depend on how fast the machine draws.
/// </summary>
internal sealed class TryOnRig : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly TryOnSession _session;
    private IFramePainter? _frozenPainter;

    /// <param name="realCamera">A real camera in front of the phone instead of the kind's steady subject.</param>
    public TryOnRig(EngineHost host, ProductKind kind, Func<FrameSource>? realCamera = null)
    {
        Kind = kind;
        _session = new TryOnSession(host, new SessionSetup
        {
            Kind = kind,
            DataFolder = PackagedDataFolder.DefaultPath,
            Scenario = realCamera == null ? new ScenarioLibrary(Path.Combine(PackagedDataFolder.DefaultPath, "scenarios")).Load(kind.SteadyScenario) : null,
            DeviceSettings = DeviceSettings.Quiet,
            RealCamera = realCamera,
            FrameTime = FrameTime,
            MaxFrames = 6000,
            // Catalog reads run on worker threads: headless frames take microseconds, so waits leave them a moment.
            WorkerPause = TimeSpan.FromMilliseconds(1),
        });
    }

    public ProductKind Kind { get; }

    public EngineHost Host => _session.Host;

    public DeviceInstallation Device => _session.Device;

    public KXVestraCommand Command => _session.Command;

    public static KXVestra? Controller => TryOnSession.Loaded;

    /// <summary>The lead product of the kind, with its colour.</summary>
    public (string Key, string Colour) Product => Kind.Products[0];

    /// <summary>Delivers a command string as the host does; returns the frames it took to be carried out.</summary>
    public int Send(string command, params string[] parameters) => _session.Send(command, parameters);

    /// <summary>Catalog, load, product with its colour, start; then frames until the product is on the subject.</summary>
    /// <param name="beforeEachFrame">Runs before each frame of the wait for the product (a real camera's detections need real time).</param>
    public void Start(Action? beforeEachFrame = null)
    {
        _session.Start();
        FramesUntil(() =>
        {
            beforeEachFrame?.Invoke();
            return Controller?.Detected == true;
        }, 600);
        Frames(30);
    }

    public void Frames(int count) => _session.Frames(count);

    public int FramesUntil(Func<bool> condition, int limit) => _session.FramesUntil(condition, limit);

    /// <summary>
    /// Stops the device from drawing new camera pictures (the last one stays in the camera texture): the
    /// camera's drawing is the simulated phone's work, not the try-on's, and a steady subject looks the same.
    /// </summary>
    public void FreezeCameraPicture()
    {
        _frozenPainter ??= Device.Surfaces.Painter;
        Device.Surfaces.Painter = null;
    }

    /// <summary>
    /// Lets the device draw a new camera picture each camera frame again, as a user's phone does, through a
    /// painter that times itself; returns it.
    /// </summary>
    public TimedPainter PaintCameraPicture()
    {
        var painter = _frozenPainter ?? Device.Surfaces.Painter ?? throw new InvalidOperationException("The phone has no painter: it runs without a GPU.");
        _frozenPainter = null;
        var timed = painter as TimedPainter ?? new TimedPainter(painter);
        Device.Surfaces.Painter = timed;
        return timed;
    }

    public void Dispose()
    {
        if (_frozenPainter != null) Device.Surfaces.Painter = _frozenPainter;
        // The device disposes its own painter, not the stopwatch around it.
        if (Device.Surfaces.Painter is TimedPainter timed) Device.Surfaces.Painter = timed.Inner;
        _session.Dispose();
    }
}
