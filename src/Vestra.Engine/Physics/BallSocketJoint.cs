using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Vestra.Engine.Diagnostics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Vestra.Engine.Physics;

/// <summary>
/// Holds the anchor of the body at a point of the connected body (or the world) and lets it turn freely
/// about it; with limits, its swing away from the pose at connection stays within <see cref="SwingLimit"/>.
/// </summary>
public sealed class BallSocketJoint : Joint
{
    private float _swingLimit = 45f;

    /// <summary>Largest swing in degrees (0 to 180, exclusive), used with <see cref="Joint.UseLimits"/>.</summary>
    public float SwingLimit
    {
        get => _swingLimit;
        set
        {
            _swingLimit = value;
            Reconnect();
        }
    }

    private protected override object CreateConstraint(Jitter2.World world, JRigidBody first, JRigidBody second, Vector3 worldAnchor)
    {
        var socket = world.CreateConstraint<BallSocket>(first, second);
        socket.Initialize(worldAnchor.ToJitter());
        if (!UseLimits) return new Parts(socket, null);
        if (!(_swingLimit > 0f && _swingLimit < 180f))
        {
            world.Remove(socket);
            throw new EngineException($"The swing limit of '{Name}' must lie between 0 and 180 degrees.");
        }
        // The cone opens along the line from the anchor to the body, or straight down when they meet.
        var axis = Transform.Position - worldAnchor;
        axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : -Vector3.UnitY;
        var cone = world.CreateConstraint<ConeLimit>(first, second);
        cone.Initialize(axis.ToJitter(), new AngularLimit(JAngle.FromDegree(0), JAngle.FromDegree(_swingLimit)));
        return new Parts(socket, cone);
    }

    private protected override void DestroyConstraint(Jitter2.World world, object constraint)
    {
        var parts = (Parts)constraint;
        world.Remove(parts.Socket);
        if (parts.Cone != null) world.Remove(parts.Cone);
    }

    private sealed record Parts(BallSocket Socket, ConeLimit? Cone);
}
