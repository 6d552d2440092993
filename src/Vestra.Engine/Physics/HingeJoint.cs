/*
 * Turns a local axis and a pair of angles into a Jitter hinge, while the base class decides when
 * to build and remove it. Each setter stores its value and calls Reconnect, which rebuilds the
 * constraint at once if the joint is enabled and both bodies exist.
 */
using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Vestra.Engine.Diagnostics;
using JHingeJoint = Jitter2.Dynamics.Constraints.HingeJoint;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Vestra.Engine.Physics;

/// <summary>Lets the body turn about one axis through the anchor, optionally between two angles.</summary>
public sealed class HingeJoint : Joint
{
    private Vector3 _axis = Vector3.UnitX;
    private float _lowerLimit = -45f;
    private float _upperLimit = 45f;

    /// <summary>The hinge axis in this object's local space.</summary>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            // NaN passes the length test, since comparing it gives false; the sum catches it, and
            // infinities too.
            if (value.LengthSquared() < 1e-12f || !float.IsFinite(value.X + value.Y + value.Z))
                throw new EngineException("A hinge axis must be a non-zero vector.");
            _axis = value;
            Reconnect();
        }
    }

    /// <summary>Lower limit in degrees from the pose at connection, used with <see cref="Joint.UseLimits"/>.</summary>
    public float LowerLimit
    {
        get => _lowerLimit;
        set
        {
            _lowerLimit = value;
            Reconnect();
        }
    }

    public float UpperLimit
    {
        get => _upperLimit;
        set
        {
            _upperLimit = value;
            Reconnect();
        }
    }

    private protected override object CreateConstraint(Jitter2.World world, JRigidBody first, JRigidBody second, Vector3 worldAnchor)
    {
        var worldAxis = Vector3.Normalize(Vector3.Transform(_axis, Transform.Rotation));
        var limit = AngularLimit.Full;
        if (UseLimits)
        {
            // Checked here, not in the setters, so limits can pass through a bad pair: lower 60
            // against upper 45 is logged by TryConnect, then upper 90 connects. The negated
            // comparison also rejects NaN. Throwing before the hinge exists leaves nothing to
            // remove.
            if (!(_lowerLimit <= _upperLimit) || _lowerLimit < -180f || _upperLimit > 180f)
                throw new EngineException($"The hinge limits of '{Name}' must satisfy -180 <= lower <= upper <= 180 degrees.");
            limit = AngularLimit.FromDegree(_lowerLimit, _upperLimit);
        }
        return new JHingeJoint(world, first, second, worldAnchor.ToJitter(), worldAxis.ToJitter(), limit, JointDrive.None);
    }

    private protected override void DestroyConstraint(Jitter2.World world, object constraint) => ((JHingeJoint)constraint).Remove();
}
