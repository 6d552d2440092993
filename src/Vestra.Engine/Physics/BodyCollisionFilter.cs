using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Vestra.Engine.Physics;

/// <summary>
/// Lets two bodies collide only when both ask for it (<see cref="Rigidbody.CollideWithOtherBodies"/>), so
/// the parts of a piece of jewellery, which overlap at their joints, hang freely by default.
/// </summary>
internal sealed class BodyCollisionFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return false;
        if (ReferenceEquals(a.RigidBody, b.RigidBody)) return false;
        return a.RigidBody?.Tag is Rigidbody ra && b.RigidBody?.Tag is Rigidbody rb && ra.CollidesFlag && rb.CollidesFlag;
    }
}
