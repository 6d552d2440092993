/*
 * Drives the earrings render directly, without the tracking component, to check placement, hiding,
 * glide timing, product changes, error messages and gravity. A test builds an EarringsRenderRig,
 * usually gives its render a product pair, and feeds results that are already in decimetres. Feed
 * calls Update on the render and then runs one frame, in which the owner steps the render, so
 * assertions see the state after both. Making a result also advances the rig's clock by 33 ms, so
 * even a result that is thrown away moves time on.
 */
using System.Numerics;
using karvane.vestra;
using karvane.vestra.earring;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Mathematics;
using Vestra.Engine.Physics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Materials;
using Vestra.Engine.Scene;

namespace Vestra.TryOn.Tests.earring;

public class KXEarringsRenderTests
{
    /// <summary>
    /// In decimetres. The ear offsets add 1.02 in depth, which puts the ears at z = 5.52 for a head
    /// that is not turned, between the planes at 1.5 and 8 that Frustum gives.
    /// </summary>
    private static readonly Vector3 Head = new(0.1f, 0.05f, 4.5f);

    /// <summary>
    /// The tolerance bounds the distance between the points, not each component; the default of
    /// 1e-3 dm is a tenth of a millimetre.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} ({Vector3.Distance(expected, actual)} off)");

    [Fact]
    public void Each_pivot_glides_onto_its_ear_point_facing_the_camera_turned_out_by_30_degrees_and_the_masks_follow()
    {
        using var rig = new EarringsRenderRig();
        var product = rig.Product("drop_chain");
        rig.Render.SetProduct(product);
        // The head stays still over six frames, so the glide, which takes at least 33 ms, has
        // ended before positions are compared.
        for (int i = 0; i < 6; i++) rig.Feed(rig.Result(Head));

        // The sign is the direction of the outward turn about the up axis: plus for the left ear,
        // minus for the right.
        foreach (var (side, ear, sign) in new[] { (rig.Left, EarringsRenderRig.LeftEar, 1f), (rig.Right, EarringsRenderRig.RightEar, -1f) })
        {
            Assert.True(side.EarringObject!.ActiveSelf);
            // With clones on, the object on show is a copy and the template stays apart from it.
            Assert.NotSame(side.Template, side.EarringObject);
            Assert.Equal("Pivot", side.EarringPivotObject!.Name);
            var expected = EarringsRenderRig.EarWorld(Head, 0, ear);
            AssertNear(expected, side.EarringPivotObject.Transform.Position);
            AssertNear(expected, side.EarringObjectVirtual!.Transform.Position);
            var facing = Maths.AngleAxis(sign * KXEarringRender.DefaultEarRotation, Maths.Up) * Maths.LookRotation(new Vector3(0, 0, -1));
            // A quaternion and its negative are the same rotation, hence the absolute value. The
            // dot product is the cosine of half the angle between them, so this limit allows about
            // half a degree.
            Assert.True(MathF.Abs(Quaternion.Dot(facing, side.EarringPivotObject.Transform.Rotation)) > 1 - 1e-5f);
            var mask = side.EarMaskObject!;
            Assert.True(mask.ActiveSelf);
            AssertNear(expected, mask.Transform.Position);
            AssertNear(new Vector3(0.6f), mask.Transform.LocalScale, 1e-6f);
            Assert.Equal(Layers.NameToLayer(KXEarringRender.EarMaskLayerName), mask.Layer);
            Assert.Equal(Layers.NameToLayer(KXEarringRender.EarringLayerName), side.EarringObject.Transform.Find("Drop_COLOR")!.SceneObject.Layer);
        }
        AssertNear(Head, rig.Render.EarringParentVirtual!.Transform.Position);
        var material = rig.Controller.Transform.Find("CameraPreviewQuad")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!;
        var left = rig.Render.EarringsCamera!.WorldToViewportPoint(EarringsRenderRig.EarWorld(Head, 0, EarringsRenderRig.LeftEar));
        var right = rig.Render.EarringsCamera.WorldToViewportPoint(EarringsRenderRig.EarWorld(Head, 0, EarringsRenderRig.RightEar));
        // The compositing centre is the mean of the two ears' viewport X, worked out again here
        // through the same camera that placed the ears in the results.
        Assert.Equal((left.X + right.X) / 2, material.GetFloat(KXEarringsRender.CenterVariableName), 5);
        Assert.Same(rig.Render.EarringsRenderTexture, material.GetTexture(KXEarringsRender.EarringsTextureVariableName));
        Assert.Equal(2 * 540, rig.Render.EarringsRenderTexture!.Width);
    }

