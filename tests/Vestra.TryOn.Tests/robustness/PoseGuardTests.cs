/*
 * Feeds spoiled poses through scripted plugins and checks what the scene and the error log show
 * afterwards. Make hides the differences between the four kinds behind a pair of feed delegates,
 * and Break spoils a result's arrays just before it is fed. The live test settles on good poses,
 * takes a snapshot, feeds a broken spell, recovers and breaks again, so its order matters: the log
 * count runs on from one spell to the next. The still test sends the same kind of fault through
 * the ring's picture path.
 */
using System.Numerics;
using karvane.vestra;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;
using Vestra.TryOn.Tests.earring;
using Vestra.TryOn.Tests.eyewear;
using Vestra.TryOn.Tests.face;
using Vestra.TryOn.Tests.fixtures;
using Vestra.TryOn.Tests.hand;
using Vestra.TryOn.Tests.ring;
using Vestra.TryOn.Tests.watch;

namespace Vestra.TryOn.Tests.robustness;

/// <summary>
/// Whatever plugin delivers a result (here scripted plugins that stand in for any tracker, through the
/// plugin interface alone), a pose that is not finite or a rotation of no length is held back at the
/// controller: nothing becomes non-finite, the product keeps the last good pose, one error line when it starts.
/// </summary>
public class PoseGuardTests
{
    /// <summary>
    /// Compared for exact equality with the logged message, so a change of wording in the
    /// controller has to be repeated here.
    /// </summary>
    private const string HeldLine = "The tracker reported a pose that is not finite or a rotation of no length; the last usable pose is held.";

    /// <summary>A kind's rig, reduced to what the test needs: feed a good or a broken result (tracker time in ms).</summary>
    private sealed record Kind(IDisposable Rig, HeadlessHost Host, KXVestraPluginAbstract Plugin, Action<uint> Good, Action<uint, string> Broken);

    /// <summary>
    /// Writes the fault into the caller's arrays in place. The indexes t and q are where one pose
    /// starts: with t = 9 and q = 12, an infinite position lands in translation[11] and a NaN
    /// rotation in rotation[15].
    /// </summary>
    private static void Break(string fault, float[] translation, int t, float[] rotation, int q)
    {
        switch (fault)
        {
            case "NaN position": translation[t] = float.NaN; break;
            case "infinite position": translation[t + 2] = float.PositiveInfinity; break;
            case "NaN rotation": rotation[q + 3] = float.NaN; break;
            case "infinite rotation": rotation[q] = float.NegativeInfinity; break;
            case "zero rotation": Array.Clear(rotation, q, 4); break;
            // A misspelt fault name throws here; otherwise an intact pose would be fed as if it
            // were broken.
            default: throw new ArgumentException(fault);
        }
    }

