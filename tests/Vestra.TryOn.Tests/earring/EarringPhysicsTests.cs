/*
 * Tests the earring physics by stepping simulated frames and reading positions back, with one
 * scene unit being a decimetre. The first test builds a bare hinge pendulum and compares its
 * period with the textbook formula. The second feeds head positions to the earring render and
 * follows how far the drop strays from its pivot during and after a quick movement. Both use an
 * EarringsRenderRig, which supplies the scene the bodies live in.
 */
using System.Numerics;
using karvane.vestra.earring;
using Vestra.Engine.Mathematics;
using Vestra.Engine.Physics;
using Vestra.Engine.Scene;
using Xunit.Abstractions;

namespace Vestra.TryOn.Tests.earring;

/// <summary>Earrings swing as real ones do: in decimetres under the render's gravity.</summary>
public class EarringPhysicsTests(ITestOutputHelper output)
{
    private const float Step = 0.02f;

    [Fact]
    public void A_link_of_3_dm_swings_with_the_period_of_a_30_mm_pendulum()
    {
        using var rig = new EarringsRenderRig();
        const float length = 0.3f, radius = 0.01f, amplitude = 8f;
        var top = new Vector3(0, 0, 5);
        var pivot = new SceneObject("pivot").AddComponent<Rigidbody>();
        pivot.Transform.Position = top;
        pivot.IsKinematic = true;
        var turn = Maths.AngleAxis(amplitude, Vector3.UnitZ);
        var bob = new SceneObject("bob").AddComponent<Rigidbody>();
        bob.Mass = 0.001f;
        bob.Radius = radius;
        bob.AngularDrag = 0;
        // Hung at rest, then turned out by the amplitude about the hinge (which teleports it at the next step).
        bob.Transform.Position = top + new Vector3(0, -length, 0);
        var hinge = bob.SceneObject.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitZ;
        // The anchor is in the bob's own frame: with the bob 0.3 below the pivot, 0.3 upwards
        // lands exactly on the pivot. The turn below is made about that same point, so the anchor
        // stays in place.
        hinge.Anchor = new Vector3(0, length, 0);
        hinge.ConnectedBody = pivot;
        Assert.True(hinge.IsConnected);
        bob.Transform.SetPositionAndRotation(top + Vector3.Transform(new Vector3(0, -length, 0), turn), turn);

        var crossings = new List<float>();
        float previous = bob.Transform.Position.X;
        for (int i = 0; i < 120; i++)
        {
            rig.Host.RunFrame(Step);
            float x = bob.Transform.Position.X;
            // Only passes from positive to zero or below count, so neighbouring crossings lie one
            // full period apart. The moment is interpolated within the step: from 0.01 to -0.03
            // the zero lies a quarter of the way, so at i = 4 the crossing is at 4.25 * 0.02 =
            // 0.085 s.
            if (previous > 0 && x <= 0) crossings.Add((i + previous / (previous - x)) * Step);
            previous = x;
        }

        // A real pendulum of 30 mm: T = 2 pi sqrt(I / (m g L)), I = m (L^2 + 2/5 r^2), g = 9.81 m/s^2 = 98.1 dm/s^2,
        // with the first correction for the amplitude.
        double g = -KXEarringsRender.Gravity.Y, theta = amplitude * Math.PI / 180;
        // With these numbers the period is about 0.348 s, so the 5 % tolerance accepts roughly
        // 0.331 to 0.365 s. The 120 steps last 2.4 s, enough for the five crossings asked for
        // below. The mass cancels out of the formula.
        double expected = 2 * Math.PI * Math.Sqrt((length * length + 0.4 * radius * radius) / (g * length)) * (1 + theta * theta / 16);
        // Averaging from the first crossing to the last leaves out the quarter swing from the
        // release; n crossings span n - 1 periods.
        double measured = (crossings[^1] - crossings[0]) / (crossings.Count - 1);
        output.WriteLine($"pendulum of {length} dm: period {measured:F4} s over {crossings.Count - 1} swings, a real one of {length * 100} mm {expected:F4} s ({(measured / expected - 1) * 100:+0.00;-0.00} %)");
        Assert.True(crossings.Count >= 5, $"only {crossings.Count} swings");
        Assert.InRange(measured, expected * 0.95, expected * 1.05);
    }

    [Fact]
    public void The_drop_lags_behind_a_head_movement_swings_back_and_settles()
    {
        using var rig = new EarringsRenderRig();
        rig.Render.SetProduct(rig.Product("drop_chain"));
        var head = new Vector3(0, 0, 4.5f);
        // Lets the drop come to rest under a still head, so the offsets measured later stem from
        // the movement alone.
        for (int i = 0; i < 45; i++) rig.Feed(rig.Result(head));
        var side = rig.Left;
        var drop = side.EarringObject!.Transform.Find("Drop_COLOR")!;
        // Reads both transforms anew at each call. Negative means the drop is to the left of its
        // pivot, which is behind it while the head moves right.
        float Offset() => drop.Position.X - side.EarringPivotObject!.Transform.Position.X;
        Assert.InRange(MathF.Abs(Offset()), 0, 2e-3f);

        // 3 cm to the right in 0.2 s, then still.
        var moving = new List<float>();
        for (int i = 1; i <= 6; i++)
        {
            // Six equal steps of 0.05 dm, the last of which reaches the full 0.3 dm.
            rig.Feed(rig.Result(head + new Vector3(0.3f * i / 6, 0, 0)));
            moving.Add(Offset());
        }
        head += new Vector3(0.3f, 0, 0);
        var after = new List<float>();
        for (int i = 0; i < 90; i++)
        {
            rig.Feed(rig.Result(head));
            after.Add(Offset());
        }
        float lag = moving.Min();
        float swingBack = after.Take(15).Max();
        // The 90 still frames are split into three blocks of 30, and the absolute value counts
        // swings to either side. The decay check is relative: a largest offset of 5 mm in the
        // first second allows less than 2 mm in the second.
        float firstSecond = after.Take(30).Max(MathF.Abs), secondSecond = after.Skip(30).Take(30).Max(MathF.Abs), thirdSecond = after.Skip(60).Max(MathF.Abs);
        output.WriteLine($"drop offset from the pivot: lag {lag * 100:F2} mm, swing back {swingBack * 100:F2} mm; largest {firstSecond * 100:F2} mm in the first second after, {secondSecond * 100:F2} mm in the second, {thirdSecond * 100:F2} mm in the third");
        // The limits are in decimetres: a lag of more than 2 mm, a swing back of more than 0.5 mm,
        // and at most 1 mm left in the third second.
        Assert.True(lag < -0.02f, "the drop trails the movement");
        Assert.True(swingBack > 0.005f, "and swings back past the pivot");
        Assert.True(secondSecond < firstSecond * 0.4f, "the swing dies down");
        Assert.InRange(thirdSecond, 0, 0.01f);
    }
}
