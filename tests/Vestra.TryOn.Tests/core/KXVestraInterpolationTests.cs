/*
 * Tests KXVestraInterpolation, which blends from an origin pose to a destination pose by the
 * host's clock. SetOrigin stamps its pose with the current time, and SetDestination stamps its own
 * with the current time plus an interval. Fraction and the Current properties are then worked out
 * from the clock at the moment they are read. The tests therefore move time with AdvanceTo between
 * calls, and the moment of each call matters as much as its arguments.
 */
using System.Numerics;
using karvane.vestra;
using Vestra.Engine.Hosting;
using Vestra.Engine.Mathematics;

namespace Vestra.TryOn.Tests.core;

public class KXVestraInterpolationTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Runs one frame that lasts exactly the missing time. A step of zero is allowed, which the
    /// cases that set both ends at the same moment need.
    /// </summary>
    private void AdvanceTo(float seconds)
    {
        float step = seconds - m_host.Context.Time.TimeSinceStart;
        Assert.True(step >= 0, "the clock only runs forward");
        m_host.RunFrame(step);
    }

    [Theory]
    // case, destination set at, interval, origin set at, read at, fraction
    [InlineData("at the origin", 10f, 0.1f, 10f, 10f, 0f)]
    [InlineData("half way", 10f, 0.1f, 10f, 10.05f, 0.5f)]
    [InlineData("at the destination", 10f, 0.1f, 10f, 10.1f, 1f)]
    [InlineData("past the destination", 10f, 0.1f, 10f, 10.2f, 1f)]
    [InlineData("destination time before the origin", 9.9f, 0.05f, 10f, 10.05f, 0f)]
    [InlineData("origin re-taken half way", 10f, 0.2f, 10.1f, 10.15f, 0.5f)]
    [InlineData("equal times", 10f, 0f, 10f, 12f, 1f)]
    public void Fraction_follows_the_clock(string name, float destinationAt, float interval, float originAt, float readAt, float expected)
    {
        var interpolation = new KXVestraInterpolation();
        AdvanceTo(destinationAt);
        interpolation.SetDestination(interval, Vector3.One, Quaternion.Identity);
        AdvanceTo(originAt);
        interpolation.SetOrigin(Vector3.Zero, Quaternion.Identity);
        AdvanceTo(readAt);
        // Expected is (read - origin) / (destination - origin), held between 0 and 1. Re-taken
        // half way: the destination falls at 10.2 and the origin at 10.1, so 10.15 gives 0.5.
        // Equal times count as arrived and give 1.
        Assert.True(MathF.Abs(expected - interpolation.Fraction) < 1e-3f, $"{name}: {interpolation.Fraction}");
    }

    [Fact]
    public void Before_any_destination_the_zero_destination_is_current()
    {
        AdvanceTo(3f);
        var interpolation = new KXVestraInterpolation();
        Assert.Equal(1f, interpolation.Fraction);
        Assert.Equal(Vector3.Zero, interpolation.CurrentPosition);
        // The default rotation is the all-zero quaternion and not the identity, so a caller should
        // set a destination before using it.
        Assert.Equal(default, interpolation.CurrentRotation);
    }

    [Fact]
    public void Equal_times_give_the_destination_exactly()
    {
        AdvanceTo(1f);
        var interpolation = new KXVestraInterpolation();
        var rotation = Maths.Euler(10, 20, 30);
        interpolation.SetOrigin(new Vector3(5, 5, 5), Quaternion.Identity, new Vector3(1, 1, 1));
        interpolation.SetDestination(0f, new Vector3(0.1f, 0.2f, 0.3f), rotation, new Vector3(0, 0.5f, 0));
        // Compared without a tolerance, so the destination must come back as it was given, free of
        // rounding from a blend.
        Assert.Equal(new Vector3(0.1f, 0.2f, 0.3f), interpolation.CurrentPosition);
        Assert.Equal(rotation, interpolation.CurrentRotation);
        Assert.Equal(new Vector3(0, 0.5f, 0), interpolation.CurrentLocalPosition);
    }

    [Fact]
    public void Half_way_the_pose_turns_along_the_arc()
    {
        AdvanceTo(10f);
        var interpolation = new KXVestraInterpolation();
        interpolation.SetOrigin(new Vector3(1, 0, 0), Quaternion.Identity, new Vector3(0, 0, 2));
        interpolation.SetDestination(0.1f, new Vector3(0, 2, 0), Maths.AngleAxis(90, Maths.Up), new Vector3(0, 0, 4));
        AdvanceTo(10.05f);

        var position = interpolation.CurrentPosition;
        // Length goes from 1 to 2 and direction through 90 degrees, so half way is length 1.5 at
        // 45 degrees, with X equal to Y. A straight-line blend would give (0.5, 1, 0), of length
        // about 1.118.
        Assert.Equal(1.5f, position.Length(), 3);
        Assert.Equal(position.X, position.Y, 3);
        Assert.Equal(0f, position.Z, 5);
        Assert.Equal(45f, Maths.Angle(Quaternion.Identity, interpolation.CurrentRotation), 2);
        // Being 45 degrees from both ends puts the rotation on the arc between them and not merely
        // at the right distance from the start.
        Assert.Equal(45f, Maths.Angle(Maths.AngleAxis(90, Maths.Up), interpolation.CurrentRotation), 2);
        // Half way from 2 to 4 is 3.
        Assert.Equal(3f, interpolation.CurrentLocalPosition.Z, 3);
    }
}
