/*
 * Tests the watch's render: its camera, the wrist mask with a smaller copy, the placement of the
 * model and the blending of two wrist poses. Most tests build a rig whose controller already holds
 * a WatchMask object, set a product and feed results, then inspect the objects the render made or
 * moved. Init runs once per render and adds the small copy, which Destroy has to remove again
 * while the scene's own mask stays. The interpolation is static and is tested without a rig.
 */
using System.Numerics;
using karvane.vestra;
using karvane.vestra.watch;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Mathematics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Scene;
using Vestra.TryOn.Tests.fixtures;
using Vestra.TryOn.Tests.hand;

namespace Vestra.TryOn.Tests.watch;

public class KXWatchRenderTests
{
    [Fact]
    public void Init_makes_the_watch_camera_for_watch_and_mask_and_a_small_mask_at_0_9_on_layer_4_which_it_does_not_draw()
    {
        using var rig = HandKind.Watch.Rig(maskScale: 2f);
        var render = rig.Render;
        int watch = Layers.NameToLayer("VestraLayer2"), mask = Layers.NameToLayer("VestraLayer3"), small = Layers.NameToLayer("VestraLayer4");
        // A layer's bit is 1 shifted by its number; the camera draws exactly these two layers.
        Assert.Equal((1 << watch) | (1 << mask), render.CameraObject!.CullingMask);
        var quad = rig.Controller.Transform.Find("CameraPreviewQuad")!.SceneObject.GetComponent<MeshRenderer>()!.Material!;
        // The camera draws into the very texture that the preview material samples, which is how
        // the watch gets over the camera picture.
        Assert.Same(render.CameraObject.TargetTexture, quad.GetTexture(KXWatchRender.m_watchTextureVariableName));

        var cylinder = render.CylinderMaskObject!;
        var copy = render.SmallCylinderMaskObject!;
        Assert.Same(rig.Controller.Transform.Find("WatchMask")!.SceneObject, cylinder);
        Assert.Same(cylinder.Transform.Parent, copy.Transform.Parent);
        // The copy is 0.9 times the scene's mask, which the rig scaled to 2: 2 * 0.9 = 1.8 on each
        // axis.
        Assert.Equal(new Vector3(1.8f), copy.Transform.LocalScale);
        // The layer is set on the child as well as on the root, because a child does not take over
        // its parent's layer.
        Assert.Equal((mask, mask), (cylinder.Layer, cylinder.Transform.GetChild(0).SceneObject.Layer));
        Assert.Equal((small, small), (copy.Layer, copy.Transform.GetChild(0).SceneObject.Layer));
        Assert.Equal(0, render.CameraObject.CullingMask & (1 << small));
        // Both masks start switched off; no wrist has been detected yet.
        Assert.False(cylinder.ActiveSelf || copy.ActiveSelf);
    }

    [Fact]
    public void A_second_initialisation_and_an_unload_leave_no_copy_of_the_mask_behind()
    {
        using var rig = HandKind.Watch.Rig();
        Assert.Equal(1, rig.ChildrenNamed(KXWatchRender.SmallMaskName));
        // The refusal has to come before the mask is copied, or a second copy would be left under
        // the controller.
        var e = Assert.Throws<EngineException>(() => rig.Render.Init(rig.Watch, rig.SceneCamera));
        Assert.Equal("GameObjectManager has already been initialized.", e.Message);
        Assert.Equal(1, rig.ChildrenNamed(KXWatchRender.SmallMaskName));

        // The render alone torn down (the controller stays): its copy goes, the scene's mask stays.
        rig.Render.Destroy();
        // The copy is looked for one frame after the destruction.
        rig.Host.RunFrames(1);
        Assert.Equal(0, rig.ChildrenNamed(KXWatchRender.SmallMaskName));
        Assert.Equal(1, rig.ChildrenNamed("WatchMask"));

        // A fresh render on the same controller copies the scene's mask, never an earlier copy.
        var again = new KXWatchRender(true);
        // With the old copy gone, a new render on the same controller must again end up with
        // exactly one.
        again.Init(rig.Watch, rig.SceneCamera);
        Assert.Equal(1, rig.ChildrenNamed(KXWatchRender.SmallMaskName));
        Assert.Equal("WatchMask", rig.Controller.Transform.Find("WatchMask")!.SceneObject.Name);
        again.Destroy();
        rig.Host.RunFrames(1);
        Assert.Equal(0, rig.ChildrenNamed(KXWatchRender.SmallMaskName));
    }

    /// <summary>
    /// The rows follow (offset - 0.5) * 4 for a left wrist and its negative for a right one: 0.7
    /// gives 0.2 * 4 = 0.8, and 0.5 is the neutral middle.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true, 0f)]
    [InlineData(0.5f, false, 0f)]
    [InlineData(1f, true, 2f)]
    [InlineData(1f, false, -2f)]
    [InlineData(0f, true, -2f)]
    [InlineData(0f, false, 2f)]
    [InlineData(0.7f, true, 0.8f)]
    [InlineData(0.7f, false, -0.8f)]
    public void Wrist_offset_moves_the_model_and_the_masks_child_by_the_height_ratio_with_the_sign_of_the_wrist(float offset, bool isLeft, float along)
    {
        using var rig = HandKind.Watch.Rig(w => w.m_wristOffset = offset);
        rig.Watch.ProductObject = HandKind.Watch.NewProduct();
        rig.Feed(WatchKind.Result(isLeft: isLeft));
        // The offset goes to the child; the root is left for the tracked pose.
        var local = rig.Render.WatchObject!.Transform.GetChild(0).LocalPosition;
        Assert.Equal(0f, local.X);
        Assert.Equal(along, local.Y, 5);
        // The mask's child must move by the same amount, or the mask would no longer line up with
        // the watch.
        Assert.Equal(local, rig.Render.CylinderMaskObject!.Transform.GetChild(0).LocalPosition);
    }

