using System.Numerics;

namespace Vestra.Device.Scenarios;

/// <summary>
/// A motion script for the subjects in front of the cameras: the face track (seen by the front camera),
/// the hand track (seen by the back camera), intervals in which the subjects are out of view, whether it
/// loops, and where the tracker's millisecond clock starts.
/// </summary>
public sealed class Scenario
{
    private readonly ScenarioInterval[] _outOfView;

    /// <summary>A face at a natural distance: 45 cm in front of the lens.</summary>
    public static readonly SubjectPose FaceRest = SubjectPose.At(0, 0, 450);

    /// <summary>A hand at a natural distance for the back camera: 24 cm, low enough that the fingertips are in the picture.</summary>
    public static readonly SubjectPose HandRest = SubjectPose.At(0, -45, 240);

    public Scenario(string name, ScenarioTrack? face, ScenarioTrack? hand, IEnumerable<ScenarioInterval>? outOfView = null,
        bool loop = false, float? duration = null, uint clockStart = DefaultClockStart, string description = "")
    {
        Name = name;
        Face = face;
        Hand = hand;
        _outOfView = (outOfView ?? []).ToArray();
        Loop = loop;
        float end = Math.Max(face?.EndTime ?? 0, hand?.EndTime ?? 0);
        Duration = duration ?? end;
        if (Loop && !(Duration > 0)) throw new ArgumentException($"Scenario \"{name}\" loops but has no duration.");
        ClockStart = clockStart;
        Description = description;
    }

    /// <summary>Where the clock stands when the device starts: a little over a second, so 0 never stamps a frame.</summary>
    public const uint DefaultClockStart = 1000;

    public string Name { get; }
    public string Description { get; }
    public ScenarioTrack? Face { get; }
    public ScenarioTrack? Hand { get; }
    public IReadOnlyList<ScenarioInterval> OutOfView => _outOfView;
    public bool Loop { get; }
    public float Duration { get; }
    public uint ClockStart { get; }

    /// <summary>A subject that never moves.</summary>
    public static Scenario Still(string name = "still") => new(name,
        new ScenarioTrack([new ScenarioKeyframe(0, FaceRest.Position, 0, 0, 0)]),
        new ScenarioTrack([new ScenarioKeyframe(0, HandRest.Position, 0, 0, 0)]));

    public SubjectPose FaceAt(float time) => At(Face, FaceRest, time);

    public SubjectPose HandAt(float time) => At(Hand, HandRest, time);

    /// <summary>Scenario time of a device time (seconds since the device started): wrapped when looping.</summary>
    public float LocalTime(double deviceSeconds)
    {
        if (deviceSeconds < 0) deviceSeconds = 0;
        if (Loop) return (float)(deviceSeconds % Duration);
        return (float)deviceSeconds;
    }

    private SubjectPose At(ScenarioTrack? track, SubjectPose rest, float time)
    {
        var pose = track?.Sample(time) ?? rest;
        return pose with { InView = !IsOutOfView(time) };
    }

    // Asked for every camera frame: a plain loop, no closure.
    private bool IsOutOfView(float time)
    {
        foreach (var interval in _outOfView)
            if (interval.Contains(time)) return true;
        return false;
    }

    internal static Vector3 Vector(float[] v) =>
        v.Length == 3 ? new Vector3(v[0], v[1], v[2]) : throw new FormatException("A position has three numbers (x, y, z in mm).");
}
