/*
 * Runs the whole earring controller on a scripted plugin that supplies results in tracker units.
 * The controller converts them to decimetres, sets the projection, judges detection and stability,
 * and passes them to its render; the tests read the outcome from ResultOld, the render and the
 * plugin. Detection, stability and the projection carry over from one frame to the next, so the
 * order of the fed results matters.
 */
using System.Numerics;
using karvane.vestra;
using karvane.vestra.earring;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Physics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Scene;
using Vestra.TryOn.Tests.eyewear;
using Vestra.TryOn.Tests.face;
using Vestra.TryOn.Tests.fixtures;

namespace Vestra.TryOn.Tests.earring;

public class KXVestraEarringTests
{
    /// <summary>
    /// The tolerance bounds the distance between the points, 1e-4 dm by default.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Tracker_units_become_decimetres_and_the_projection_follows_the_unit_and_the_image()
    {
        using var rig = FaceKind.Earring.Rig();
        rig.Earring.ProductObject = EarringsRenderRig.LoadProduct("stud_crystal", []);
        var result = EarringKind.Result(450);
        // Dividing by 33.33 turns 30 into 0.9 and 15 into 0.45; the depth of 450 first becomes 150
        // and then 4.5.
        result.translation[0] = 30;
        result.translation[1] = 15;
        rig.Feed(result);

        // S = (1000 / 3) / 10 tracker units per decimetre; the depth is first divided by 3.
        AssertNear(new Vector3(0.9f, 0.45f, 4.5f), rig.Render.EarringParentVirtual!.Transform.Position);
        // The ear lies at the depth of its offset from the head (1.02 dm behind the frame's front), on its viewport point.
        var ear = rig.Render.EarringsCamera!.ViewportToWorldPoint(new Vector3(0.4f, 0.45f, 4.5f + 1.02f));
        AssertNear(ear, rig.Render.Side(EarringIndex.Left)!.EarringObjectVirtual!.Transform.Position);
        // The planes are 150 and 800 tracker units divided by 3 * 33.33 = 100.
        Assert.Equal(1.5f, rig.Render.NearPlane, 5);
        Assert.Equal(8f, rig.Render.FarPlane, 5);
        var (right, top, near, far) = EarringsRenderRig.Frustum();
        var expected = KXMatrix.PerspectiveOffCenter(-right, right, -top, top, near, far);
        var actual = rig.Render.EarringsCamera!.ProjectionMatrix;
        Assert.True(Matrix4x4Near(expected, actual), $"{actual} vs {expected}");
        // ResultOld holds the converted result, so its depth reads 4.5 and not 450.
        Assert.Equal(4.5f, rig.Earring.ResultOld.translation[2], 4);
        Assert.Same(rig.Earring.MaskTexture.PreviewTexture, rig.Controller.Transform.Find("CameraPreviewQuad")!.SceneObject
            .GetComponent<MeshRenderer>()!.SharedMaterial!.GetTexture(KXEarringsRender.MaskTextureVariableName));
    }

