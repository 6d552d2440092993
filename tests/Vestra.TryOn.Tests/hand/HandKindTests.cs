/*
 * Runs the same controller and render checks over the ring and the watch, with a scripted plugin
 * in place of the tracker. Each test gets its kind from HandKind.Named and works through IHandRig,
 * so the bodies hold no code for one kind; differences come in as row values. Feed hands the
 * controller a made result, and the assertions then read the render's camera, glide, shown clone
 * and masks.
 */
using System.Numerics;
using karvane.vestra;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Mathematics;
using Vestra.Engine.Scene;
using Vestra.TryOn.Tests.display;

namespace Vestra.TryOn.Tests.hand;

/// <summary>
/// What every hand kind's controller and render do alike, headless: one body, a row a kind. In the display
/// collection for the ring's shared finger choice.
/// </summary>
[Collection(DisplayCollection.Name)]
public class HandKindTests
{
    [Theory]
    [InlineData("ring", 33f, 300f)]
    [InlineData("watch", 9f, 166f)]
    public void Starts_on_the_back_camera_stable_with_the_live_frustum_of_its_kind(string kind, float near, float far)
    {
        var hand = HandKind.Named(kind);
        using var rig = hand.AnyRig();
        Assert.False(rig.Plugin.IsFacing);
        Assert.True(rig.Plugin.Stable);
        Assert.Equal(hand.VestraProduct, rig.Vestra.VestraProduct);
        Assert.Contains(hand.ControllerName + " Start", rig.Host.Context.Memory.Messages(LogLevel.Info));
        // The expected frustum depends on the camera image size, which arrives with a fed result.
        rig.Feed();
        // 720 x 1280: d = 2.5 √(720² + 1280²), right = 720 · near / 2 / d.
        float d = 2.5f * MathF.Sqrt(720f * 720 + 1280f * 1280);
        // For the ring's near plane of 33, d is about 3671.5, so right is about 3.24 and top about
        // 5.75.
        float right = 720 * near * 0.5f / d, top = 1280 * near * 0.5f / d;
        Assert.Equal(KXMatrix.PerspectiveOffCenter(-right, right, -top, top, near, far), rig.LayerCamera.ProjectionMatrix);
        Assert.Equal((near, far), (rig.KindRender.NearPlane, rig.KindRender.FarPlane));
    }

    [Theory]
    [InlineData("ring", 33f, 300f)]
    [InlineData("watch", 9f, 166f)]
    public void Missing_mask_and_a_projection_before_init_are_refused(string kind, float near, float far)
    {
        var hand = HandKind.Named(kind);
        using var rig = hand.AnyRig(withMask: false);
        // The rig lacks only the mask, so Init gets a real controller and camera and the message
        // pins down which check threw.
        var e = Assert.Throws<EngineException>(() => hand.NewRender().Init(rig.Vestra, rig.SceneCamera));
        Assert.Equal("Mask object can not be null.", e.Message);
        // A second new render is used, so no earlier Init call can affect the outcome.
        e = Assert.Throws<EngineException>(() => hand.NewRender().SetCameraProjectionMatrix(-1, 1, -1, 1, near, far));
        Assert.Equal("Not initialized.", e.Message);
    }

    [Theory]
    [InlineData("ring", 20, 0.033f)]
    [InlineData("ring", 50, 0.05f)]
    [InlineData("ring", -40, 0.033f)]
    [InlineData("watch", 20, 0.033f)]
    [InlineData("watch", 33, 0.033f)]
    [InlineData("watch", 40, 0.04f)]
    [InlineData("watch", -40, 0.033f)]
    public void Glide_lasts_the_wait_for_the_next_data_but_never_less_than_33_ms(string kind, int ahead, float seconds)
    {
        var hand = HandKind.Named(kind);
        using var rig = hand.AnyRig();
        rig.ShowProduct();
        rig.Feed(timestamp: 1000);
        // The wait is dataTimestamp minus timestamp in milliseconds. At 50 ahead it is 1083 - 1033
        // = 50 ms; at -40 the data time is 993, already past, and the 33 ms minimum holds. The
        // times are unsigned, so a plain subtraction would wrap there.
        rig.Feed(timestamp: 1033, dataTimestamp: (uint)(1033 + ahead), position: new Vector3(5, 0, hand.Depth));
        rig.HoldNotUpdated();
        rig.Host.RunFrame(0.011f);
        // One 11 ms frame covers a third of a 33 ms glide, 0.22 of a 50 ms one and 0.275 of a 40
        // ms one.
        Assert.Equal(0.011f / seconds, rig.KindRender.Interpolation.Fraction, 3);
    }

    /// <summary>Each kind's hand found at one place, then moved: the masks follow, the watch's carrying the model's offset on their child.</summary>
    [Theory]
    [InlineData("ring", 2f, -3f, 120f, 4f, -3f, 120f, false)]
    [InlineData("watch", 1f, -2f, 70f, 3f, -2f, 72f, true)]
    public void Detected_hand_shows_a_clone_turned_from_the_template_that_glides_to_the_tracked_pose_with_its_masks(string kind,
        float x, float y, float z, float movedX, float movedY, float movedZ, bool masksCarryTheOffset)
    {
        using var rig = HandKind.Named(kind).AnyRig();
        var product = rig.ShowProduct();
        // The given product stays inactive as the source; the clone checked below is what appears.
        Assert.False(product.ActiveSelf);
        Assert.Equal(-1f, product.Transform.Forward.Z, 5);
        var turn = Maths.Euler(20, 10, 5);
        rig.Feed(position: new Vector3(x, y, z), rotation: turn, timestamp: 100);
        var shown = rig.ShownProduct!;
        Assert.NotSame(product, shown);
        Assert.True(shown.ActiveSelf && rig.Masks.All(m => m.ActiveSelf));
        // Two levels down is the coloured part under Model, so the layer must reach the
        // descendants and not just the root.
        Assert.Equal(Layers.NameToLayer("VestraLayer2"), shown.Transform.GetChild(0).GetChild(0).SceneObject.Layer);

        rig.Plugin.Started = true;
        var moved = new Vector3(movedX, movedY, movedZ);
        rig.Feed(position: moved, rotation: turn, timestamp: 133);
        rig.HoldNotUpdated();
        // Enough frames for the glide to end, so the clone is compared with the final pose and not
        // one on the way.
        rig.Host.RunFrames(5);
        // The template's rotation applies first and the tracked turn after it; swapping the
        // factors gives another rotation.
        var expected = turn * rig.InitialRotation;
        Assert.True(Vector3.Distance(moved, shown.Transform.Position) < 1e-3f);
        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // allows about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, shown.Transform.Rotation)) > 0.99999f);
        foreach (var mask in rig.Masks)
        {
            // Compared without tolerance: masks must take the clone's own pose, not one worked out
            // separately.
            Assert.Equal(shown.Transform.Position, mask.Transform.Position);
            Assert.Equal(shown.Transform.Rotation, mask.Transform.Rotation);
            if (masksCarryTheOffset) Assert.Equal(shown.Transform.GetChild(0).LocalPosition, mask.Transform.GetChild(0).LocalPosition);
        }
    }
}
