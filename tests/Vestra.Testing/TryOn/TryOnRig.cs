using karvane.vestra;
using Vestra.Device.Installation;
using Vestra.Device.Java;
using Vestra.Device.Scenarios;
using Vestra.Device.Subjects;
using Vestra.Device.Tracking;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Platform;
using Vestra.Engine.Rendering.Targets;
using Vestra.Engine.Routines;
using Vestra.Engine.Runtime;
using Vestra.Engine.Scene;
using Vestra.Testing.Assets;

namespace Vestra.Testing.TryOn;

/// <summary>
/// A try-on as a host app runs it, for any product kind: the module scene with the kind's controller
/// template from its catalog, the simulated phone with a subject moving through a scenario (or only the
/// host's controller class), and command strings delivered to the kind's command component. Host commands
/// go in; the notices the host heard, the subject's ground truth and pixels read back from the try-on's
/// layers or the window come out. Frames run with a fixed frame time and the catalog works inline, so
/// every wait is counted in frames.
/// </summary>
public sealed class TryOnRig : IDisposable
{
    private readonly bool _ownsHost;
    private readonly string? _ownedFolder;
    private readonly DeviceInstallation? _device;
    private readonly FrameOnScreen? _onScreen;

    public TryOnRig(TryOnSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        Setup = setup;
        _ownsHost = setup.Host == null;
        Host = setup.Host ?? new HeadlessHost(setup.Width, setup.Height);
        try
        {
            var context = Host.Context;
            // The command components' shared state and the catalog start afresh on a reused host.
            context.Services.Remove<KXVestraCommandState>();
            AssetWork.RunInline(context);
            string dataFolder = setup.DataFolder ?? PackagedDataFolder.DefaultPath;
            if (setup.WriteDataFolder != null)
            {
                _ownedFolder = dataFolder = Path.Combine(Path.GetTempPath(), "vestra-tryon-" + Guid.NewGuid().ToString("N"));
                setup.WriteDataFolder(dataFolder);
            }
            Application.SetPackagedDataPath(context, dataFolder);
            if (setup.RealCamera != null)
            {
                _device = setup.RealHands
                    ? Vestra.Device.RealCamera.Hands.RealHandDevice.Install(context, setup.RealCamera())
                    : Vestra.Device.RealCamera.RealCameraDevice.Install(context, setup.RealCamera());
                HostController = _device.Host;
            }
            else if (setup.Scenario != null)
            {
                _device = DeviceInstallation.Install(context, setup.DeviceSettings ?? new DeviceSettings { PositionNoiseMm = 0, RotationNoiseDegrees = 0 }, setup.Scenario);
                HostController = _device.Host;
            }
            else
            {
                HostController = new HostController();
                (context.Services.Get<JavaVirtualMachine>() ?? JavaVirtualMachine.Install(context)).RegisterClass(HostController.Definition);
            }
            Notices = new HostNotices(HostController);
            var catalogs = setup.ModuleCatalogs ?? (setup.Catalog != null ? [setup.Catalog] : []);
            ModuleScene.Load(catalogs, () => Host.RunFrame(setup.FrameTime), setup.MaxFrames);
            if (_device != null) _onScreen = FrameOnScreen.Watch(Tracker);
            Frames(2);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public TryOnSetup Setup { get; }
    public EngineHost Host { get; }
    public EngineContext Context => Host.Context;
    public VestraProducts Kind => Setup.Kind;

    /// <summary>The simulated phone (a setup with a scenario has one).</summary>
    public DeviceInstallation Device => _device ?? throw new InvalidOperationException("The rig has no simulated phone: its setup has no scenario.");

    /// <summary>The host's controller class that hears the module's notices.</summary>
    public HostController HostController { get; }

    public HostNotices Notices { get; }

    /// <summary>The command component of the rig's kind.</summary>
    public KXVestraCommand Command => CommandOf(Kind);

    /// <summary>The command component of a kind in the module scene.</summary>
    public static KXVestraCommand CommandOf(VestraProducts kind) =>
        SceneObject.Find(kind + "Command")?.GetComponent<KXVestraCommand>() ?? throw new InvalidOperationException("The module scene has no command component for " + kind + ".");

    /// <summary>The loaded try-on controller (shared by every command component), or null.</summary>
    public static KXVestra? Loaded => KXVestraCommandState.Current.Vestra;

    /// <summary>The tracker the kind is tracked by on the phone.</summary>
    public SimulatedTracker Tracker => Device.Tracker(TrackerOf(Kind));

    public static TrackerKind TrackerOf(VestraProducts kind) => kind switch
    {
        VestraProducts.VestraEyewear or VestraProducts.VestraEarring => TrackerKind.Face,
        VestraProducts.VestraRing => TrackerKind.Ring,
        VestraProducts.VestraWatch => TrackerKind.Watch,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    public string[] Errors() => Context.Memory.Messages(LogLevel.Error).ToArray();

    /// <summary>A command string as the host writes it.</summary>
    public static string Json(string command, bool wait = true, params string[] parameters) => ModuleCommand.Json(command, wait, parameters);

    /// <summary>Delivers a command string to a component, as the host does (it queues behind the running command); returns its routine.</summary>
    public static Routine Deliver(KXVestraCommand component, string json) => component.StartRoutine(component.NativeCommand(json));

    /// <summary>Sends a command (waiting for its completion notice) to the kind's component and runs frames until it is carried out.</summary>
    public void Send(string command, params string[] parameters) => SendJson(Command, Json(command, true, parameters));

    /// <summary>Delivers a command string to the kind's component and runs frames until it is carried out.</summary>
    public void SendJson(string json) => SendJson(Command, json);

    public void SendJson(KXVestraCommand component, string json)
    {
        var routine = Deliver(component, json);
        FramesUntil(() => routine.IsDone, Setup.MaxFrames, json);
    }

    /// <summary>Catalog, load, product with its colour, start: what a host sends to put the product on.</summary>
    public void Start(string product, string colour = "#C8A04A")
    {
        Send("setCatalogPath", Setup.Catalog ?? throw new InvalidOperationException("The setup names no catalog."));
        Send("loadVestra");
        Send("setProduct", product, colour);
        Send("startProcess", "false");
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Host.RunFrame(Setup.FrameTime);
    }

    /// <summary>Runs frames until the condition holds; returns how many it took.</summary>
    public int FramesUntil(Func<bool> condition, int limit = 120, string what = "The condition") =>
        AssetWork.RunUntil(Host, condition, what, limit, Setup.FrameTime);

    /// <summary>
    /// The camera frame on screen: which picture the frame run last showed under the product, to measure
    /// placement against (a setup with a scenario has one).
    /// </summary>
    public FrameOnScreen OnScreen => _onScreen ?? throw new InvalidOperationException("The rig has no simulated phone: its setup has no scenario.");

    /// <summary>Runs one frame and returns the camera frame it showed, where the product drawn in it belongs.</summary>
    public CameraFrame? FrameAndShown()
    {
        Host.RunFrame(Setup.FrameTime);
        return OnScreen.Frame;
    }

    /// <summary><see cref="FrameAndShown"/> for the face kinds: the face's ground truth.</summary>
    public FaceTruth? FrameAndTruth() => FrameAndShown()?.Face;

    /// <summary>A layer of the try-on (a camera's target) read back at screen size.</summary>
    public static Layer ReadLayer(RenderTexture target) => Layer.Read(target, Screen.Width);

    /// <summary>Runs one frame and reads the window's picture once it is complete.</summary>
    public ScreenPicture Picture() => ScreenPicture.Take(this);

    /// <summary>
    /// The products a catalog of the packaged data folder lists: its models and templates one folder down
    /// ("eyewear/round_metal.glb"), not the parts they are made of, in key order.
    /// </summary>
    public static IReadOnlyList<string> ProductKeys(string catalog)
    {
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(PackagedDataFolder.DefaultPath, catalog)));
        return json.RootElement.GetProperty("assets").EnumerateArray()
            .Select(a => a.GetProperty("key").GetString()!)
            .Where(k => k.Count(c => c == '/') == 1 && (k.EndsWith(".glb", StringComparison.Ordinal) || k.EndsWith(".gltf", StringComparison.Ordinal) || k.EndsWith(".prefab", StringComparison.Ordinal)))
            .Order(StringComparer.Ordinal)
            .ToArray();
    }

    /// <summary>A scenario of the packaged data folder's scenarios/ by name.</summary>
    public static Scenario NamedScenario(string name) => new ScenarioLibrary(Path.Combine(PackagedDataFolder.DefaultPath, "scenarios")).Load(name);

    /// <summary>A face holding still at a position in tracker millimetres, turned by a yaw in degrees.</summary>
    public static Scenario StillFace(float x = 0, float y = 0, float depth = 450, float yaw = 0) =>
        ScenarioLibrary.Parse($$"""{ "face": [ { "t": 0, "position": [{{x}}, {{y}}, {{depth}}], "yaw": {{yaw}} } ] }""", "still");

    /// <summary>A hand holding still in front of the back camera at a position in millimetres, turned by Euler angles in degrees.</summary>
    public static Scenario StillHand(float x = 0, float y = -45, float depth = 240, float yaw = 0, float pitch = 0, float roll = 0) =>
        ScenarioLibrary.Parse($$"""{ "hand": [ { "t": 0, "position": [{{x}}, {{y}}, {{depth}}], "yaw": {{yaw}}, "pitch": {{pitch}}, "roll": {{roll}} } ] }""", "still hand");

    public void Dispose()
    {
        _onScreen?.Dispose();
        _device?.Dispose();
        if (_ownsHost) Host.Dispose();
        if (_ownedFolder != null)
        {
            try { Directory.Delete(_ownedFolder, recursive: true); }
            catch (IOException) { }
        }
    }
}
