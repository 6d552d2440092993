/*
 * Checks the engine's rotation, interpolation and projection maths against worked numbers and
 * round trips. The two Near helpers do most comparisons: one by distance between vectors, the
 * other by rotation, ignoring a quaternion's overall sign. Together the tests fix the conventions
 * other code depends on: angles in degrees, +z forward, +y up, and Euler angles applied z, then x,
 * then y.
 */
using System.Numerics;
using Vestra.Engine.Mathematics;

namespace Vestra.Engine.Tests.Mathematics;

public class MathsTests
{
    private const float Eps = 1e-5f;

    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps)
    {
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// q and -q are the same rotation, so both sides are brought to one sign before their
    /// components are compared.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual, float eps = Eps)
    {
        var a = Maths.Canonical(expected);
        var b = Maths.Canonical(actual);
        Assert.True(MathF.Abs(a.X - b.X) < eps && MathF.Abs(a.Y - b.Y) < eps && MathF.Abs(a.Z - b.Z) < eps && MathF.Abs(a.W - b.W) < eps,
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The second row is easy to verify by hand: 30 degrees about x gives sin 15 = 0.2588 and cos
    /// 15 = 0.9659.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30, 0.1276794f, 0.1448781f, 0.2392983f, 0.9515485f)]
    [InlineData(30, 0, 0, 0.2588190f, 0, 0, 0.9659258f)]
    public void Euler_matches_the_worked_quaternions(float x, float y, float z, float qx, float qy, float qz, float qw)
    {
        Near(new Quaternion(qx, qy, qz, qw), Maths.Euler(x, y, z));
    }

    [Theory]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)] // yaw right turns forward to +x
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)] // pitching +90 looks down
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]
    public void Euler_rotations_apply_to_vectors_as_the_conventions_say(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        Near(new Vector3(ex, ey, ez), Maths.Rotate(Maths.Euler(x, y, z), new Vector3(vx, vy, vz)));
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        var q = Maths.Euler(10, 20, 30);
        // In a quaternion product the rightmost factor acts first, so this reads z, x, y from
        // right to left.
        var composed = Maths.AngleAxis(20, Vector3.UnitY) * Maths.AngleAxis(10, Vector3.UnitX) * Maths.AngleAxis(30, Vector3.UnitZ);
        Near(composed, q);
        Near(new Quaternion(0, 0.6427876f, 0, 0.7660444f), Maths.AngleAxis(80, Vector3.UnitY));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-45, 170, -90)]
    [InlineData(89.9f, 10, 0)]
    public void ToEuler_inverts_Euler(float x, float y, float z)
    {
        var q = Maths.Euler(x, y, z);
        // Compares rotations, not angles, because different Euler triples can describe the same
        // rotation. The 89.9 degree pitch sits close to the pole where yaw and roll merge, hence
        // the looser tolerance.
        Near(q, Maths.Euler(Maths.ToEuler(q)), 1e-3f);
    }

    [Fact]
    public void LookRotation_matches_the_worked_values()
    {
        Near(new Quaternion(0, 1, 0, 0), Maths.LookRotation(new Vector3(0, 0, -1)));
        // The direction need not be unit length: (1, 0, 1) is a 45 degree yaw, giving sin 22.5 =
        // 0.3827 and cos 22.5 = 0.9239.
        Near(new Quaternion(0, 0.3826834f, 0, 0.9238795f), Maths.LookRotation(new Vector3(1, 0, 1)));
        // +y stays as close to up as it can.
        var q = Maths.LookRotation(new Vector3(0, -1, 1), Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(0, -1, 1)), Maths.Rotate(q, Vector3.UnitZ));
        // Looking 45 degrees down tilts the up vector to (0, 0.707, 0.707), just above the limit.
        Assert.True(Maths.Rotate(q, Vector3.UnitY).Y > 0.7f);
        // Looking straight up still gives a valid rotation.
        Near(Vector3.UnitY, Maths.Rotate(Maths.LookRotation(Vector3.UnitY), Vector3.UnitZ));
    }

    [Fact]
    public void Vector_slerp_turns_direction_and_moves_length_linearly()
    {
        // Lengths 1 and 2 average to 1.5 while the direction turns halfway, to 45 degrees.
        var mid = Maths.Slerp(new Vector3(1, 0, 0), new Vector3(0, 2, 0), 0.5f);
        Assert.Equal(1.5f, mid.Length(), 4);
        Near(Vector3.Normalize(new Vector3(1, 1, 0)), Vector3.Normalize(mid));
        // Factors outside 0 to 1 are clamped, so -1 and 2 return the two ends.
        Near(new Vector3(1, 0, 0), Maths.Slerp(new Vector3(1, 0, 0), new Vector3(0, 2, 0), -1));
        Near(new Vector3(0, 2, 0), Maths.Slerp(new Vector3(1, 0, 0), new Vector3(0, 2, 0), 2));
        // Opposite directions still pass through a perpendicular.
        var half = Maths.Slerp(new Vector3(1, 0, 0), new Vector3(-1, 0, 0), 0.5f);
        // Which perpendicular is taken is left open; only zero x and unit length are required.
        Assert.Equal(0f, half.X, 4);
        Assert.Equal(1f, half.Length(), 4);
    }

    [Fact]
    public void Quaternion_slerp_takes_the_shortest_arc()
    {
        var a = Maths.AngleAxis(10, Vector3.UnitY);
        var b = -Maths.AngleAxis(50, Vector3.UnitY); // same rotation, opposite sign
        Near(Maths.AngleAxis(30, Vector3.UnitY), Maths.Slerp(a, b, 0.5f), 1e-4f);
        // At the end of the range b comes back exactly, with its own sign, although the path was
        // taken the short way round.
        Assert.Equal(b, Maths.Slerp(a, b, 1));
    }

    [Fact]
    public void Frustum_and_viewport_conversions_match_the_worked_example()
    {
        // Indices are row, column. With near 100 and far 800: 200/32 = 6.25, 200/24 = 8.333,
        // -900/700 = -1.2857 and -160000/700 = -228.57.
        var p = Maths.Frustum(-16, 16, -12, 12, 100, 800);
        Assert.Equal(6.25f, p[0, 0], 5);
        Assert.Equal(8.3333333f, p[1, 1], 5);
        Assert.Equal(0f, p[0, 2]);
        Assert.Equal(-1.2857143f, p[2, 2], 5);
        Assert.Equal(-228.5714286f, p[2, 3], 3);
        Assert.Equal(-1f, p[3, 2]);

        // x = 32 at depth 400 projects to 6.25 * 32 / 400 = 0.5, which maps from -1..1 to 0.75 in
        // the viewport. The z of a viewport point is the distance ahead of the camera, not a
        // normalised depth.
        var vp = Maths.WorldToViewportPoint(p, Vector3.Zero, Quaternion.Identity, new Vector3(32, 0, 400));
        Near(new Vector3(0.75f, 0.5f, 400), vp, 1e-4f);
        Near(new Vector3(32, 0, 400), Maths.ViewportToWorldPoint(p, Vector3.Zero, Quaternion.Identity, new Vector3(0.75f, 0.5f, 400)), 1e-3f);

        var small = Maths.Frustum(-1, 1, -1, 1, 1, 3);
        Assert.Equal(new[] { 1f, 1f, -2f, -3f, -1f }, new[] { small[0, 0], small[1, 1], small[2, 2], small[2, 3], small[3, 2] });
    }

    [Fact]
    public void Viewport_round_trip_holds_for_a_turned_camera_and_off_centre_frustum()
    {
        // Uneven sides make the off-centre terms non-zero, 2/4 = 0.5 across and -1/3 up, which the
        // symmetric frustum above leaves at zero.
        var p = Maths.Frustum(-1, 3, -2, 1, 1, 100);
        var pos = new Vector3(1, 2, 3);
        var rot = Maths.Euler(15, 40, 5);
        var world = Maths.ViewportToWorldPoint(p, pos, rot, new Vector3(0.2f, 0.7f, 12));
        Near(new Vector3(0.2f, 0.7f, 12), Maths.WorldToViewportPoint(p, pos, rot, world), 1e-4f);
    }
}
