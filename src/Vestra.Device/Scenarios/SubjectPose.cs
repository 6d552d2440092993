using System.Numerics;
using Vestra.Engine.Mathematics;

namespace Vestra.Device.Scenarios;

/// <summary>
/// Where a subject is at one moment: its reference point in camera space (millimetres, engine axes,
/// camera at the origin looking along +z) and its rotation as engine Euler angles in degrees.
/// </summary>
public readonly record struct SubjectPose(Vector3 Position, float Yaw, float Pitch, float Roll, bool InView = true)
{
    public Quaternion Rotation => Maths.Euler(Pitch, Yaw, Roll);

    public static SubjectPose At(float x, float y, float z) => new(new Vector3(x, y, z), 0, 0, 0);
}