    /// <summary>
    /// The limit itself still counts as shown: 50 keeps the earring and 50.01 hides it. The sides
    /// mirror each other, the left hiding on positive yaw and the right on negative, so a turn of
    /// 80 degrees the other way hides nothing on that side.
    /// </summary>
    [Theory]
    [InlineData(EarringIndex.Left, 50f, true)]
    [InlineData(EarringIndex.Left, 50.01f, false)]
    [InlineData(EarringIndex.Left, -80f, true)]
    [InlineData(EarringIndex.Right, -50f, true)]
    [InlineData(EarringIndex.Right, -50.01f, false)]
    [InlineData(EarringIndex.Right, 80f, true)]
    public void An_ear_turned_more_than_50_degrees_away_hides_its_earring_until_it_turns_back(EarringIndex index, float yaw, bool shown)
    {
        using var rig = new EarringsRenderRig();
        rig.Render.SetProduct(rig.Product("stud_crystal"));
        var side = rig.Render.Side(index)!;
        rig.Feed(rig.Result(Head));
        Assert.True(side.EarringObject!.ActiveSelf);
        // Kept so that a later comparison by reference can tell whether the same clone survived,
        // which it does only if the side was never hidden.
        var first = side.EarringObject;

        rig.Feed(rig.Result(Head, yaw));
        Assert.Equal(shown, side.EarringObject!.ActiveSelf);
        Assert.Equal(shown, side.EarMaskObject!.ActiveSelf);

        rig.Feed(rig.Result(Head));
        Assert.True(side.EarringObject!.ActiveSelf);
        // Shown again after hiding: a fresh clone.
        Assert.Equal(shown, ReferenceEquals(first, side.EarringObject));
    }

    [Fact]
    public void A_lost_face_hides_both_and_is_not_buffered()
    {
        using var rig = new EarringsRenderRig();
        rig.Render.SetProduct(rig.Product("hoop_gold"));
        rig.Feed(rig.Result(Head));
        // Head and ears are where they were in the frame before, so only the detected flag can
        // cause the hiding.
        rig.Feed(rig.Result(Head, detected: false));
        Assert.False(rig.Left.EarringObject!.ActiveSelf);
        Assert.False(rig.Right.EarringObject!.ActiveSelf);
        Assert.False(rig.Left.EarMaskObject!.ActiveSelf);
        // Only the detected result is buffered; it is the one kept.
        var kept = rig.Render.PreviewSync.GetFutureItem(0);
        Assert.True(kept.detected);
    }

    /// <summary>
    /// A lag of 33 ms or less, negative ones included, gives the floor of 0.033 s; from 34 ms on
    /// the lag itself is the duration, so 100 ms gives 0.1 s.
    /// </summary>
    [Theory]
    [InlineData(0, 0.033f)]
    [InlineData(-40, 0.033f)]
    [InlineData(33, 0.033f)]
    [InlineData(34, 0.034f)]
    [InlineData(100, 0.1f)]
    public void The_glide_takes_the_interval_between_frame_on_screen_and_its_data_but_at_least_33_ms(int lag, float seconds)
    {
        using var rig = new EarringsRenderRig();
        rig.Render.SetProduct(rig.Product("stud_crystal"));
        rig.Feed(rig.Result(Head));
        // Older data lies well before the next frame on screen, so the next data is what the frame pairs with.
        for (int i = 0; i < 4; i++) rig.Result(Head);
        // The data of the next frame is `lag` ms newer than the frame shown with it (negative: older).
        var result = rig.Result(Head + new Vector3(0.2f, 0, 0));
        result.timestamp = (uint)(result.dataTimestamp - lag);
        // Update and the frame are run separately because Feed's frame of 1/30 s would already
        // complete the shortest glide. After 10 ms the fraction is 0.01 / 0.033 = 0.303 at the
        // floor and 0.1 for a lag of 100 ms.
        rig.Render.Update(result);
        const float step = 0.01f;
        rig.Host.RunFrame(step);
        Assert.Equal(step / seconds, rig.Left.Interpolation.Fraction, 3);
    }

    [Fact]
    public void Without_clones_the_template_itself_is_moved_shown_and_hidden()
    {
        using var rig = new EarringsRenderRig(useClone: false);
        var product = rig.Product("drop_chain");
        var leftTemplate = product.Transform.GetChild(0).SceneObject;
        rig.Render.SetProduct(product);
        // SetProduct hides the template, and it stays hidden until a result places it.
        Assert.False(leftTemplate.ActiveSelf);
        for (int i = 0; i < 3; i++) rig.Feed(rig.Result(Head));
        Assert.Same(leftTemplate, rig.Left.EarringObject);
        Assert.True(leftTemplate.ActiveSelf);
        AssertNear(EarringsRenderRig.EarWorld(Head, 0, EarringsRenderRig.LeftEar), leftTemplate.Transform.Find("Pivot")!.Position);
        // 60 degrees is past the left ear's limit of 50. On return the same object must appear,
        // where clone mode would make a new one.
        rig.Feed(rig.Result(Head, yaw: 60));
        Assert.False(leftTemplate.ActiveSelf);
        rig.Feed(rig.Result(Head));
        Assert.Same(leftTemplate, rig.Left.EarringObject);
        Assert.True(leftTemplate.ActiveSelf);
    }

