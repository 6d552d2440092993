/*
 * Exercises the ring controller with a scripted plugin in place of the tracker: finger choice,
 * offset limits, depth acceptance, stale results and still pictures. Live tests set controller
 * properties or feed a result per frame, then compare what the controller, its render and the
 * plugin hold. Still tests set the plugin's still result and run the image routine over several
 * frames until its callback has fired or the routine has ended. The finger choice outlives a
 * single controller on the same thread, so the class shares the display collection with the other
 * ring tests.
 */
using System.Numerics;
using karvane.vestra;
using karvane.vestra.ring;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Mathematics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;
using Vestra.TryOn.Tests.display;
using Vestra.TryOn.Tests.fixtures;
using Vestra.TryOn.Tests.hand;

namespace Vestra.TryOn.Tests.ring;

/// <summary>The ring controller headless.</summary>
[Collection(DisplayCollection.Name)]
public class KXVestraRingTests
{
    [Fact]
    public void A_finger_chosen_in_one_engine_leaves_the_ring_of_an_engine_on_another_thread_where_it_was()
    {
        using var rig = HandKind.Ring.Rig();
        // Chosen before the second engine exists, so a choice shared across threads would show up
        // there as Middle instead of the default Ring.
        rig.Ring.FingerIndex = 2;
        FingerIndex? seenElsewhere = null;
        var other = new Thread(() =>
        {
            using var elsewhere = HandKind.Ring.Rig();
            seenElsewhere = elsewhere.Render.FingerIndex;
            elsewhere.Ring.FingerIndex = 0;
        });
        other.Start();
        // Joining makes the other engine's read and its own write of 0 finish before the asserts,
        // which then check both directions.
        other.Join();
        Assert.Equal(FingerIndex.Ring, seenElsewhere);
        Assert.Equal(FingerIndex.Middle, rig.Render.FingerIndex);
        Assert.Equal(2, rig.Ring.FingerIndex);
    }

    /// <summary>
    /// Each row holds the index written, whether it is accepted, and the calls expected at the
    /// plugin. An accepted index sends one call for each finger from 1 to 4 with only the chosen
    /// one enabled. Index 0 is accepted but has no call of its own, so all four are disabled; 5 and
    /// -1 lie just outside the range and send nothing.
    /// </summary>
    public static TheoryData<int, bool, (int, bool)[]> FingerChoices => new()
    {
        { 2, true, [(1, false), (2, true), (3, false), (4, false)] },
        { 0, true, [(1, false), (2, false), (3, false), (4, false)] },
        { 4, true, [(1, false), (2, false), (3, false), (4, true)] },
        { 5, false, [] },
        { -1, false, [] },
    };

    [Theory]
    [MemberData(nameof(FingerChoices))]
    public void Finger_choice_goes_to_the_tracker_for_fingers_1_to_4_and_a_bad_index_changes_nothing(int finger, bool valid, (int, bool)[] sent)
    {
        using var rig = HandKind.Ring.Rig();
        // Calls recorded while the rig started are dropped, so the list holds only what the next
        // assignment sends.
        rig.Plugin.FingerParams.Clear();
        rig.Ring.FingerIndex = finger;
        Assert.Equal(sent, rig.Plugin.FingerParams);
        // A refused index leaves the default 3 in place in both controller and render, and is
        // reported as a logged error, not an exception.
        Assert.Equal(valid ? finger : 3, rig.Ring.FingerIndex);
        Assert.Equal((FingerIndex)(valid ? finger : 3), rig.Render.FingerIndex);
        if (!valid) Assert.Contains("Finger index(" + finger + ") is invalid.", rig.Host.Context.Memory.Messages(LogLevel.Error));
    }