    /// <summary>
    /// Compares element by element with an absolute tolerance, because the two matrices are
    /// computed separately and may differ by rounding.
    /// </summary>
    private static bool Matrix4x4Near(Matrix4x4 a, Matrix4x4 b)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                if (MathF.Abs(a[r, c] - b[r, c]) > 1e-5f) return false;
        return true;
    }

    /// <summary>
    /// U is a twentieth of the span between the planes, 6.5 / 20; the narrow band lies 2U inside
    /// them and the wide band 1U. A depth of 200 shows the rule: rejected at first, accepted once
    /// stable after a detected frame, and rejected again after a lost frame although stability
    /// remains.
    /// </summary>
    [Fact]
    public void Stability_comes_with_new_data_on_a_second_detected_frame_and_widens_the_depth_band()
    {
        using var rig = FaceKind.Earring.Rig();
        // Near 1.5 dm, far 8 dm: U = 0.325, so 2.15..7.35 dm before stability and 1.825..7.675 after.
        // Tracker depth / 100 is the depth in decimetres.
        var steps = new (float Depth, uint Data, bool Detected, bool Stable)[]
        {
            (200, 100, false, false), // 2.0 dm: outside the narrow band
            (450, 133, true, false),  // the previous frame was rejected: not yet stable
            (450, 133, true, false),  // detected again, but no new data
            (450, 166, true, true),   // new data on a second detected frame
            (200, 200, true, true),   // inside the wide band now
            (180, 233, false, true),  // 1.8 dm: outside even the wide band; stability stays
            (200, 266, false, true),  // not detected in the previous frame: the narrow band again
            (216, 300, true, true),   // just inside the narrow band
        };
        uint frame = 100;
        foreach (var (depth, data, detected, stable) in steps)
        {
            // The frame time advances on each pass, so each result counts as new, while the data
            // time comes from the table and repeats once. That separates a new frame from new
            // data.
            rig.Feed(EarringKind.Result(depth, timestamp: frame += 33, dataTimestamp: data));
            Assert.True(detected == rig.Earring.ResultOld.detected, $"depth {depth}: detected {rig.Earring.ResultOld.detected}");
            Assert.True(stable == rig.Plugin.Stable, $"depth {depth}: stable {rig.Plugin.Stable}");
            // The controller reports a face only when the frame is accepted and tracking is
            // stable.
            Assert.Equal(detected && stable, rig.Earring.Detected);
            if (!detected) Assert.False(rig.Render.Side(EarringIndex.Left)!.CurrentFutureResult.detected && rig.Render.LeftEarring is { ActiveSelf: true });
        }
    }

    [Fact]
    public void A_result_that_is_not_new_changes_nothing_and_a_unit_of_one_sets_no_projection()
    {
        using var rig = FaceKind.Earring.Rig();
        var unmeasured = EarringKind.Result(10);
        // With a unit of 1 no projection is set, so both planes stay at zero and even a depth of
        // 10 is accepted.
        unmeasured.algoUnit2Meter = 1.0f;
        rig.Feed(unmeasured);
        Assert.Equal((0f, 0f), (rig.Render.NearPlane, rig.Render.FarPlane));
        Assert.True(rig.Earring.ResultOld.detected, "no band before the first projection");

        rig.Feed(EarringKind.Result(450, timestamp: 200));
        // The width of 640 is a probe: had this result been processed, the preview texture would
        // no longer be 720 wide.
        var stale = EarringKind.Result(100, timestamp: 300);
        stale.updated = false;
        stale.cameraTextureWidth = 640;
        rig.Feed(stale);
        Assert.Equal(200u, rig.Earring.ResultOld.timestamp);
        Assert.Equal(720, rig.Earring.PreviewTexture.PreviewTexture!.Width);
        // The flags are now swapped, showing that either one being false is enough for the result
        // to be ignored.
        stale.updated = true;
        stale.started = false;
        rig.Feed(stale);
        Assert.Equal(200u, rig.Earring.ResultOld.timestamp);
    }

    [Fact]
    public void Scale_set_before_start_reaches_the_masks_at_start_and_anti_aliasing_is_not_supported()
    {
        using (var rig = FaceKind.Earring.Rig())
            Assert.Equal(new Vector3(0.6f), RoundTo6(rig.Render.Side(EarringIndex.Left)!.EarMaskObject!.Transform.LocalScale));
        // The callback sets the scale before the controller starts. The mask size is 0.06 per unit
        // of scale, so 10 gives 0.6 and 5 gives 0.3.
        using (var rig = FaceKind.Earring.Rig(e => e.Scale = 5))
        {
            Assert.Equal(new Vector3(0.3f), RoundTo6(rig.Render.Side(EarringIndex.Right)!.EarMaskObject!.Transform.LocalScale));
            Assert.Throws<NotImplementedException>(() => rig.Earring.AntiAliasing);
            Assert.False(rig.Plugin.Stable);
            Assert.True(rig.Plugin.IsFacing);
        }
    }

    /// <summary>
    /// Removes float rounding error so that the scales can be compared for exact equality.
    /// </summary>
    private static Vector3 RoundTo6(Vector3 v) => new(MathF.Round(v.X, 6), MathF.Round(v.Y, 6), MathF.Round(v.Z, 6));

    [Fact]
    public void An_earring_without_a_pivot_is_reported_every_frame_while_detected_and_the_try_on_keeps_running()
    {
        using var rig = FaceKind.Earring.Rig();
        var product = EarringsRenderRig.PairWithoutPivot();
        rig.Earring.ProductObject = product;
        uint t = 100;
        for (int i = 0; i < 4; i++) rig.Feed(EarringKind.Result(450, timestamp: t += 33));
        var failures = rig.Host.Context.Memory.Records.Count(r => r.Level == LogLevel.Exception && r.Message.Contains("No pivot object was found.", StringComparison.Ordinal));
        Assert.Equal(4, failures);
        // The last timestamp was stored and stability was reached, so the exception in the render
        // did not stop the controller's own processing.
        Assert.Equal(t, rig.Earring.ResultOld.timestamp);
        Assert.True(rig.Plugin.Stable);

        // Frames without a face attempt no placement, so the count of failures stays at four.
        rig.Feed(EarringKind.Result(450, timestamp: t += 33, detected: false));
        rig.Feed(EarringKind.Result(450, timestamp: t += 33, detected: false));
        Assert.Equal(4, rig.Host.Context.Memory.Records.Count(r => r.Message.Contains("No pivot object was found.", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_plugin_of_another_kind_is_an_invalid_cast_and_destroying_puts_gravity_back_and_releases_the_mask()
    {
        // The failed cast does not reach the test as an exception; it is found in the host's log
        // after a frame has run.
        using (var wrong = FaceKind.Earring.Rig(e => e.m_pluginFactory = () => new ScriptedEyewearPlugin()))
        {
            wrong.Host.RunFrames(1);
            Assert.Contains(wrong.Host.Context.Memory.Records, r => r.Exception is InvalidCastException);
        }

        using var rig = FaceKind.Earring.Rig();
        var world = PhysicsWorld.For(rig.Host.Context);
        Assert.Equal(KXEarringsRender.Gravity, world.Gravity);
        // Creates the mask texture first, so that its absence after the destruction proves a
        // release.
        rig.Feed(EarringKind.Result(450));
        Assert.NotNull(rig.Earring.MaskTexture.PreviewTexture);
        EngineObject.Destroy(rig.Controller);
        rig.Host.RunFrames(1);
        Assert.Equal(new Vector3(0, -9.81f, 0), world.Gravity);
        Assert.Null(rig.Earring.MaskTexture.PreviewTexture);
        Assert.Equal(1, rig.Plugin.Destroyed);
        // The accepted result is cleared as well, which takes the timestamp back to zero.
        Assert.Equal(0u, rig.Earring.ResultOld.timestamp);
    }
}
