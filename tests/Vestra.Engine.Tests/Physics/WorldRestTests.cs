/*
 * Checks that a physics world stops running its solver once its bodies are still, and starts again
 * when something is disturbed. Chain builds the same small hanging chain for each test, which is
 * then stepped until PhysicsWorld reports IsResting. The proof lies in two counters: StepCount
 * grows with each step, while SimulatedStepCount stands still as long as the world rests.
 */
using System.Numerics;
using Vestra.Engine.Physics;

namespace Vestra.Engine.Tests.Physics;

/// <summary>A world whose bodies hold still skips the solver, and anything that asks for motion wakes it.</summary>
public class WorldRestTests
{
    /// <summary>
    /// Spacing of the chain: the upper link hangs at Y = -0.02 and the lower one at -0.04.
    /// </summary>
    private const float LinkLength = 0.02f;

    /// <summary>
    /// The ways of disturbing a resting chain; the switch in the waking test turns each into one
    /// change.
    /// </summary>
    public enum Nudge
    {
        PivotMoved,
        PivotTransformMoved,
        LinkVelocitySet,
        GravityChanged,
        LinkMassChanged,
    }

    /// <summary>A kinematic pivot with two links hanging from it on ball sockets.</summary>
    private static (Rigidbody Pivot, Rigidbody Upper, Rigidbody Lower) Chain(PhysicsFixture physics)
    {
        var pivot = physics.Body("pivot", Vector3.Zero, kinematic: true);
        var upper = physics.Body("upper", new Vector3(0, -LinkLength, 0), mass: 0.002f, radius: 0.004f);
        var lower = physics.Body("lower", new Vector3(0, -2 * LinkLength, 0), mass: 0.002f, radius: 0.004f);
        // Drag takes the swing out of the links, so that the chain settles within the step limits
        // used by the tests.
        foreach (var link in new[] { upper, lower }) link.Drag = link.AngularDrag = 3f;
        PhysicsFixture.Join<BallSocketJoint>(upper, pivot, Vector3.Zero);
        // Each anchor is the position of the body above, so a link swings about that body's
        // centre.
        PhysicsFixture.Join<BallSocketJoint>(lower, upper, new Vector3(0, -LinkLength, 0));
        return (pivot, upper, lower);
    }

    [Fact]
    public void A_chain_hanging_still_comes_to_rest_and_its_steps_skip_the_solver()
    {
        using var physics = new PhysicsFixture();
        var (pivot, _, lower) = Chain(physics);
        // Swinging: never at rest while it moves.
        lower.Velocity = new Vector3(0.05f, 0, 0);
        physics.RunSteps(10, _ => Assert.False(physics.World.IsResting));

        int steps = 0;
        // The limit of 1000 steps makes a chain that never settles fail the assertion below
        // instead of looping for ever.
        while (!physics.World.IsResting && steps++ < 1000)
        {
            // The pivot is told to stay where it is every step, as an earring's pivot is.
            pivot.MovePosition(Vector3.Zero);
            physics.RunSteps(1);
        }
        Assert.True(physics.World.IsResting, "the chain never came to rest");
        var hanging = lower.Transform.Position;
        Assert.Equal(-2 * LinkLength, hanging.Y, 5e-4f);
        Assert.Equal(0, hanging.X, 1e-4f);

        // Both counters are read after coming to rest, so the 50 steps that follow must raise the
        // total by 50 and the simulated count by nothing.
        int simulated = physics.World.SimulatedStepCount, total = physics.World.StepCount;
        physics.RunSteps(50, _ => pivot.MovePosition(Vector3.Zero));
        Assert.Equal(simulated, physics.World.SimulatedStepCount);
        Assert.Equal(total + 50, physics.World.StepCount);
        // Exact equality is meant: a skipped step may not shift the link even by a rounding error.
        Assert.Equal(hanging, lower.Transform.Position);
    }

    [Fact]
    public void A_resting_pivot_lands_exactly_on_moves_within_the_rest_limit_and_wakes_beyond_it()
    {
        using var physics = new PhysicsFixture();
        var (pivot, _, _) = Chain(physics);
        physics.RunSteps(1000, _ => pivot.MovePosition(Vector3.Zero));
        Assert.True(physics.World.IsResting);

        // Two moves of 0.4 of the limit each: the pivot is where it was told, the world rests on.
        var small = new Vector3(0.4f * PhysicsWorld.RestDistance, 0, 0);
        pivot.MovePosition(small);
        physics.RunSteps(1);
        pivot.MovePosition(2 * small);
        physics.RunSteps(1);
        // The pivot must be exactly at 0.8 of the limit, although no solver step carried it there.
        Assert.Equal(2 * small, pivot.Transform.Position);
        Assert.True(physics.World.IsResting);

        // The third takes it past the limit from where it came to rest: the world wakes.
        pivot.MovePosition(3 * small);
        // The total offset is now 3 * 0.4 = 1.2 limits. Each single move is only 0.4, so a limit
        // measured from the previous move would let the pivot creep away without waking the world.
        physics.RunSteps(1);
        Assert.Equal(3 * small, pivot.Transform.Position);
        Assert.False(physics.World.IsResting);
    }

    [Theory]
    [InlineData(Nudge.PivotMoved)]
    [InlineData(Nudge.PivotTransformMoved)]
    [InlineData(Nudge.LinkVelocitySet)]
    [InlineData(Nudge.GravityChanged)]
    [InlineData(Nudge.LinkMassChanged)]
    public void Whatever_asks_for_motion_wakes_a_resting_world_and_the_chain_moves_as_it_would(Nudge nudge)
    {
        using var physics = new PhysicsFixture();
        var (pivot, _, lower) = Chain(physics);
        // The lambdas capture this variable, so a case that changes it also changes the target of
        // the later MovePosition calls.
        var pivotAt = Vector3.Zero;
        physics.RunSteps(1000, _ => pivot.MovePosition(pivotAt));
        Assert.True(physics.World.IsResting);
        var rested = lower.Transform.Position;

        switch (nudge)
        {
            case Nudge.PivotMoved: pivotAt = new Vector3(0.01f, 0, 0); break;
            case Nudge.PivotTransformMoved:
                // The target follows the transform; left at zero, the MovePosition below would
                // pull the pivot straight back.
                pivotAt = new Vector3(0.01f, 0, 0);
                pivot.Transform.Position = pivotAt;
                break;
            case Nudge.LinkVelocitySet: lower.Velocity = new Vector3(0.05f, 0, 0); break;
            case Nudge.GravityChanged: physics.World.Gravity = new Vector3(-9.81f, 0, 0); break;
            case Nudge.LinkMassChanged: lower.Mass = 0.004f; break;
        }
        pivot.MovePosition(pivotAt);
        int simulated = physics.World.SimulatedStepCount;
        physics.RunSteps(5, _ => pivot.MovePosition(pivotAt));

        // All five steps must be simulated, so the world may not fall back to rest right after the
        // change.
        Assert.Equal(simulated + 5, physics.World.SimulatedStepCount);
        // A heavier lower link still hangs straight down in the same place, so for a mass change
        // only the waking is checked.
        if (nudge != Nudge.LinkMassChanged)
            Assert.True(Vector3.Distance(rested, lower.Transform.Position) > 1e-4f, $"the lower link stayed at {lower.Transform.Position}");
    }
}