    [Fact]
    public void Finger_chosen_before_start_is_stored_and_reaches_the_tracker_once_it_is_initialised()
    {
        using var rig = HandKind.Ring.Rig(r => r.FingerIndex = 1, p => p.InitFrames = 5);
        Assert.Empty(rig.Plugin.FingerParams);
        Assert.Equal(FingerIndex.Ring, rig.Render.FingerIndex);
        // The plugin's Init yields five times before it reports ready, so six frames carry it past
        // that point and let the stored choice go out.
        rig.Host.RunFrames(6);
        Assert.Equal([(1, true), (2, false), (3, false), (4, false)], rig.Plugin.FingerParams);
        Assert.Equal(FingerIndex.Index, rig.Render.FingerIndex);
    }

    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void Finger_offset_is_kept_within_0_and_1_before_and_after_start(float written, float stored)
    {
        using var rig = HandKind.Ring.Rig(r => r.m_fingerOffset = written);
        Assert.Equal(stored, rig.Ring.FingerOffset);
        Assert.Equal(stored, rig.Render.FingerOffset);
        // Moving to 0.5 first tells clamping from ignoring: if a write of 1.7 were dropped, the
        // render would still hold 0.5 instead of 1.
        rig.Ring.FingerOffset = 0.5f;
        rig.Ring.FingerOffset = written;
        Assert.Equal(stored, rig.Render.FingerOffset);
    }

    [Theory]
    // Near 33, far 300: U = 13.35; a detected, stable finger stays within 46.35..286.65, a new one needs 59.7..273.3.
    [InlineData(true, 47f, true)]
    [InlineData(false, 47f, false)]
    [InlineData(false, 60f, true)]
    [InlineData(true, 290f, false)]
    public void Depth_band_of_the_chosen_finger_is_wide_once_detected_and_narrow_before(bool detectedBefore, float depth, bool accepted)
    {
        using var rig = HandKind.Ring.Rig();
        rig.Ring.FingerIndex = 2;
        // Depth 120 lies inside both bands, so this frame makes the finger detected. The optional
        // lost frame after it brings back the narrow band, which is why 47 passes in one row and
        // fails in the other.
        rig.Feed(RingKind.Result(finger: 2, depth: 120, timestamp: 100));
        if (!detectedBefore) rig.Feed(RingKind.Result(finger: 2, depth: 120, timestamp: 133, detected: false));
        Assert.Equal(detectedBefore, rig.Ring.Detected);
        rig.Feed(RingKind.Result(finger: 2, depth: depth, timestamp: 166));
        Assert.Equal(accepted, rig.Ring.Detected);
        // The stored result carries the controller's decision: a depth outside the band clears the
        // flag even though the tracker reported a detection.
        Assert.Equal(accepted, rig.Ring.ResultOld.detected);
    }

    [Fact]
    public void Result_that_is_not_new_changes_nothing_and_another_kind_of_plugin_is_refused()
    {
        using var rig = HandKind.Ring.Rig();
        rig.Feed(RingKind.Result(timestamp: 100));
        // The later timestamp and the out-of-band depth would both leave a trace if this result
        // were processed.
        var stale = RingKind.Result(timestamp: 200, depth: 10);
        stale.updated = false;
        rig.Feed(stale);
        Assert.Equal(100u, rig.Ring.ResultOld.timestamp);
        Assert.True(rig.Ring.Detected);

        using var wrong = HandKind.Ring.Rig(r => r.m_pluginFactory = () => new Vestra.TryOn.Tests.fixtures.KXVestraTestPlugin());
        // Building the rig with the wrong plugin type succeeds; the cast fails only when the
        // finger choice has to reach the plugin.
        Assert.Throws<InvalidCastException>(() => wrong.Ring.FingerIndex = 2);
    }

    [Fact]
    public void Still_of_1920_by_1080_is_framed_960_by_540_with_the_frustum_4_by_2_25_from_20_to_130()
    {
        using var rig = HandKind.Ring.Rig();
        var picture = new Texture2D(1920, 1080);
        rig.Ring.UpdateCameraTextureForStill(KXVestraRingResult.CreateResult(), picture);
        // Both axes use the same scale, 4 / 960 = 2.25 / 540 = 1 / 240, so the ring is not
        // stretched. The live camera and both still cameras must share this matrix for the ring to
        // line up with the picture.
        var expected = KXMatrix.PerspectiveOffCenter(-4, 4, -2.25f, 2.25f, 20, 130);
        Assert.Equal(expected, rig.Render.CameraObject!.ProjectionMatrix);
        Assert.Equal(expected, rig.Render.StillRingCamera!.ProjectionMatrix);
        Assert.Equal(expected, rig.Render.StillCompositeCamera!.ProjectionMatrix);
        Assert.Equal((20f, 130f), (rig.Render.NearPlane, rig.Render.FarPlane));
    }

