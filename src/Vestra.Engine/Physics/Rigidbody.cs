using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Runtime;
using Vestra.Engine.Scene;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Vestra.Engine.Physics;

/// <summary>
/// A rigid body simulated by the context's <see cref="PhysicsWorld"/> while the component is enabled on an
/// active object. Its centre of mass is the object's origin and its shape a sphere of <see cref="Radius"/>
/// (world units), which gives its inertia. After every physics step the object's world position and
/// rotation follow the body; moving the object's transform from code teleports the body at the next
/// step. Kinematic bodies are moved with <see cref="MovePosition"/> and <see cref="MoveRotation"/>: the
/// target is reached at the end of the next fixed step, and the bodies jointed to it are pulled along.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private float _radius = 0.005f;
    private bool _collideWithOtherBodies;

    [NonCloned] private PhysicsWorld? _world;
    [NonCloned] private JRigidBody? _body;
    [NonCloned] private Vector3? _targetPosition;
    [NonCloned] private Quaternion? _targetRotation;
    [NonCloned] private Vector3 _syncedPosition;
    [NonCloned] private Quaternion _syncedRotation;
    [NonCloned] private Vector3 _stepStartPosition;
    [NonCloned] private Quaternion _stepStartRotation;
    [NonCloned] private Vector3 _restPosition;
    [NonCloned] private Quaternion _restRotation;

    /// <summary>Mass in kilograms (positive).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new EngineException($"The mass of a rigid body must be positive, not {value}.");
            _mass = value;
            ApplyMass();
            _world?.Wake();
        }
    }

    /// <summary>Linear drag per second: without other forces the speed falls as exp(-Drag × t).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value)) throw new EngineException($"Drag must be zero or positive, not {value}.");
            _drag = value;
            _world?.Wake();
        }
    }

    /// <summary>Angular drag per second, as <see cref="Drag"/> for the spin.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value)) throw new EngineException($"Angular drag must be zero or positive, not {value}.");
            _angularDrag = value;
            _world?.Wake();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (_body != null) _body.AffectedByGravity = value;
            _world?.Wake();
        }
    }

    /// <summary>A kinematic body is moved only by code and pulls jointed bodies without being pushed back.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (_body != null) _body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (!value) ClearTargets();
            _world?.Wake();
        }
    }

    /// <summary>Radius of the body's sphere in world units; sets its inertia, and its extent where it collides.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new EngineException($"The radius of a rigid body must be positive, not {value}.");
            _radius = value;
            if (_body != null)
            {
                _body.ClearShapes(MassInertiaUpdateMode.Preserve);
                _body.AddShape(new SphereShape(value), MassInertiaUpdateMode.Preserve);
                ApplyMass();
            }
            _world?.Wake();
        }
    }

    /// <summary>Off by default: bodies collide only when both ask for it, so jewellery parts never push each other.</summary>
    public bool CollideWithOtherBodies
    {
        get => _collideWithOtherBodies;
        set
        {
            _collideWithOtherBodies = value;
            _world?.Wake();
        }
    }

    internal bool CollidesFlag => _collideWithOtherBodies;

    /// <summary>Whether the body is in a physics world now (enabled on an active object).</summary>
    public bool IsSimulated => _body != null;

    public Vector3 Position => _body?.Position.ToEngine() ?? Transform.Position;

    public Quaternion Rotation => _body?.Orientation.ToEngine() ?? Transform.Rotation;

    /// <summary>Linear velocity in units per second (zero while not simulated).</summary>
    public Vector3 Velocity
    {
        get => _body?.Velocity.ToEngine() ?? Vector3.Zero;
        set
        {
            if (_body == null || _isKinematic) return;
            _body.Velocity = value.ToJitter();
            _world?.Wake();
        }
    }

    /// <summary>Angular velocity in radians per second about the vector's direction.</summary>
    public Vector3 AngularVelocity
    {
        get => _body?.AngularVelocity.ToEngine() ?? Vector3.Zero;
        set
        {
            if (_body == null || _isKinematic) return;
            _body.AngularVelocity = value.ToJitter();
            _world?.Wake();
        }
    }

    /// <summary>The position the body reaches at the end of the next fixed step (a dynamic body is placed there at its start).</summary>
    public void MovePosition(Vector3 position) => _targetPosition = position;

    /// <summary>The rotation the body reaches at the end of the next fixed step.</summary>
    public void MoveRotation(Quaternion rotation) => _targetRotation = Quaternion.Normalize(rotation);

    protected internal override void OnEnable()
    {
        var context = EngineContext.Current ?? throw new EngineException("No engine is running on this thread.");
        _world = PhysicsWorld.For(context);
        _world.Add(this);
    }

    protected internal override void OnDisable()
    {
        _world?.Remove(this);
        _world = null;
    }

    internal JRigidBody? Body => _body;

    internal void CreateBody(Jitter2.World world)
    {
        ClearTargets(); // a move asked for while the body was out of the world is stale
        var body = world.CreateRigidBody();
        body.Tag = this;
        body.AddShape(new SphereShape(_radius), MassInertiaUpdateMode.Preserve);
        _body = body;
        ApplyMass();
        body.AffectedByGravity = _useGravity;
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.Damping = (0, 0);
        body.Position = Transform.Position.ToJitter();
        body.Orientation = Quaternion.Normalize(Transform.Rotation).ToJitter();
        RecordSyncedPose();
    }

    internal void DestroyBody(Jitter2.World world)
    {
        if (_body == null) return;
        world.Remove(_body);
        _body = null;
        ClearTargets();
    }

    private void ApplyMass()
    {
        _body?.SetMassInertia(_mass);
    }

    private void ClearTargets()
    {
        _targetPosition = null;
        _targetRotation = null;
    }

    /// <summary>Before a step: follow a transform moved from code, set up kinematic moves and drag.</summary>
    internal void BeforeStep(float dt)
    {
        var body = _body!;
        _stepStartPosition = _syncedPosition;
        _stepStartRotation = _syncedRotation;
        FollowMovedTransform();

        if (_isKinematic)
        {
            var current = body.Position.ToEngine();
            var target = _targetPosition ?? current;
            body.Velocity = ((target - current) / dt).ToJitter();
            var currentRotation = body.Orientation.ToEngine();
            var targetRotation = _targetRotation ?? currentRotation;
            body.AngularVelocity = AngularVelocityBetween(currentRotation, targetRotation, dt).ToJitter();
        }
        else
        {
            if (_targetPosition is { } p) body.Position = p.ToJitter();
            if (_targetRotation is { } r) body.Orientation = r.ToJitter();
            ClearTargets();
            // Drag as exponential decay over the step, so the result does not depend on the step length.
            body.Damping = (1f - MathF.Exp(-_drag * dt), 1f - MathF.Exp(-_angularDrag * dt));
        }
    }

    /// <summary>After a step: land kinematic moves exactly on their targets, then let the transform follow.
    /// Says whether the body held still over the step (within the given move and turn).</summary>
    internal bool AfterStep(float restDistance, float restAngle)
    {
        var body = _body!;
        if (_isKinematic)
        {
            if (_targetPosition is { } p) body.Position = p.ToJitter();
            if (_targetRotation is { } r) body.Orientation = r.ToJitter();
            body.Velocity = default;
            body.AngularVelocity = default;
            ClearTargets();
        }
        var position = body.Position.ToEngine();
        var rotation = body.Orientation.ToEngine();
        Transform.SetPositionAndRotation(position, rotation);
        return Within(position, rotation, _stepStartPosition, _stepStartRotation, restDistance, restAngle);
    }

    /// <summary>Where the body came to rest, for the moves a resting world still lets it make.</summary>
    internal void RecordRestPose()
    {
        _restPosition = _body!.Position.ToEngine();
        _restRotation = _body.Orientation.ToEngine();
    }

    /// <summary>
    /// Whether the body can go on resting: its transform was not moved from code, a dynamic body has no
    /// move waiting, and a kinematic body's move stays within the rest limits of where it came to rest.
    /// </summary>
    internal bool CanRest(float restDistance, float restAngle)
    {
        if (_body == null) return true;
        if (TransformMoved()) return false;
        if (!_isKinematic) return _targetPosition == null && _targetRotation == null;
        return Within(_targetPosition ?? _restPosition, _targetRotation ?? _restRotation, _restPosition, _restRotation, restDistance, restAngle);
    }

    /// <summary>In a resting world: puts a kinematic body exactly on its move's target, as a simulated step would.</summary>
    internal void LandRestingMove()
    {
        if (_body == null || !_isKinematic || (_targetPosition == null && _targetRotation == null)) return;
        if (_targetPosition is { } p) _body.Position = p.ToJitter();
        if (_targetRotation is { } r) _body.Orientation = r.ToJitter();
        ClearTargets();
        Transform.SetPositionAndRotation(_body.Position.ToEngine(), _body.Orientation.ToEngine());
        RecordSyncedPose();
    }

    private static bool Within(Vector3 position, Quaternion rotation, Vector3 fromPosition, Quaternion fromRotation, float distance, float angle)
    {
        if (Vector3.DistanceSquared(position, fromPosition) > distance * distance) return false;
        // Twice the vector part of the turn between the two is its angle, for angles this small.
        var turn = rotation * Quaternion.Conjugate(fromRotation);
        return 2f * new Vector3(turn.X, turn.Y, turn.Z).Length() <= angle;
    }

    private bool TransformMoved() =>
        Vector3.DistanceSquared(Transform.Position, _syncedPosition) > 1e-12f || MathF.Abs(Quaternion.Dot(Transform.Rotation, _syncedRotation)) < 1f - 1e-7f;

    /// <summary>Teleports the body to its transform when code moved the transform since the last step.</summary>
    internal void FollowMovedTransform()
    {
        if (_body == null || !TransformMoved()) return;
        _body.Position = Transform.Position.ToJitter();
        _body.Orientation = Quaternion.Normalize(Transform.Rotation).ToJitter();
        RecordSyncedPose();
    }

    internal void RecordSyncedPose()
    {
        _syncedPosition = Transform.Position;
        _syncedRotation = Transform.Rotation;
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (delta.W < 0) delta = -delta;
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sinHalf = axis.Length();
        if (sinHalf < 1e-9f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return axis / sinHalf * (angle / dt);
    }
}
