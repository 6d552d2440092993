using Vestra.Device.Scenarios;
using Vestra.Device.Subjects;
using Vestra.Device.Tracking;

namespace Vestra.Device;

/// <summary>
/// The simulated phone: its clock, the subjects in front of its cameras (moved by a scenario) and the
/// trackers of the tracking library, each with its camera. Created by the installer for one engine
/// context, or directly by tests with a clock of their own.
/// </summary>
public sealed class SimulatedDevice
{
    private readonly Dictionary<TrackerKind, SimulatedTracker> _trackers = new();
    private Scenario _scenario;
    private double _scenarioOrigin;

    public SimulatedDevice(Func<double> seconds, DeviceSettings? settings = null, Scenario? scenario = null, ITrackerSurfaces? surfaces = null)
    {
        Settings = settings ?? new DeviceSettings();
        Settings.Validate();
        _scenario = scenario ?? Scenario.Still();
        Clock = new DeviceClock(seconds, _scenario.ClockStart);
        Surfaces = surfaces ?? new HeadlessSurfaces();
    }

    public DeviceSettings Settings { get; }
    public DeviceClock Clock { get; }
    public ITrackerSurfaces Surfaces { get; set; }

    /// <summary>The motion script; setting it restarts it now (the clock keeps running).</summary>
    public Scenario Scenario
    {
        get => _scenario;
        set
        {
            _scenario = value ?? throw new ArgumentNullException(nameof(value));
            _scenarioOrigin = Clock.Now;
            foreach (var tracker in _trackers.Values) tracker.ForgetFrames();
        }
    }

    /// <summary>True while any tracker's camera runs.</summary>
    public bool IsCameraRunning => _trackers.Values.Any(t => t.IsCameraRunning);

    /// <summary>Called when a camera opens or closes.</summary>
    public event Action<bool>? CameraRunningChanged;

    public SimulatedTracker Tracker(TrackerKind kind)
    {
        if (!_trackers.TryGetValue(kind, out var tracker)) _trackers[kind] = tracker = new SimulatedTracker(this, kind);
        return tracker;
    }

    public IEnumerable<SimulatedTracker> Trackers => _trackers.Values;

    /// <summary>Where the subjects are at a device time.</summary>
    public (SubjectPose Face, SubjectPose Hand) SubjectsAt(double deviceSeconds)
    {
        float t = _scenario.LocalTime(deviceSeconds - _scenarioOrigin);
        return (_scenario.FaceAt(t), _scenario.HandAt(t));
    }

    public FaceTruth FaceTruthAt(double deviceSeconds, int width, int height) =>
        FaceTruth.Of(SubjectsAt(deviceSeconds).Face, Optics.CameraOptics.Live(width, height));

    public HandTruth HandTruthAt(double deviceSeconds, int width, int height) =>
        HandTruth.Of(SubjectsAt(deviceSeconds).Hand, Settings.Hand, Optics.CameraOptics.Live(width, height));

    /// <summary>Start of an engine frame.</summary>
    public void OnFrame()
    {
        foreach (var t in _trackers.Values) t.OnFrame();
    }

    /// <summary>Stops every camera at once and drops the textures (the device goes away).</summary>
    public void Shutdown()
    {
        foreach (var t in _trackers.Values)
        {
            t.Abort();
            t.ReleaseTextures();
        }
        _trackers.Clear();
        OnCameraChanged();
    }

    private bool _lastRunning;

    internal void OnCameraChanged()
    {
        bool running = IsCameraRunning;
        if (running == _lastRunning) return;
        _lastRunning = running;
        CameraRunningChanged?.Invoke(running);
    }
}
