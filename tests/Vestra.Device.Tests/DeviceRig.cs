/*
 * Steps a simulated device on a clock that stands still until a test moves it. Frame and Frames
 * move time and run the device together, and Started uses them to bring a tracker up. The static
 * members locate the scenarios on disk.
 */
using Vestra.Device;
using Vestra.Device.Scenarios;
using Vestra.Device.Tracking;

namespace Vestra.Device.Tests;

/// <summary>A device on a manual clock, stepped like engine frames.</summary>
internal sealed class DeviceRig
{
    public double Now;

    public DeviceRig(DeviceSettings? settings = null, Scenario? scenario = null)
    {
        // The lambda reads the field at each call, so a later change to Now reaches the device.
        Device = new SimulatedDevice(() => Now, settings, scenario);
    }

    public SimulatedDevice Device { get; }

    public SimulatedTracker Tracker(TrackerKind kind) => Device.Tracker(kind);

    public void Frame(double dt = 1.0 / 60)
    {
        // Time moves first, so the device's frame already sees the new time.
        Now += dt;
        Device.OnFrame();
    }

    public void Frames(int count, double dt = 1.0 / 60)
    {
        for (int i = 0; i < count; i++) Frame(dt);
    }

    /// <summary>Initializes and starts a tracker and steps until it reports started.</summary>
    public SimulatedTracker Started(TrackerKind kind)
    {
        var t = Tracker(kind);
        t.Initialize();
        t.Start();
        // 100 frames of 1/60 s allow about 1.7 simulated seconds.
        for (int i = 0; i < 100 && t.Phase != TrackerPhase.Running; i++) Frame();
        Frames(12);
        return t;
    }

    public static string ContentFolder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "scenarios"))) return candidate;
            }
            throw new DirectoryNotFoundException("content/ not found above the test binaries.");
        }
    }

    public static ScenarioLibrary Scenarios => new(Path.Combine(ContentFolder, "scenarios"));
}
