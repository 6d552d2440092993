/*
 * Drives the ring render in a headless scene and checks its cameras and layers, when the product
 * and finger mask are shown, the model's offset along the finger, the preview buffer and the
 * blending of finger poses. Most tests feed one tracker result per frame through the rig and then
 * read the render's state, so timestamps rise from one feed to the next. The finger choice is
 * shared state that the static blending also reads, which is why the class sits in the display
 * collection, whose tests do not run in parallel with each other.
 */
using System.Numerics;
using karvane.vestra;
using karvane.vestra.ring;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Mathematics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Scene;
using Vestra.TryOn.Tests.display;
using Vestra.TryOn.Tests.fixtures;
using Vestra.TryOn.Tests.hand;

namespace Vestra.TryOn.Tests.ring;

/// <summary>The ring render headless.</summary>
[Collection(DisplayCollection.Name)]
public class KXRingRenderTests
{
    [Fact]
    public void Init_makes_the_ring_camera_for_ring_and_mask_two_idle_still_cameras_and_hands_the_ring_target_to_the_quad()
    {
        using var rig = HandKind.Ring.Rig();
        var render = rig.Render;
        int ring = Layers.NameToLayer("VestraLayer2"), mask = Layers.NameToLayer("VestraLayer3"), ui = Layers.NameToLayer("UI");
        Assert.Equal((1 << ring) | (1 << mask), render.CameraObject!.CullingMask);
        Assert.False(render.StillRingCamera!.SceneObject.ActiveSelf);
        Assert.Equal(1 << ui, render.StillCompositeCamera!.CullingMask);
        Assert.False(render.StillCompositeCamera.SceneObject.ActiveSelf);
        var quad = rig.Controller.Transform.Find("CameraPreviewQuad")!.SceneObject.GetComponent<MeshRenderer>()!.Material!;
        // Same reference, not an equal copy: the quad has to sample the very target the ring
        // camera draws into.
        Assert.Same(render.CameraObject.TargetTexture, quad.GetTexture(KXRingRender.RingTextureName));
        Assert.Equal(mask, render.RingMaskObject!.Layer);
        var canvas = rig.Controller.Transform.Find("Canvas")!.SceneObject.GetComponent<Vestra.Engine.UI.Canvas>()!;
        Assert.Same(render.StillCompositeCamera, canvas.WorldCamera);
        Assert.Equal(50f, canvas.PlaneDistance);
    }

    [Fact]
    public void Without_clones_the_template_itself_is_shown_and_hidden()
    {
        using var rig = HandKind.Ring.Rig(r => r.m_useProductClone = false);
        var product = HandKind.Ring.NewProduct();
        rig.Ring.ProductObject = product;
        rig.Feed(RingKind.Result(timestamp: 100));
        Assert.Same(product, rig.Render.RingObject);
        Assert.True(product.ActiveSelf);
        // With no clone in between, hiding acts on the product the test assigned, so its own
        // active flag changes.
        rig.Feed(RingKind.Result(timestamp: 133, detected: false));
        Assert.False(product.ActiveSelf);
        Assert.False(rig.Render.RingMaskObject!.ActiveSelf);
        rig.Feed(RingKind.Result(timestamp: 166));
        Assert.Same(product, rig.Render.RingObject);
        Assert.True(product.ActiveSelf);
    }

    /// <summary>
    /// The rows fit (offset - 0.5) * 2 * 3.4, where 3.4 is the finger's height ratio: 0.5 gives 0,
    /// 1 gives 3.4 and 0 gives -3.4.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, 3.4f)]
    [InlineData(0f, -3.4f)]
    public void Finger_offset_moves_the_model_one_height_ratio_along_the_finger_at_0_and_1(float offset, float along)
    {
        using var rig = HandKind.Ring.Rig(r => r.m_fingerOffset = offset);
        rig.Ring.ProductObject = HandKind.Ring.NewProduct();
        rig.Feed(RingKind.Result());
        Assert.Equal(new Vector3(0, along, 0), rig.Render.RingObject!.Transform.GetChild(0).LocalPosition);
    }

    [Fact]
    public void Losing_the_finger_hides_the_ring_and_empties_the_buffer()
    {
        using var rig = HandKind.Ring.Rig();
        rig.Ring.ProductObject = HandKind.Ring.NewProduct();
        rig.Feed(RingKind.Result(timestamp: 100, dataTimestamp: 100));
        // The data timestamp (166) runs ahead of the frame's own (133), and the buffer still holds
        // entries afterwards.
        rig.Feed(RingKind.Result(timestamp: 133, dataTimestamp: 166));
        Assert.NotEmpty(rig.Render.PreviewSync.Keys);
        rig.Feed(RingKind.Result(timestamp: 166, fingerFound: false));
        Assert.Empty(rig.Render.PreviewSync.Keys);
        Assert.True(rig.Render.isHiding());
        // Another finger found does not count: only the chosen one shows the ring.
        rig.Feed(RingKind.Result(finger: 1, timestamp: 200));
        Assert.True(rig.Render.isHiding());
        rig.Feed(RingKind.Result(timestamp: 233));
        // Only 233 is buffered: nothing from before the loss came back, and the frame at 200 with
        // another finger added no key.
        Assert.Equal([233u], rig.Render.PreviewSync.Keys);
        Assert.False(rig.Render.isHiding());
    }

    [Fact]
    public void Finger_interpolation_blends_the_chosen_finger_in_place_and_leaves_the_others()
    {
        using var rig = HandKind.Ring.Rig();
        rig.Render.FingerIndex = FingerIndex.Middle;
        var a = RingKind.Result(finger: 2, position: new Vector3(0, 0, 100), rotation: new Quaternion(0, 0, 0, 1));
        var b = RingKind.Result(finger: 2, position: new Vector3(10, 20, 200), rotation: new Quaternion(1, 0, 0, 0));
        // Slot 0 belongs to finger 0, while finger 2 owns translation 6 to 8 and rotation 8 to 11.
        // Different values here would expose a blend that touched other fingers.
        a.translation[0] = 7;
        b.translation[0] = 9;
        // A factor above 1 is held at 1: the result is b's 10, 20, 200, not the extrapolated 15,
        // 30, 250.
        var blended = KXRingRender.InterpolateFinger(a, b, 1.5f);
        Assert.Same(a.translation, blended.translation);
        Assert.Equal([10f, 20f, 200f], blended.translation[6..9]);
        Assert.Equal([1f, 0f, 0f, 0f], blended.rotationQuaternion[8..12]);
        Assert.Equal(7f, blended.translation[0]);
        // A fresh first operand is needed because the call above wrote its blend into a's arrays.
        // Halfway from 0, 0, 0 to 10, 20, 200 is 5, 10, 100.
        var half = KXRingRender.InterpolateFinger(RingKind.Result(finger: 2, position: Vector3.Zero), b, 0.5f);
        Assert.Equal([5f, 10f, 100f], half.translation[6..9]);
    }
}
