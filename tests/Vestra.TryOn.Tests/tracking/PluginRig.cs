using System.Collections;
using karvane.vestra;
using Vestra.Device.Installation;
using Vestra.Device.Scenarios;
using Vestra.Device.Tracking;
using Vestra.Engine.Hosting;
using Vestra.Engine.Platform;
using Vestra.Engine.Routines;
using Vestra.Engine.Scene;

namespace Vestra.TryOn.Tests.tracking;

/// <summary>
/// A headless engine with the simulated device installed, and a component that drives a plugin the way the
/// try-on controller and its category component do: the GUI pass every frame, and one poll per frame
/// after the frame has been rendered.
/// </summary>
internal sealed class PluginRig : IDisposable
{
    public PluginRig(DeviceSettings? settings = null, Scenario? scenario = null)
    {
        Host = new HeadlessHost(1080, 1920);
        Device = DeviceInstallation.Install(Host.Context, settings ?? DeviceSettings.Quiet, scenario);
        Driver = new SceneObject("Driver").AddComponent<PluginDriver>();
    }

    public HeadlessHost Host { get; }
    public DeviceInstallation Device { get; }
    public PluginDriver Driver { get; }
    public PermissionService Permissions => Vestra.Engine.Platform.Permissions.For(Host.Context);
    public IReadOnlyList<string> Log => Host.Context.Memory.Records.Select(r => r.Message).ToList();

    public T Attach<T>(T plugin) where T : KXVestraPluginAbstract
    {
        Driver.Plugin = plugin;
        return plugin;
    }

    public Routine Run(IEnumerator routine) => Driver.StartRoutine(routine);

    public void Frames(int n) => Host.RunFrames(n, 1f / 60);

    /// <summary>Runs frames until the routine ends; the number of frames it took.</summary>
    public int RunToEnd(Routine routine, int limit = 600)
    {
        int frames = 0;
        while (!routine.IsDone && frames < limit) { Host.RunFrame(1f / 60); frames++; }
        Assert.True(routine.IsDone, "the routine did not end");
        Assert.Null(routine.Failure);
        return frames;
    }

    public SimulatedTracker Tracker(TrackerKind kind) => Device.Tracker(kind);

    public void Dispose() => Host.Dispose();
}

internal sealed class PluginDriver : Behaviour
{
    public KXVestraPluginAbstract? Plugin;
    public bool Polling = true;
    public int Polls;
    public object? LastResult;
    public readonly List<bool> StartedFlags = new();

    protected override void Start() => StartRoutine(Poll());

    protected override void OnGui() => Plugin?.DrawGui();

    private IEnumerator Poll()
    {
        while (true)
        {
            yield return new WaitForEndOfFrame();
            if (!Polling || Plugin == null) continue;
            Polls++;
            LastResult = Plugin switch
            {
                KXVestraEarringAbstract e => e.GetResult(),
                KXVestraEyewearAbstract e => e.GetResult(),
                KXVestraRingAbstract r => r.GetResult(),
                KXVestraWatchAbstract w => w.GetResult(),
                _ => null,
            };
            StartedFlags.Add(Plugin.Started);
        }
    }
}
