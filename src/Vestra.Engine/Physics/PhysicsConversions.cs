using System.Numerics;
using Jitter2.LinearMath;

namespace Vestra.Engine.Physics;

/// <summary>
/// The engine's vectors and quaternions to Jitter's and back. Both store (x, y, z) and (x, y, z, w) and
/// rotate with q v q*, so the mapping is component for component: the solver works in the engine's
/// (left-handed) coordinates as they are, which mirror-symmetric mechanics does not mind.
/// </summary>
internal static class PhysicsConversions
{
    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToEngine(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJitter(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToEngine(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
