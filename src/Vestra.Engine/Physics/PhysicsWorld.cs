using System.Numerics;
using Vestra.Engine.Runtime;
using JWorld = Jitter2.World;

namespace Vestra.Engine.Physics;

/// <summary>
/// The physics of one engine context, on Jitter2: made on first use, stepped once per fixed step after
/// the FixedUpdate pass (<see cref="EngineContext.AfterFixedUpdate"/>), single-threaded so that hosts
/// running side by side never wait on each other. A step: make pending joints, teleport bodies whose
/// transforms code moved, set up kinematic moves, simulate, then write every body's pose to its
/// transform, parents before children.
/// A world whose bodies have all held still for <see cref="RestSteps"/> steps rests: its steps skip the
/// solver until something asks for motion (a body moved from code, a kinematic move away from where it
/// rested, a velocity, a setting, a body or joint added or removed). Jitter2's own deactivation stays off,
/// as a sleeping chain would not notice its pivot moving; this rest is decided for the whole world at once.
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
    // Bodies parents first, and each one's depth in the scene: rebuilt every step without allocating.
    private readonly List<Rigidbody> _ordered = new();
    private int[] _depths = new int[16];
    private int _stillSteps;
    private bool _resting;
    private bool _disposed;

    /// <summary>Steps in a row with every body still before the world rests (half a second at the default step).</summary>
    public const int RestSteps = 25;

    /// <summary>Largest move of a body in one step (world units) that still counts as holding still.</summary>
    public const float RestDistance = 1e-5f;

    /// <summary>Largest turn of a body in one step (radians) that still counts as holding still.</summary>
    public const float RestAngle = 1e-4f;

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
        set
        {
            _world.Gravity = value.ToJitter();
            Wake();
        }
    }

    /// <summary>Solver substeps per fixed step.</summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set
        {
            _world.SubstepCount = value;
            Wake();
        }
    }

    /// <summary>Constraint solver iterations per substep.</summary>
    public int SolverIterations
    {
        get => _world.SolverIterations.solver;
        set
        {
            _world.SolverIterations = (value, _world.SolverIterations.relaxation);
            Wake();
        }
    }

    /// <summary>Physics steps taken so far, resting ones included.</summary>
    public int StepCount { get; private set; }

    /// <summary>Steps that ran the solver (the others found the world resting).</summary>
    public int SimulatedStepCount { get; private set; }

    /// <summary>Whether every body holds still, so that steps skip the solver.</summary>
    public bool IsResting => _resting;

    /// <summary>Ends a rest: the next step simulates again.</summary>
    internal void Wake()
    {
        _resting = false;
        _stillSteps = 0;
    }

    public IReadOnlyList<Rigidbody> Bodies => _bodies;

    internal void Add(Rigidbody body)
    {
        if (_disposed || _bodies.Contains(body)) return;
        body.CreateBody(_world);
        _bodies.Add(body);
        Wake();
        ConnectPending();
    }

    internal void Remove(Rigidbody body)
    {
        if (!_bodies.Remove(body)) return;
        Wake();
        foreach (var joint in _joints)
            if (joint.Involves(body)) joint.Disconnect(_world);
        body.DestroyBody(_world);
    }

    internal void AddJoint(Joint joint)
    {
        if (_disposed || _joints.Contains(joint)) return;
        _joints.Add(joint);
        Wake();
        joint.TryConnect(_world);
    }

    internal void RemoveJoint(Joint joint)
    {
        if (!_joints.Remove(joint)) return;
        Wake();
        joint.Disconnect(_world);
    }

    internal void Disconnect(Joint joint)
    {
        Wake();
        joint.Disconnect(_world);
    }

    internal void TryConnect(Joint joint)
    {
        if (!_joints.Contains(joint)) return;
        Wake();
        joint.TryConnect(_world);
    }

    private void ConnectPending()
    {
        foreach (var joint in _joints)
            if (!joint.IsConnected && joint.TryConnect(_world)) Wake();
    }

    /// <summary>One physics step of <paramref name="dt"/> seconds (the host calls this at every fixed step).</summary>
    public void Step(float dt)
    {
        if (_disposed || !(dt > 0)) return;
        ConnectPending();
        var ordered = OrderParentsFirst();
        StepCount++;
        if (_resting && StayAtRest(ordered)) return;
        bool still = true;
        foreach (var body in ordered) body.BeforeStep(dt);
        _world.Step(dt, false);
        foreach (var body in ordered) still &= body.AfterStep(RestDistance, RestAngle);
        foreach (var body in ordered) body.RecordSyncedPose();
        SimulatedStepCount++;
        _stillSteps = still ? _stillSteps + 1 : 0;
        if (_stillSteps >= RestSteps)
        {
            _resting = true;
            foreach (var body in ordered) body.RecordRestPose();
        }
    }

    /// <summary>
    /// A step of a resting world: lands kinematic moves that stay within the rest limits of where the body
    /// came to rest, and says false (the world wakes) as soon as anything asks for more.
    /// </summary>
    private bool StayAtRest(List<Rigidbody> ordered)
    {
        foreach (var body in ordered)
        {
            if (!body.CanRest(RestDistance, RestAngle))
            {
                Wake();
                return false;
            }
        }
        foreach (var body in ordered) body.LandRestingMove();
        return true;
    }

    private List<Rigidbody> OrderParentsFirst()
    {
        var ordered = _ordered;
        ordered.Clear();
        if (_depths.Length < _bodies.Count) _depths = new int[_bodies.Count * 2];
        // Insertion sort by depth: stable (ties keep the order bodies joined in), and a world holds a few bodies.
        foreach (var body in _bodies)
        {
            int depth = Depth(body.Transform);
            int i = ordered.Count;
            ordered.Add(body);
            while (i > 0 && _depths[i - 1] > depth)
            {
                ordered[i] = ordered[i - 1];
                _depths[i] = _depths[i - 1];
                i--;
            }
            ordered[i] = body;
            _depths[i] = depth;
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
        _ordered.Clear();
        _joints.Clear();
        _world.Dispose();
    }
}
