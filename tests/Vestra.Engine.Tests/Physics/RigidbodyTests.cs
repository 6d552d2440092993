/*
 * Checks how a Rigidbody and its joints behave in a stepped physics world: free motion, collision,
 * cloning, disabling and refused settings. Each test builds its own PhysicsFixture, places bodies
 * in that fixture's world, advances it with RunSteps and then reads transforms, velocities, joint
 * state or the list of bodies. The motion tests run one step before they set velocities, because a
 * body does not move in the step in which it joins the world.
 */
using System.Numerics;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Physics;
using Vestra.Engine.Scene;

namespace Vestra.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// With 50 steps to the second, a step is 0.02 s. Free fall gives a move of -9.81 / 2 = -4.905,
    /// and drag 1 from speed 1 gives 1 - e^-1 = 0.632.
    /// </summary>
    [Theory]
    // gravity, drag, speed at the start, expected change of position and of velocity over 1 s
    [InlineData(true, 0f, 0f, -4.905f, -9.81f)]
    [InlineData(false, 0f, 0f, 0f, 0f)]
    [InlineData(false, 1f, 1f, 0.632f, -0.632f)] // x(t) = 1 - e^-t, v(t) = e^-t
    public void A_free_body_follows_gravity_and_drag(bool gravity, float drag, float startSpeed, float expectedMove, float expectedSpeedChange)
    {
        using var physics = new PhysicsFixture();
        var body = physics.Body("free", Vector3.Zero);
        body.UseGravity = gravity;
        body.Drag = drag;
        // Jitter leaves a body still in the step it joins the world; measure from the step after.
        physics.RunSteps(1);
        // The whole vector is replaced, so in the gravity row any fall speed from the first step
        // is cleared before measuring starts.
        body.Velocity = new Vector3(startSpeed, 0, 0);
        // Gravity acts along Y while the start speed of the drag row is along X, so each row is
        // measured on the axis where its motion happens.
        var axis = gravity ? Vector3.UnitY : Vector3.UnitX;
        float position0 = Vector3.Dot(axis, body.Transform.Position);
        float velocity0 = Vector3.Dot(axis, body.Velocity);

        physics.RunSteps(50);

        // What the body would have covered at its starting speed, velocity0 times 1 s, is taken
        // off so that only gravity's share remains. The drag row keeps it, since 0.632 is the
        // whole distance.
        float moved = Vector3.Dot(axis, body.Transform.Position) - position0 - (gravity ? velocity0 : 0);
        float speedChange = Vector3.Dot(axis, body.Velocity) - velocity0;
        // The tolerance grows with the expected value but never drops below the base: 0.02 for a
        // move of 0.632, about 0.098 for -4.905.
        Assert.Equal(expectedMove, moved, 0.02f * MathF.Max(1, MathF.Abs(expectedMove)));
        Assert.Equal(expectedSpeedChange, speedChange, 0.01f * MathF.Max(1, MathF.Abs(expectedSpeedChange)));
        // One settling step plus the 50 measured ones.
        Assert.Equal(51, physics.World.StepCount);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void Bodies_collide_only_when_both_ask(bool first, bool second, bool collide)
    {
        using var physics = new PhysicsFixture();
        physics.World.Gravity = Vector3.Zero;
        // The gap starts at 0.03 and the two speeds close it by 0.2 per second. Fifteen steps are
        // 0.3 s, so 0.06 is covered and a free pass ends at 0.03 - 0.06 = -0.03.
        var a = physics.Body("a", new Vector3(-0.015f, 0, 0), radius: 0.005f);
        var b = physics.Body("b", new Vector3(0.015f, 0, 0), radius: 0.005f);
        a.CollideWithOtherBodies = first;
        b.CollideWithOtherBodies = second;
        physics.RunSteps(1);
        a.Velocity = new Vector3(0.1f, 0, 0);
        b.Velocity = new Vector3(-0.1f, 0, 0);

        // Unhindered, they would pass through each other and end 0.03 apart the other way round.
        physics.RunSteps(15);

        float gap = b.Transform.Position.X - a.Transform.Position.X;
        // Colliding, they stop against each other (touching at 0.01, less the solver's few millimetres of slop).
        if (collide) Assert.InRange(gap, 0.004f, 0.011f);
        else Assert.Equal(-0.03f, gap, 1e-4f);
    }

    [Fact]
    public void A_template_has_no_bodies_until_instantiated_and_its_clone_is_simulated_with_its_joints_remapped()
    {
        using var physics = new PhysicsFixture();
        // A detached object and the components added to it stay out of the world, which is why the
        // body list is still empty once the template is complete.
        var template = SceneObject.CreateDetached("earring");
        var pivot = template.AddComponent<Rigidbody>();
        pivot.IsKinematic = true;
        var drop = SceneObject.CreateDetached("drop");
        drop.Transform.SetParent(template.Transform, worldPositionStays: false);
        drop.Transform.LocalPosition = new Vector3(0, -0.02f, 0);
        var dropBody = drop.AddComponent<Rigidbody>();
        var joint = drop.AddComponent<BallSocketJoint>();
        joint.Anchor = new Vector3(0, 0.02f, 0);
        joint.ConnectedBody = pivot;
        Assert.Empty(physics.World.Bodies);
        Assert.False(dropBody.IsSimulated);

        var clone = EngineObject.Instantiate(template);
        // The clone is moved as a whole before its first step, so the drop, 0.02 below the pivot,
        // is expected at Y = 2 - 0.02 = 1.98.
        clone.Transform.Position = new Vector3(1, 2, 3);
        physics.RunSteps(1);

        var clonePivot = clone.GetComponent<Rigidbody>()!;
        var cloneDrop = clone.Transform.Find("drop")!.SceneObject;
        var cloneJoint = cloneDrop.GetComponent<BallSocketJoint>()!;
        Assert.Equal(2, physics.World.Bodies.Count);
        // The joint must point at the clone's own pivot. A reference still leading to the
        // template's pivot would tie it to a body that is not simulated.
        Assert.Same(clonePivot, cloneJoint.ConnectedBody);
        Assert.True(cloneJoint.IsConnected);
        // Moving the clone from code took its bodies along before the step.
        Assert.True(Vector3.Distance(new Vector3(1, 1.98f, 3), cloneDrop.Transform.Position) < 1e-3f);

        EngineObject.DestroyImmediate(clone);
        Assert.Empty(physics.World.Bodies);
        Assert.False(cloneJoint.IsConnected);
        // A step after the clone is gone shows that the world still runs with no bodies left.
        physics.RunSteps(1);
    }

    [Fact]
    public void A_disabled_body_leaves_the_world_and_its_transform_is_left_alone_until_enabled_again()
    {
        using var physics = new PhysicsFixture();
        var body = physics.Body("falling", new Vector3(0, 1, 0));
        var hanging = physics.Body("hanging", new Vector3(0, 0.9f, 0));
        // The joint belongs to the hanging body and its anchor is where the falling body sits, so
        // the two are held 0.1 apart.
        var joint = PhysicsFixture.Join<BallSocketJoint>(hanging, body, new Vector3(0, 1, 0));

        // Disabling one end also breaks the joint, so the hanging body drops alone during the next
        // ten steps.
        body.Enabled = false;
        Assert.False(joint.IsConnected);
        physics.RunSteps(10);
        Assert.Equal(new Vector3(0, 1, 0), body.Transform.Position);

        // The hanging body is put back 0.1 below with no speed before the joint reconnects;
        // otherwise the final distance check would start from a stretched pair.
        hanging.Transform.Position = new Vector3(0, 0.9f, 0);
        hanging.Velocity = Vector3.Zero;
        body.Enabled = true;
        Assert.True(joint.IsConnected);
        physics.RunSteps(10);
        Assert.True(body.Transform.Position.Y < 1f);
        Assert.Equal(0.1f, Vector3.Distance(body.Transform.Position, hanging.Transform.Position), 1e-3f);
    }

    [Fact]
    public void Bad_settings_fail_clearly()
    {
        using var physics = new PhysicsFixture();
        var body = physics.Body("b", Vector3.Zero);
        Assert.Throws<EngineException>(() => body.Mass = 0);
        Assert.Throws<EngineException>(() => body.Radius = -1);
        Assert.Throws<EngineException>(() => body.Drag = float.NaN);

        // A joint without a body is reported through the log rather than thrown, unlike the
        // setters above, which throw at the assignment.
        var lonely = new SceneObject("no body").AddComponent<HingeJoint>();
        Assert.False(lonely.IsConnected);
        Assert.Contains(physics.Host.Context.Memory.Records,
            r => r.Level == LogLevel.Error && r.Message == "The HingeJoint of 'no body' needs a Rigidbody on the same object.");
        Assert.Throws<EngineException>(() => lonely.Axis = Vector3.Zero);

        // Limits set one at a time may pass through a bad pair: the joint waits, saying so once.
        var hanging = physics.Body("hanging", new Vector3(0, -0.1f, 0));
        var hinge = PhysicsFixture.Join<HingeJoint>(hanging, body, Vector3.Zero);
        hinge.UseLimits = true;
        hinge.LowerLimit = 60;
        // Several steps are run so that a warning repeated on each step would make the
        // single-record check below fail.
        physics.RunSteps(3);
        Assert.False(hinge.IsConnected);
        Assert.Single(physics.Host.Context.Memory.Records, r => r.Message.StartsWith("The hinge limits of 'hanging'", StringComparison.Ordinal));
        // Completing a valid pair, 60 to 90, connects the joint in the setter itself, with no step
        // in between.
        hinge.UpperLimit = 90;
        Assert.True(hinge.IsConnected);
    }
}