    /// <summary>
    /// Builds the rig with a product already set and hands it over undisposed, so the caller has to
    /// dispose Rig.
    /// </summary>
    private static Kind Make(string kind)
    {
        switch (kind)
        {
            case "eyewear":
            {
                var rig = FaceKind.Eyewear.Rig();
                rig.Eyewear.ProductObject = EyewearKind.Product3D();
                return new Kind(rig, rig.Host, rig.Plugin, t => rig.Feed(EyewearKind.Result(400, timestamp: t)), (t, fault) =>
                {
                    var r = EyewearKind.Result(400, timestamp: t);
                    Break(fault, r.translation, 0, r.rotationQuaternion, 0);
                    rig.Feed(r);
                });
            }
            case "earring":
            {
                var rig = FaceKind.Earring.Rig();
                rig.Earring.ProductObject = EarringsRenderRig.LoadProduct("stud_crystal", []);
                return new Kind(rig, rig.Host, rig.Plugin, t => rig.Feed(EarringKind.Result(450, timestamp: t)), (t, fault) =>
                {
                    var r = EarringKind.Result(450, timestamp: t);
                    Break(fault, r.translation, 0, r.rotationQuaternion, 0);
                    rig.Feed(r);
                });
            }
            case "ring":
            {
                var rig = HandKind.Ring.Rig();
                rig.Ring.ProductObject = HandKind.Ring.NewProduct();
                rig.Plugin.Started = true;
                return new Kind(rig, rig.Host, rig.Plugin, t => rig.Feed(RingKind.Result(timestamp: t)), (t, fault) =>
                {
                    var r = RingKind.Result(timestamp: t);
                    // Positions take three floats and rotations four, so 9 and 12 both point at
                    // index 3, the fourth pose in the ring's arrays; the other three kinds spoil
                    // the one at index 0.
                    Break(fault, r.translation, 9, r.rotationQuaternion, 12);
                    rig.Feed(r);
                });
            }
            case "watch":
            {
                var rig = HandKind.Watch.Rig();
                rig.Watch.ProductObject = HandKind.Watch.NewProduct();
                rig.Plugin.Started = true;
                return new Kind(rig, rig.Host, rig.Plugin, t => rig.Feed(WatchKind.Result(timestamp: t)), (t, fault) =>
                {
                    var r = WatchKind.Result(timestamp: t);
                    Break(fault, r.translation, 0, r.rotationQuaternion, 0);
                    rig.Feed(r);
                });
            }
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// Four kinds times five faults give 20 cases; the strings have to match the switch labels in
    /// Make and Break.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (string kind in new[] { "eyewear", "earring", "ring", "watch" })
            foreach (string fault in new[] { "NaN position", "infinite position", "NaN rotation", "infinite rotation", "zero rotation" })
                data.Add(kind, fault);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_live_pose_that_is_not_usable_is_held_back_at_the_controller_for_every_kind(string kindName, string fault)
    {
        var kind = Make(kindName);
        using var _ = kind.Rig;
        // Tracker time only moves forward, 33 ms a result: the 300 good ones end at 100 + 300 * 33
        // = 10000, and the first broken one carries 10033.
        uint time = 100;
        // Long enough for the gliding kinds to settle on the pose.
        for (int i = 0; i < 300; i++) kind.Good(time += 33);
        bool detected = kind.Plugin.Detected;
        // Taken after settling and before the first fault; parts that physics swings are left out,
        // as they may move without any new pose.
        var held = ScenePoses.Held(kind.Host.Context);

        for (int i = 0; i < 20; i++)
        {
            // Checked after each result, so a NaN that a later update overwrites still fails the
            // test.
            kind.Broken(time += 33, fault);
            ScenePoses.AssertAllFinite(kind.Host.Context);
        }
        Assert.Equal(detected, kind.Plugin.Detected);
        foreach (var (obj, pose) in held)
        {
            if (obj.IsDestroyed) continue;
            // The ring trails its target a little while fed and closes the gap once no update comes: within 0.05.
            Assert.True(Vector3.Distance(pose.Position, obj.Transform.Position) < 0.05f, $"{obj.Name} moved from {pose.Position} to {obj.Transform.Position}.");
            // The absolute value is needed because q and -q are the same rotation; a dot product
            // of 0.9999 allows a turn of about 1.6 degrees.
            Assert.True(MathF.Abs(Quaternion.Dot(pose.Rotation, obj.Transform.Rotation)) > 0.9999f, $"{obj.Name} turned from {pose.Rotation} to {obj.Transform.Rotation}.");
        }
        // Twenty broken results in a row, yet one line: the log marks the start of a spell, not
        // each result.
        Assert.Equal(1, HeldLines(kind.Host));

        // Good poses again, then broken ones: a second spell of them is logged once more.
        for (int i = 0; i < 10; i++) kind.Good(time += 33);
        ScenePoses.AssertAllFinite(kind.Host.Context);
        kind.Broken(time += 33, fault);
        // The second broken result shows that the new spell also logs once; the total is 2 because
        // the first spell's line is still counted.
        kind.Broken(time += 33, fault);
        Assert.Equal(2, HeldLines(kind.Host));
    }

    [Theory]
    [InlineData("NaN position")]
    [InlineData("infinite rotation")]
    [InlineData("zero rotation")]
    public void A_still_result_that_is_not_usable_gives_no_picture_and_places_nothing(string fault)
    {
        using var rig = HandKind.Ring.Rig();
        rig.Ring.ProductObject = HandKind.Ring.NewProduct();
        // Runs when the plugin is asked for a still result; the picture is ignored, so its size
        // and content do not affect the outcome.
        rig.Plugin.Still = _ =>
        {
            var r = RingKind.Result();
            Break(fault, r.translation, 9, r.rotationQuaternion, 12);
            return r;
        };
        var (called, image) = rig.Still(new Texture2D(64, 48));
        Assert.False(called);
        Assert.Null(image);
        ScenePoses.AssertAllFinite(rig.Host.Context);
        Assert.Equal(1, HeldLines(rig.Host));
    }

    private static int HeldLines(HeadlessHost host) => host.Context.Memory.Messages(LogLevel.Error).Count(m => m == HeldLine);
}
