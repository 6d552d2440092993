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
using Vestra.Session;
using Vestra.Session.Kinds;
using Vestra.Testing.Assets;

namespace Vestra.Testing.TryOn;

/// <summary>
/// A try-on as a host app runs it, for any product kind: the session (<see cref="TryOnSession"/>) with the
/// kind's controller template from its catalog, the quiet simulated phone with a subject moving through a
/// scenario (or only the host's controller class), and command strings delivered to the kind's command
/// component. Host commands go in; the notices the host heard, the subject's ground truth and pixels read
/// back from the try-on's layers or the window come out. Frames run with a fixed frame time and the catalog
/// works inline, so every wait is counted in frames.
/// </summary>
public sealed class TryOnRig : IDisposable
{
    private readonly bool _ownsHost;
    private readonly string? _ownedFolder;
    private readonly TryOnSession? _session;
    private readonly FrameOnScreen? _onScreen;

    public TryOnRig(TryOnSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        Setup = setup;
        _ownsHost = setup.Host == null;
        Host = setup.Host ?? new HeadlessHost(setup.Width, setup.Height);
        try
        {
            var kind = ProductKinds.Of(setup.Kind);
            if (setup.RealCamera != null && setup.RealHands != (kind.Family == TrackerFamily.Hand))
                throw new ArgumentException($"A real source goes in front of the {kind.Family.ToString().ToLowerInvariant()} tracker of {setup.Kind}: RealHands must say so.", nameof(setup));
            AssetWork.RunInline(Host.Context);
            string dataFolder = setup.DataFolder ?? PackagedDataFolder.DefaultPath;
            if (setup.WriteDataFolder != null)
            {
                _ownedFolder = dataFolder = Path.Combine(Path.GetTempPath(), "vestra-tryon-" + Guid.NewGuid().ToString("N"));
                setup.WriteDataFolder(dataFolder);
            }
            _session = new TryOnSession(Host, new SessionSetup
            {
                Kind = kind,
                Catalog = setup.Catalog,
                ModuleCatalogs = setup.ModuleCatalogs ?? (setup.Catalog != null ? [setup.Catalog] : []),
                DataFolder = dataFolder,
                Scenario = setup.Scenario,
                DeviceSettings = setup.DeviceSettings ?? DeviceSettings.Quiet,
                RealCamera = setup.RealCamera,
                FrameTime = setup.FrameTime,
                MaxFrames = setup.MaxFrames,
            });
            Notices = new HostNotices(HostController);
            if (_session.HasDevice) _onScreen = FrameOnScreen.Watch(Tracker);
            if (setup.RealCamera != null) Tracker.FeedLockstep = setup.FeedLockstep;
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

    /// <summary>The session the rig runs.</summary>
    public TryOnSession Session => _session!;

    /// <summary>The simulated phone (a setup with a scenario has one).</summary>
    public DeviceInstallation Device => Session.HasDevice ? Session.Device : throw new InvalidOperationException("The rig has no simulated phone: its setup has no scenario.");

    /// <summary>The host's controller class that hears the module's notices.</summary>
    public HostController HostController => Session.HostController;

    public HostNotices Notices { get; }

    /// <summary>The command component of the rig's kind.</summary>
    public KXVestraCommand Command => Session.Command;

    /// <summary>The command component of a kind in the module scene.</summary>
    public static KXVestraCommand CommandOf(VestraProducts kind) => TryOnSession.CommandOf(kind);

    /// <summary>The loaded try-on controller (shared by every command component), or null.</summary>
    public static KXVestra? Loaded => TryOnSession.Loaded;

    /// <summary>The tracker the kind is tracked by on the phone.</summary>
    public SimulatedTracker Tracker => Device.Tracker(TrackerOf(Kind));

    public static TrackerKind TrackerOf(VestraProducts kind) => ProductKinds.Of(kind).Tracker;

    public string[] Errors() => Context.Memory.Messages(LogLevel.Error).ToArray();

    /// <summary>A command string as the host writes it.</summary>
    public static string Json(string command, bool wait = true, params string[] parameters) => ModuleCommand.Json(command, wait, parameters);

    /// <summary>Delivers a command string to a component, as the host does (it queues behind the running command); returns its routine.</summary>
    public static Routine Deliver(KXVestraCommand component, string json) => TryOnSession.Deliver(component, json);

    /// <summary>Sends a command (waiting for its completion notice) to the kind's component and runs frames until it is carried out.</summary>
    public void Send(string command, params string[] parameters) => Session.Send(command, parameters);

    /// <summary>Delivers a command string to the kind's component and runs frames until it is carried out.</summary>
    public void SendJson(string json) => Session.SendJson(json);

    public void SendJson(KXVestraCommand component, string json) => Session.SendJson(component, json);

    /// <summary>Catalog, load, product with its colour, start: what a host sends to put the product on.</summary>
    public void Start(string product, string colour = "#C8A04A")
    {
        if (Setup.Catalog == null) throw new InvalidOperationException("The setup names no catalog.");
        Session.Start(product, colour);
    }

    public void Frames(int count) => Session.Frames(count);

    /// <summary>Runs frames until the condition holds; returns how many it took.</summary>
    public int FramesUntil(Func<bool> condition, int limit = 120, string what = "The condition") => Session.FramesUntil(condition, limit, what);

    /// <summary>
    /// The camera frame on screen: which picture the frame run last showed under the product, to measure
    /// placement against (a setup with a scenario has one).
    /// </summary>
    public FrameOnScreen OnScreen => _onScreen ?? throw new InvalidOperationException("The rig has no simulated phone: its setup has no scenario.");

    /// <summary>Runs one frame and returns the camera frame it showed, where the product drawn in it belongs.</summary>
    public CameraFrame? FrameAndShown()
    {
        Session.Frame();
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
        _session?.Dispose();
        if (_ownsHost) Host.Dispose();
        if (_ownedFolder != null)
        {
            try { Directory.Delete(_ownedFolder, recursive: true); }
            catch (IOException) { }
        }
    }
}
