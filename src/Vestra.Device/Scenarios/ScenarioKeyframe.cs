using System.Numerics;

namespace Vestra.Device.Scenarios;

/// <summary>One keyframe of a motion track: time in seconds, position in millimetres, angles in degrees.</summary>
public sealed record ScenarioKeyframe(float Time, Vector3 Position, float Yaw, float Pitch, float Roll);