    [Fact]
    public void Setting_one_side_replaces_only_that_side_and_a_product_needs_two_children()
    {
        using var rig = new EarringsRenderRig();
        rig.Render.SetProduct(rig.Product("drop_chain"));
        rig.Feed(rig.Result(Head));
        var right = rig.Right.EarringObject;
        var stud = rig.Product("stud_crystal");
        // Takes only the left half of another pair; the gem found under its pivot later identifies
        // the stud.
        rig.Render.LeftEarring = stud.Transform.GetChild(0).SceneObject;
        rig.Feed(rig.Result(Head));
        Assert.NotNull(rig.Render.LeftEarring!.Transform.Find("Pivot/Gem_COLOR"));
        Assert.Same(right, rig.Render.RightEarring);

        // A null product leaves the current earrings in place, while a product with a single child
        // is refused with an exception.
        rig.Render.SetProduct(null);
        Assert.Same(right, rig.Render.RightEarring);
        var lonely = new SceneObject("Lonely");
        new SceneObject("LeftEarring").Transform.SetParent(lonely.Transform);
        var e = Assert.Throws<EngineException>(() => rig.Render.SetProduct(lonely));
        Assert.Contains("left and its right earring", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Both bodies in this pair carry a hinge joint, so neither can serve as the pivot. The loop
    /// shows that a failed placement is tried again, and fails again, with the next result.
    /// </summary>
    [Fact]
    public void An_earring_without_a_free_body_fails_to_show_at_every_placement()
    {
        using var rig = new EarringsRenderRig();
        var product = EarringsRenderRig.PairWithoutPivot();
        rig.Render.SetProduct(product);
        for (int i = 0; i < 3; i++)
        {
            var e = Assert.Throws<EngineException>(() => rig.Render.Update(rig.Result(Head)));
            Assert.Equal("No pivot object was found.", e.Message);
            rig.Host.RunFrame(EarringsRenderRig.FrameTime);
        }
    }

    [Fact]
    public void Missing_masks_and_an_early_projection_fail_with_their_messages()
    {
        // Without masks the rig's constructor returns before Init, which leaves the render
        // uninitialised for the first check. The second check then calls Init itself and reaches
        // the missing masks.
        using var rig = new EarringsRenderRig(withMasks: false);
        Assert.Equal("Not initialized.", Assert.Throws<EngineException>(() => EarringsRenderRig.Project(rig.Render)).Message);
        Assert.Equal("Mask object can not be null.", Assert.Throws<EngineException>(() => rig.Render.Init(rig.Owner, rig.SceneCamera)).Message);
    }

    [Fact]
    public void Gravity_is_in_decimetres_while_the_render_lives_and_is_put_back_on_destroy()
    {
        // This rig never calls Init on its render, so the world still has its default gravity, and
        // Destroy must cope with a render that was not initialised.
        using var rig = new EarringsRenderRig(withMasks: false);
        var world = PhysicsWorld.For(rig.Host.Context);
        Assert.Equal(new Vector3(0, -9.81f, 0), world.Gravity);
        rig.Render.Destroy();

        world.Gravity = new Vector3(0.5f, -3f, 0);
        using var second = new EarringsRenderRig();
        var world2 = PhysicsWorld.For(second.Host.Context);
        // Differs from both the default and the render's own gravity, so finding it again after
        // Destroy proves that Init remembered the value it met.
        var found = new Vector3(0.25f, -4f, 0);
        world2.Gravity = found;
        var render = new KXEarringsRender(true);
        // A second render on the same owner would clash with the first's objects; give it its own owner.
        var owner = new SceneObject("VestraEarring2");
        // The masks are bare objects found by name; only the quad gets a renderer and material
        // before Init.
        foreach (var name in new[] { "CameraPreviewQuad", "LeftEarMask", "RightEarMask" }) new SceneObject(name).Transform.SetParent(owner.Transform);
        owner.Transform.Find("CameraPreviewQuad")!.SceneObject.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Vestra/EarringComposite")!);
        render.Init(owner.AddComponent<EarringsRenderOwner>(), second.SceneCamera);
        Assert.Equal(KXEarringsRender.Gravity, world2.Gravity);
        render.Destroy();
        Assert.Equal(found, world2.Gravity);
    }
}