    [Fact]
    public void Still_shows_the_ring_on_a_detected_finger_though_live_tracking_never_ran_and_leaves_the_screen_as_it_was()
    {
        using var rig = HandKind.Ring.Rig();
        rig.Ring.ProductObject = HandKind.Ring.NewProduct();
        var picture = new Texture2D(720, 960);
        var found = RingKind.Result(position: new Vector3(1, 2, 90));
        rig.Plugin.Still = _ => found;
        // Counted after the picture is made but before the first still, so anything even the first
        // still keeps would show.
        var before = Resources();

        var (called, image) = rig.Still(picture);
        Assert.True(called);
        Assert.NotNull(image);
        Assert.Equal((720, 960), (image!.Width, image.Height));
        Assert.True(rig.Plugin.Stable);
        // The ring was shown for the still only: the live view (nothing detected yet) is back.
        Assert.True(rig.Render.isHiding());
        Assert.True(rig.Render.CameraObject!.SceneObject.ActiveSelf);
        // The callback's receiver owns the image and must destroy it before the counts can match.
        EngineObject.DestroyImmediate(image);
        Assert.Equal(before, Resources());

        for (int i = 0; i < 20; i++) EngineObject.DestroyImmediate(rig.Still(picture).Image);
        Assert.Equal(before, Resources());
    }

    [Fact]
    public void Still_without_the_chosen_finger_gives_no_image_and_a_still_during_live_processing_does_nothing()
    {
        using var rig = HandKind.Ring.Rig();
        rig.Ring.ProductObject = HandKind.Ring.NewProduct();
        var picture = new Texture2D(640, 480);
        // A detection on a finger other than the chosen one calls back with null, even though a
        // manual pose is passed.
        rig.Plugin.Still = _ => RingKind.Result(finger: 2);
        Assert.Equal((true, (Texture2D?)null), rig.Still(picture, new Vector3(0, 0, 80), Quaternion.Identity));

        var unprocessed = RingKind.Result();
        // A result that was never started ends the routine without calling back at all, unlike the
        // null image above.
        unprocessed.started = false;
        rig.Plugin.Still = _ => unprocessed;
        Assert.Equal((false, (Texture2D?)null), rig.Still(picture));

        rig.Plugin.Still = _ => RingKind.Result();
        rig.Ring.StartRoutine(rig.Ring.StartProcess());
        rig.Host.RunFrames(2);
        Assert.True(rig.Ring.Started);
        int calls = rig.Plugin.StillCalls;
        Assert.Equal((false, (Texture2D?)null), rig.Still(picture));
        // An unchanged call count shows that the still was turned away before the plugin was
        // asked.
        Assert.Equal(calls, rig.Plugin.StillCalls);
    }

    [Fact]
    public void Still_with_a_manual_pose_puts_the_ring_there()
    {
        using var rig = HandKind.Ring.Rig();
        rig.Ring.ProductObject = HandKind.Ring.NewProduct();
        var at = new Vector3(-2.5f, 5, 50);
        var turn = Maths.Euler(10, 20, 30);
        var seen = new List<(Vector3, Quaternion)>();
        // With no detection in the picture, the pose can come only from the arguments.
        rig.Plugin.Still = _ => RingKind.Result(detected: false);
        var routine = rig.Ring.StartRoutine(rig.Ring.GetVestraImage(new Texture2D(64, 64), t =>
        {
            // The pose is read inside the callback, while the ring is still placed for the
            // picture; afterwards the live view is restored.
            var ring = rig.Render.RingObject!.Transform;
            seen.Add((ring.Position, ring.Rotation));
            EngineObject.DestroyImmediate(t);
        }, at, turn));
        rig.Host.RunFrames(3);
        var (position, rotation) = Assert.Single(seen);
        Assert.True(Vector3.Distance(at, position) < 1e-4f);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product of 0.99999 allows about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(turn * rig.Render.RingInitialRotation, rotation)) > 0.99999f);
    }

    private static (int, int) Resources()
    {
        var counts = GraphicsDevice.Current.Resources;
        return (counts.Textures, counts.RenderTextures);
    }
}