    [Fact]
    public void Losing_the_wrist_hides_watch_and_masks_keeps_the_buffer_and_a_new_clone_comes_back()
    {
        using var rig = HandKind.Watch.Rig();
        rig.Watch.ProductObject = HandKind.Watch.NewProduct();
        rig.Feed(WatchKind.Result(timestamp: 100, dataTimestamp: 100));
        // A second result with a later data time, so that the preview buffer holds entries before
        // the wrist is lost.
        rig.Feed(WatchKind.Result(timestamp: 133, dataTimestamp: 166));
        var first = rig.Render.WatchObject!;
        var keys = rig.Render.PreviewSync.Keys;
        Assert.NotEmpty(keys);

        rig.Feed(WatchKind.Result(timestamp: 166, detected: false));
        Assert.True(rig.Render.isHiding());
        Assert.False(rig.Render.CylinderMaskObject!.ActiveSelf || rig.Render.SmallCylinderMaskObject!.ActiveSelf);
        // Hiding must not empty the buffer of preview frames.
        Assert.Equal(keys, rig.Render.PreviewSync.Keys);

        rig.Feed(WatchKind.Result(timestamp: 200, dataTimestamp: 233));
        Assert.False(rig.Render.isHiding());
        // The watch is cloned anew from the product when the wrist returns, so a reference to the
        // earlier object must not be kept.
        Assert.NotSame(first, rig.Render.WatchObject);
        Assert.True(rig.Render.CylinderMaskObject!.ActiveSelf && rig.Render.SmallCylinderMaskObject!.ActiveSelf);
    }

    [Fact]
    public void Hide_while_the_watch_is_hidden_changes_nothing()
    {
        using var rig = HandKind.Watch.Rig();
        rig.Watch.ProductObject = HandKind.Watch.NewProduct();
        // The product is set but the wrist was never detected, so no clone has been made and Hide
        // has nothing to take away.
        rig.Feed(WatchKind.Result(detected: false));
        Assert.True(rig.Render.isHiding());
        // The count of live routines is taken first, to show that the extra Hide calls start none.
        int routines = rig.Host.Context.Scheduler.LiveCount;
        var masks = (rig.Render.CylinderMaskObject!.ActiveSelf, rig.Render.SmallCylinderMaskObject!.ActiveSelf);
        rig.Render.Hide();
        rig.Render.Hide();
        Assert.True(rig.Render.isHiding());
        Assert.Null(rig.Render.WatchObject);
        Assert.Equal(routines, rig.Host.Context.Scheduler.LiveCount);
        Assert.Equal(masks, (rig.Render.CylinderMaskObject!.ActiveSelf, rig.Render.SmallCylinderMaskObject!.ActiveSelf));
    }

    [Fact]
    public void Wrist_interpolation_blends_position_linearly_and_rotation_normalised_in_place_with_the_ratio_kept_within_0_and_1()
    {
        var quarter = Maths.AngleAxis(90, Vector3.UnitY);
        var a = WatchKind.Result(position: new Vector3(0, 0, 60), rotation: Quaternion.Identity);
        var b = WatchKind.Result(position: new Vector3(10, 20, 80), rotation: quarter);
        // The result is written into the first argument's arrays, so that record is changed by the
        // call while the second stays usable for the calls below.
        var half = KXWatchRender.InterpolateWrist(a, b, 0.5f);
        Assert.Same(a.translation, half.translation);
        Assert.Same(a.rotationQuaternion, half.rotationQuaternion);
        // Linear per axis: 0 to 10 gives 5, 0 to 20 gives 10, and 60 to 80 gives 70.
        Assert.Equal([5f, 10f, 70f], half.translation);
        // Half way between no turn and a quarter turn about y, renormalised: the eighth turn (0, 0.38268, 0, 0.92388).
        var q = half.rotationQuaternion;
        // The plain average (0, 0.35355, 0, 0.85355) has length 0.92388; dividing by it gives the
        // values below.
        Assert.Equal(1f, MathF.Sqrt(q.Sum(v => v * v)), 5);
        Assert.Equal(0.38268f, q[1], 4);
        Assert.Equal(0.92388f, q[3], 4);

        // A new first record, since the earlier one now holds the blended pose. Ratio 1.5 counts
        // as 1 and yields the second pose unchanged.
        var past = KXWatchRender.InterpolateWrist(WatchKind.Result(position: Vector3.Zero), b, 1.5f);
        Assert.Equal([10f, 20f, 80f], past.translation);
        // A dot product of 1 between unit quaternions means the same rotation.
        Assert.Equal(1f, Quaternion.Dot(quarter, new Quaternion(past.rotationQuaternion[0], past.rotationQuaternion[1], past.rotationQuaternion[2], past.rotationQuaternion[3])), 5);
        // Ratio -1 counts as 0, so the first position stays.
        var before = KXWatchRender.InterpolateWrist(WatchKind.Result(position: Vector3.One), b, -1f);
        Assert.Equal([1f, 1f, 1f], before.translation);
    }

    [Fact]
    public void Mask_flag_sets_the_preview_switch()
    {
        using var rig = HandKind.Watch.Rig();
        var quad = rig.Controller.Transform.Find("CameraPreviewQuad")!.SceneObject.GetComponent<MeshRenderer>()!.Material!;
        // Switched off first and then on, so both values must actually be written to the material.
        rig.Render.SetMaskEnabled(false);
        Assert.Equal(0, quad.GetInt(KXWatchRender.m_maskEnableVariableName));
        rig.Render.SetMaskEnabled(true);
        Assert.Equal(1, quad.GetInt(KXWatchRender.m_maskEnableVariableName));
    }
}
