using Vestra.Device.Java;
using Vestra.Device.Native;
using Vestra.Device.Scenarios;
using Vestra.Device.Stills;
using Vestra.Device.Tracking;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Platform;
using Vestra.Engine.Runtime;

namespace Vestra.Device.Installation;

/// <summary>
/// Puts the simulated phone behind the engine's platform interfaces of one engine context: the Java
/// virtual machine (which makes the application an Android one) with the tracker's plugin classes and the
/// host's controller class, the native library "vestraworld-lib", and the device's frame clock on the
/// context's frame start. Found again through the context's services; disposing it (or the host) takes it
/// all away and closes the cameras.
/// </summary>
public sealed class DeviceInstallation : IDisposable
{
    private readonly EngineContext _context;
    private readonly JavaVirtualMachine _vm;
    private readonly List<string> _classes = [];
    private readonly List<IDisposable> _owned = [];
    private bool _disposed;

    private DeviceInstallation(EngineContext context, DeviceSettings? settings, Scenario? scenario)
    {
        _context = context;
        var time = context.Time;
        Surfaces = new EngineSurfaces();
        Device = new SimulatedDevice(() => time.UnscaledTimeSinceStart, settings, scenario, Surfaces);
        Stills = new StillImageProcessor(Surfaces);
        Library = new VestraWorldLibrary(Device, Stills);
        Host = new HostController();

        _vm = context.Services.Get<JavaVirtualMachine>() ?? JavaVirtualMachine.Install(context);
        foreach (var kind in Enum.GetValues<TrackerKind>())
        {
            var definition = TrackerJavaClasses.Define(kind, Device, Stills);
            _vm.RegisterClass(definition);
            _classes.Add(definition.Name);
        }
        _vm.RegisterClass(Host.Definition);
        _classes.Add(Host.Definition.Name);
        Library.Register(NativeBinding.For(context));
        if (context.Renderer.IsGpu) Surfaces.Painter = new Painting.StudioPainter();
        context.FrameStarted += OnFrameStarted;
        Device.CameraRunningChanged += running => Log.Info(running ? "Device camera on" : "Device camera off");
    }

    /// <summary>Installs the device into <paramref name="context"/>; a second install replaces the first.</summary>
    public static DeviceInstallation Install(EngineContext context, DeviceSettings? settings = null, Scenario? scenario = null)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.Services.Get<DeviceInstallation>()?.Dispose();
        var installation = new DeviceInstallation(context, settings, scenario);
        context.Services.Set(installation);
        return installation;
    }

    /// <summary>The device installed in the running context, or null.</summary>
    public static DeviceInstallation? Current => EngineContext.Current?.Services.Get<DeviceInstallation>();

    public SimulatedDevice Device { get; }
    public EngineSurfaces Surfaces { get; }
    public StillImageProcessor Stills { get; }
    public VestraWorldLibrary Library { get; }
    public HostController Host { get; }

    /// <summary>Whether any camera of the device runs.</summary>
    public bool IsCameraRunning => Device.IsCameraRunning;

    public SimulatedTracker Tracker(TrackerKind kind) => Device.Tracker(kind);

    private void OnFrameStarted() => Device.OnFrame();

    /// <summary>Takes something that lives as long as the device (a real camera feed) and disposes it with the device.</summary>
    public void Own(IDisposable thing) => _owned.Add(thing ?? throw new ArgumentNullException(nameof(thing)));

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _context.FrameStarted -= OnFrameStarted;
        Device.Shutdown();
        foreach (var thing in _owned) thing.Dispose();
        _owned.Clear();
        Surfaces.Dispose();
        NativeBinding.For(_context).Unregister(VestraWorldLibrary.LibraryName);
        foreach (var name in _classes) _vm.UnregisterClass(name);
        if (_context.Services.Get<DeviceInstallation>() == this) _context.Services.Remove<DeviceInstallation>();
    }
}
