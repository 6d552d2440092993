using System.Numerics;
using Vestra.Engine.Mathematics;
using Vestra.Engine.Physics;

namespace Vestra.Engine.Tests.Physics;

public class PendulumTests
{
    private const float Length = 0.5f;
    private const float BobRadius = 0.02f;
    private const float Gravity = 9.81f;

    /// <summary>A bob on a hinge about z through the origin, hanging at rest with a hinge made there.</summary>
    private static Rigidbody HangBob(PhysicsFixture physics, bool useLimits = false)
    {
        var bob = physics.Body("bob", new Vector3(0, -Length, 0), mass: 0.2f, radius: BobRadius);
        bob.Drag = 0;
        bob.AngularDrag = 0;
        var hinge = PhysicsFixture.Join<HingeJoint>(bob, null, Vector3.Zero);
        hinge.Axis = Vector3.UnitZ;
        hinge.LowerLimit = -20;
        hinge.UpperLimit = 20;
        hinge.UseLimits = useLimits;
        Assert.True(hinge.IsConnected);
        return bob;
    }

    private static float SwingDegrees(Rigidbody bob) => MathF.Atan2(bob.Transform.Position.X, -bob.Transform.Position.Y) * 180f / MathF.PI;

    [Fact]
    public void A_hinge_pendulum_swings_with_the_period_of_the_formula()
    {
        using var physics = new PhysicsFixture();
        var bob = HangBob(physics);
        // Release at 10 degrees: turn the bob about the hinge, which teleports it at the next step.
        const float amplitude = 10f;
        var turn = Maths.AngleAxis(amplitude, Vector3.UnitZ);
        bob.Transform.SetPositionAndRotation(Vector3.Transform(new Vector3(0, -Length, 0), turn), turn);

        var crossings = new List<float>();
        float previousX = bob.Transform.Position.X;
        float maxLength = 0, minLength = float.MaxValue;
        physics.RunSteps(250, i =>
        {
            float x = bob.Transform.Position.X;
            if (previousX > 0 && x <= 0) crossings.Add((i + previousX / (previousX - x)) * PhysicsFixture.Step);
            previousX = x;
            float r = bob.Transform.Position.Length();
            maxLength = MathF.Max(maxLength, r);
            minLength = MathF.Min(minLength, r);
        });

        // Physical pendulum: I = m L^2 + 2/5 m r^2 about the hinge, T = 2 pi sqrt(I / (m g L)),
        // with the first amplitude correction (1 + theta^2 / 16).
        double inertiaPerMass = Length * Length + 0.4 * BobRadius * BobRadius;
        double theta = amplitude * Math.PI / 180;
        double expected = 2 * Math.PI * Math.Sqrt(inertiaPerMass / (Gravity * Length)) * (1 + theta * theta / 16);
        Assert.True(crossings.Count >= 3, $"only {crossings.Count} swings");
        double measured = (crossings[^1] - crossings[0]) / (crossings.Count - 1);
        Assert.InRange(measured, expected * 0.95, expected * 1.05);
        // The hinge holds the bob at its length all the while.
        Assert.InRange(minLength, Length - 1e-3f, Length + 1e-3f);
        Assert.InRange(maxLength, Length - 1e-3f, Length + 1e-3f);
        Assert.InRange(Math.Abs(bob.Transform.Position.Z), 0, 1e-4);
    }

    [Theory]
    [InlineData(false, 55f, 65f)]
    [InlineData(true, 17f, 26f)]
    public void Hinge_limits_stop_the_swing(bool useLimits, float lowest, float highest)
    {
        using var physics = new PhysicsFixture();
        var bob = HangBob(physics, useLimits);
        // The speed at the bottom that swings a simple pendulum up to 60 degrees.
        float speed = MathF.Sqrt(2 * Gravity * Length * (1 - MathF.Cos(MathF.PI / 3)));
        bob.Velocity = new Vector3(speed, 0, 0);
        bob.AngularVelocity = new Vector3(0, 0, speed / Length);

        float largest = 0;
        physics.RunSteps(40, _ => largest = MathF.Max(largest, MathF.Abs(SwingDegrees(bob))));

        Assert.InRange(largest, lowest, highest);
    }
}
