/*
 * Tests that kinematic bodies moved by MovePosition or MoveRotation reach their target within one
 * fixed step and pull jointed bodies along. PhysicsFixture supplies the headless host and runs one
 * fixed step per frame. In the chain test PivotDriver commands the pivot from FixedUpdate, and the
 * test compares the recorded commands with where the bodies end up. In the rotation test the test
 * body itself issues the command before each step.
 */
using System.Numerics;
using Vestra.Engine.Physics;
using Vestra.Engine.Scene;

namespace Vestra.Engine.Tests.Physics;

public class KinematicChainTests
{
    private const float LinkLength = 0.02f;

    /// <summary>Moves a kinematic body along a path in FixedUpdate, as an earring pivot is moved.</summary>
    private sealed class PivotDriver : Behaviour
    {
        public Rigidbody? Pivot;
        public Func<int, Vector3>? Path;
        /// <summary>
        /// Index of the next fixed step, starting at 0. It matches the index RunSteps passes to its
        /// callback, which lets the test look up Commanded[i].
        /// </summary>
        public int Steps;
        public List<Vector3> Commanded = new();

        /// <summary>
        /// Pivot and Path must be assigned before the first frame runs, since both are used here
        /// without a null check.
        /// </summary>
        protected internal override void FixedUpdate()
        {
            var target = Path!(Steps++);
            Commanded.Add(target);
            Pivot!.MovePosition(target);
        }
    }

    [Theory]
    [InlineData(typeof(BallSocketJoint))]
    [InlineData(typeof(HingeJoint))]
    public void A_kinematic_pivot_moved_each_fixed_step_drags_a_two_link_chain_that_lags_and_settles(Type jointType)
    {
        using var physics = new PhysicsFixture();
        var pivot = physics.Body("pivot", Vector3.Zero, kinematic: true);
        var upper = physics.Body("upper", new Vector3(0, -LinkLength, 0), mass: 0.002f, radius: 0.004f);
        var lower = physics.Body("lower", new Vector3(0, -2 * LinkLength, 0), mass: 0.002f, radius: 0.004f);
        foreach (var link in new[] { upper, lower }) link.Drag = link.AngularDrag = 3f;
        // Each link hangs from the centre of the body above it: upper turns about the pivot's
        // centre, lower about upper's.
        var upperJoint = Attach(jointType, upper, pivot, Vector3.Zero);
        var lowerJoint = Attach(jointType, lower, upper, new Vector3(0, -LinkLength, 0));
        Assert.True(upperJoint.IsConnected && lowerJoint.IsConnected);

        // 0.5 s to the right at 0.2 m/s, then hold.
        var driver = new SceneObject("driver").AddComponent<PivotDriver>();
        driver.Pivot = pivot;
        // Step 0 commands 0.2 * 0.02 = 0.004 m; from step 24 on the value stays at 25 * 0.004 =
        // 0.1 m, so the pivot holds still with no change of driver.
        driver.Path = i => new Vector3(MathF.Min(i + 1, 25) * 0.2f * PhysicsFixture.Step, 0, 0);

        float worstUpperLength = 0, worstLowerLength = 0;
        physics.RunSteps(25, i =>
        {
            // The pivot is exactly where it was told to be at the end of that fixed step.
            Assert.Equal(driver.Commanded[i], pivot.Transform.Position);
            // Tracks the worst departure from the link length over the whole movement, so a joint
            // that stretches briefly and recovers is still caught. The limit of 0.5 mm is 2.5% of
            // a link.
            worstUpperLength = MathF.Max(worstUpperLength, MathF.Abs(Vector3.Distance(pivot.Transform.Position, upper.Transform.Position) - LinkLength));
            worstLowerLength = MathF.Max(worstLowerLength, MathF.Abs(Vector3.Distance(upper.Transform.Position, lower.Transform.Position) - LinkLength));
        });

        // Moving: each link trails the one above it.
        float pivotX = pivot.Transform.Position.X;
        Assert.Equal(0.1f, pivotX, 1e-5f);
        Assert.True(upper.Transform.Position.X < pivotX - 1e-3f, $"upper at {upper.Transform.Position.X}");
        Assert.True(lower.Transform.Position.X < upper.Transform.Position.X, $"lower at {lower.Transform.Position.X}");
        Assert.InRange(worstUpperLength, 0, 5e-4f);
        Assert.InRange(worstLowerLength, 0, 5e-4f);

        // Held still for 4 s: the chain hangs straight below the pivot again.
        physics.RunSteps(200);
        // The driver is still issuing the same target each step, so holding must not make the
        // pivot drift.
        Assert.Equal(driver.Commanded[^1], pivot.Transform.Position);
        Assert.Equal(0.1f, upper.Transform.Position.X, 1e-3f);
        Assert.Equal(0.1f, lower.Transform.Position.X, 1e-3f);
        Assert.Equal(-LinkLength, upper.Transform.Position.Y, 5e-4f);
        Assert.Equal(-2 * LinkLength, lower.Transform.Position.Y, 5e-4f);
        Assert.InRange(lower.Velocity.Length(), 0, 1e-3f);
    }

    /// <summary>
    /// Takes the joint type at run time so one theory covers both kinds; only a hinge needs an
    /// axis. The anchor is found by subtraction alone, which holds while the body is unrotated, as
    /// it is here. For lower it is (0, -0.02, 0) - (0, -0.04, 0) = (0, 0.02, 0).
    /// </summary>
    private static Joint Attach(Type jointType, Rigidbody body, Rigidbody connected, Vector3 worldAnchor)
    {
        var joint = (Joint)body.SceneObject.AddComponent(jointType);
        joint.Anchor = worldAnchor - body.Transform.Position;
        if (joint is HingeJoint hinge) hinge.Axis = Vector3.UnitZ;
        joint.ConnectedBody = connected;
        return joint;
    }

    [Fact]
    public void MoveRotation_turns_a_kinematic_body_to_the_target_in_one_fixed_step_and_carries_a_hanging_part_round()
    {
        using var physics = new PhysicsFixture();
        // Without gravity, only the pivot's turn moves the part.
        physics.World.Gravity = Vector3.Zero;
        var pivot = physics.Body("pivot", Vector3.Zero, kinematic: true);
        var part = physics.Body("part", new Vector3(0, -LinkLength, 0), mass: 0.002f, radius: 0.004f);
        var joint = part.SceneObject.AddComponent<HingeJoint>();
        joint.Axis = Vector3.UnitZ;
        joint.UseLimits = true;
        joint.LowerLimit = joint.UpperLimit = 0; // welded in angle: the part turns with the pivot
        joint.Anchor = new Vector3(0, LinkLength, 0);
        joint.ConnectedBody = pivot;

        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f);
        for (int i = 0; i < 50; i++)
        {
            pivot.MoveRotation(target);
            physics.RunSteps(1);
            // The dot product is the cosine of half the angle between the two, so this allows
            // about 0.003 rad of error after the first step. The remaining steps give the part
            // time to follow.
            if (i == 0) Assert.True(Quaternion.Dot(target, pivot.Transform.Rotation) > 1 - 1e-6f);
        }
        // The part should swing round the pivot at link length: 0.2 rad takes (0, -0.02, 0) to
        // about (0.0040, -0.0196, 0).
        var expected = Vector3.Transform(new Vector3(0, -LinkLength, 0), target);
        Assert.True(Vector3.Distance(expected, part.Transform.Position) < 5e-4f, $"part at {part.Transform.Position}, expected {expected}");
    }
}
