using System.Numerics;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Runtime;
using Vestra.Engine.Scene;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Vestra.Engine.Physics;

/// <summary>
/// A joint from the <see cref="Rigidbody"/> on the same object to <see cref="ConnectedBody"/>, or to the
/// world when that is null. It is made when both bodies are simulated, from their poses at that moment
/// (limits count from there), and is remade when a setting changes.
/// </summary>
public abstract class Joint : Behaviour
{
    private Rigidbody? _connectedBody;
    private Vector3 _anchor;
    private bool _useLimits;

    [NonCloned] private PhysicsWorld? _world;
    [NonCloned] private bool _problemLogged;

    /// <summary>The other body; null joins the body to a fixed point of the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            Reconnect();
        }
    }

    /// <summary>The joint's point in this object's local space (before its scale).</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            Reconnect();
        }
    }

    public bool UseLimits
    {
        get => _useLimits;
        set
        {
            _useLimits = value;
            Reconnect();
        }
    }

    /// <summary>Whether the joint is in the physics world now.</summary>
    public bool IsConnected => Constraint != null;

    internal object? Constraint { get; private set; }

    /// <summary>The anchor in world space (rotation and position of this object, scale ignored as bodies ignore it).</summary>
    public Vector3 WorldAnchor => Transform.Position + Vector3.Transform(_anchor, Transform.Rotation);

    protected internal override void OnEnable()
    {
        var context = EngineContext.Current ?? throw new EngineException("No engine is running on this thread.");
        _world = PhysicsWorld.For(context);
        _world.AddJoint(this);
    }

    protected internal override void OnDisable()
    {
        _world?.RemoveJoint(this);
        _world = null;
    }

    /// <summary>Settings changed: drop the constraint and make it anew (or before the next step, once both bodies are there).</summary>
    protected void Reconnect()
    {
        _problemLogged = false;
        if (_world == null) return;
        _world.Disconnect(this);
        _world.TryConnect(this);
    }

    internal bool TryConnect(Jitter2.World world)
    {
        if (Constraint != null) return true;
        var own = GetComponent<Rigidbody>();
        if (own?.Body == null)
        {
            if (own == null && !_problemLogged)
            {
                _problemLogged = true;
                Log.Error($"The {GetType().Name} of '{Name}' needs a Rigidbody on the same object.");
            }
            return false;
        }
        JRigidBody other;
        if (_connectedBody == null) other = world.NullBody;
        else if (_connectedBody.Body is { } connected) other = connected;
        else return false;
        if (ReferenceEquals(other, own.Body))
        {
            if (!_problemLogged) Log.Error($"The {GetType().Name} of '{Name}' is connected to its own body.");
            _problemLogged = true;
            return false;
        }
        // The solver takes the joint's frame from the bodies' poses, so bring them up to their transforms first.
        own.FollowMovedTransform();
        _connectedBody?.FollowMovedTransform();
        try
        {
            Constraint = CreateConstraint(world, other, own.Body, WorldAnchor);
        }
        catch (EngineException e)
        {
            // Settings may pass through bad values while they are set one by one; say so once and wait for a fix.
            if (!_problemLogged) Log.Error(e.Message);
            _problemLogged = true;
            return false;
        }
        return true;
    }

    internal void Disconnect(Jitter2.World world)
    {
        if (Constraint == null) return;
        DestroyConstraint(world, Constraint);
        Constraint = null;
    }

    internal bool Involves(Rigidbody body) => ReferenceEquals(body, _connectedBody) || ReferenceEquals(body, GetComponent<Rigidbody>());

    /// <summary>Makes the solver's constraints between <paramref name="first"/> (connected body or world) and <paramref name="second"/> (own body).</summary>
    private protected abstract object CreateConstraint(Jitter2.World world, JRigidBody first, JRigidBody second, Vector3 worldAnchor);

    private protected abstract void DestroyConstraint(Jitter2.World world, object constraint);
}
