using System.Numerics;
using Vestra.Engine.Hosting;
using JWorld = Jitter2.World;

namespace Vestra.Engine.Physics;

/// <summary>
/// The physics of one engine context, on Jitter2: made on first use, stepped once per fixed step after
/// the FixedUpdate pass (<see cref="EngineContext.AfterFixedUpdate"/>), single-threaded so that hosts
/// running side by side never wait on each other. A step: make pending joints, teleport bodies whose
/// transforms code moved, set up kinematic moves, simulate, then write every body's pose to its
/// transform, parents before children.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    // Small jewellery parts have tiny inertia next to the lever of their joints; the solver needs
    // short substeps and many iterations to keep limits firm at such mass ratios (a few bodies only).
    public const int DefaultSubsteps = 8;
    public const int DefaultSolverIterations = 16;

    private readonly EngineContext _context;
    private readonly JWorld _world;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Joint> _joints = new();
    private bool _disposed;

    private PhysicsWorld(EngineContext context)
    {
        _context = context;
        _world = new JWorld
        {
            // Jewellery hangs still between moves; a sleeping chain would not notice its pivot moving.
            AllowDeactivation = false,
            SubstepCount = DefaultSubsteps,
            SolverIterations = (DefaultSolverIterations, 4),
            BroadPhaseFilter = new BodyCollisionFilter(),
        };
        Gravity = new Vector3(0f, -9.81f, 0f);
        context.AfterFixedUpdate += Step;
    }

    /// <summary>The physics world of <paramref name="context"/>, made on first use.</summary>
    public static PhysicsWorld For(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.Services.GetOrCreate(() => new PhysicsWorld(context));
    }

    /// <summary>Metres per second squared; (0, -9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity.ToEngine();
        set => _world.Gravity = value.ToJitter();
    }

    /// <summary>Solver substeps per fixed step.</summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = value;
    }

    /// <summary>Constraint solver iterations per substep.</summary>
    public int SolverIterations
    {
        get => _world.SolverIterations.solver;
        set => _world.SolverIterations = (value, _world.SolverIterations.relaxation);
    }

    /// <summary>Physics steps taken so far.</summary>
    public int StepCount { get; private set; }

    public IReadOnlyList<Rigidbody> Bodies => _bodies;

    internal void Add(Rigidbody body)
    {
        if (_disposed || _bodies.Contains(body)) return;
        body.CreateBody(_world);
        _bodies.Add(body);
        ConnectPending();
    }

    internal void Remove(Rigidbody body)
    {
        if (!_bodies.Remove(body)) return;
        foreach (var joint in _joints)
            if (joint.Involves(body)) joint.Disconnect(_world);
        body.DestroyBody(_world);
    }

    internal void AddJoint(Joint joint)
    {
        if (_disposed || _joints.Contains(joint)) return;
        _joints.Add(joint);
        joint.TryConnect(_world);
    }

    internal void RemoveJoint(Joint joint)
    {
        if (!_joints.Remove(joint)) return;
        joint.Disconnect(_world);
    }

    internal void Disconnect(Joint joint) => joint.Disconnect(_world);

    internal void TryConnect(Joint joint)
    {
        if (_joints.Contains(joint)) joint.TryConnect(_world);
    }

    private void ConnectPending()
    {
        foreach (var joint in _joints)
            if (!joint.IsConnected) joint.TryConnect(_world);
    }

    /// <summary>One physics step of <paramref name="dt"/> seconds (the host calls this at every fixed step).</summary>
    public void Step(float dt)
    {
        if (_disposed || !(dt > 0)) return;
        ConnectPending();
        var ordered = OrderByDepth();
        try
        {
            foreach (var (_, body) in ordered) body.BeforeStep(dt);
            _world.Step(dt, false);
            foreach (var (_, body) in ordered) body.AfterStep();
            foreach (var (_, body) in ordered) body.RecordSyncedPose();
        }
        finally
        {
            ordered.Clear();
        }
        StepCount++;
    }

    // The bodies of one step, parents before children; kept, as a step runs at every fixed step.
    private readonly List<(int Depth, Rigidbody Body)> _ordered = new();

    /// <summary>The bodies by hierarchy depth, bodies of the same depth in the order they were added.</summary>
    private List<(int Depth, Rigidbody Body)> OrderByDepth()
    {
        var ordered = _ordered.Count == 0 ? _ordered : new List<(int Depth, Rigidbody Body)>();
        foreach (var body in _bodies)
        {
            int depth = Depth(body.Transform);
            int at = ordered.Count;
            while (at > 0 && ordered[at - 1].Depth > depth) at--;
            ordered.Insert(at, (depth, body));
        }
        return ordered;
    }

    private static int Depth(Scene.Transform t)
    {
        int depth = 0;
        for (var p = t.Parent; p != null; p = p.Parent) depth++;
        return depth;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _context.AfterFixedUpdate -= Step;
        _bodies.Clear();
        _joints.Clear();
        _world.Dispose();
    }
}
