namespace Vestra.Device.Scenarios;

/// <summary>
/// Keyframed motion of one subject. Between keyframes position and angles ease in and out (smoothstep),
/// so a keyframe is a moment of rest and the motion has no jerks at the keys.
/// </summary>
public sealed class ScenarioTrack
{
    private readonly ScenarioKeyframe[] _keys;

    public ScenarioTrack(IEnumerable<ScenarioKeyframe> keys)
    {
        _keys = keys.OrderBy(k => k.Time).ToArray();
        if (_keys.Length == 0) throw new ArgumentException("A motion track needs at least one keyframe.", nameof(keys));
    }

    public IReadOnlyList<ScenarioKeyframe> Keys => _keys;

    public float EndTime => _keys[^1].Time;

    public SubjectPose Sample(float time)
    {
        if (time <= _keys[0].Time) return Pose(_keys[0]);
        if (time >= _keys[^1].Time) return Pose(_keys[^1]);
        int i = 1;
        while (_keys[i].Time < time) i++;
        var a = _keys[i - 1];
        var b = _keys[i];
        float span = b.Time - a.Time;
        float u = span <= 0 ? 1 : (time - a.Time) / span;
        float s = u * u * (3 - 2 * u);
        return new SubjectPose(
            a.Position + (b.Position - a.Position) * s,
            a.Yaw + (b.Yaw - a.Yaw) * s,
            a.Pitch + (b.Pitch - a.Pitch) * s,
            a.Roll + (b.Roll - a.Roll) * s);
    }

    private static SubjectPose Pose(ScenarioKeyframe k) => new(k.Position, k.Yaw, k.Pitch, k.Roll);
}
