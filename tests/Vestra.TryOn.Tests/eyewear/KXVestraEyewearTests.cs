/*
 * Exercises the eyewear controller and its render without a real tracker: each test builds a rig
 * around a scripted plugin, feeds it made-up results and reads back cameras, scene objects and GPU
 * resource counts. The first test class covers what the controller does with a result, namely
 * projection, depth band, staleness and settings. The second covers the product's path through the
 * render, from template to shown object to release. Feeds on one rig build on each other, because
 * detection state, the last anchors and the last result carry over, so their order and timestamps
 * matter.
 */
using System.Numerics;
using karvane.vestra;
using karvane.vestra.eyewear;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Mathematics;
using Vestra.Engine.Rendering;
using Vestra.TryOn.Tests.face;
using Vestra.TryOn.Tests.fixtures;

namespace Vestra.TryOn.Tests.eyewear;

public class KXVestraEyewearTests
{
    /// <summary>
    /// The frustum keeps the image's shape, 16 / 12 = 640 / 480. Three cameras must share one
    /// matrix so that frame, lens and lens mask line up, while the lens texture camera has a square
    /// frustum of its own.
    /// </summary>
    [Fact]
    public void Camera_image_640_by_480_gives_the_symmetric_frustum_16_by_12_from_100_to_800()
    {
        using var rig = FaceKind.Eyewear.Rig();
        rig.Feed(EyewearKind.Result(400));
        Assert.Equal(100f, rig.Render.NearPlane);
        Assert.Equal(800f, rig.Render.FarPlane);
        var expected = KXMatrix.PerspectiveOffCenter(-16, 16, -12, 12, 100, 800);
        Assert.Equal(expected, rig.Render.CameraObject!.ProjectionMatrix);
        Assert.Equal(expected, rig.Render.LensCamera!.ProjectionMatrix);
        Assert.Equal(expected, rig.Render.LensMaskCamera!.ProjectionMatrix);
        Assert.Equal(KXMatrix.PerspectiveOffCenter(-40, 40, -40, 40, 40, 120), rig.Render.LensTextureCamera!.ProjectionMatrix);
    }

    /// <summary>
    /// Only right and top count: left -10 and bottom -9 are replaced by -16 and -12.
    /// </summary>
    [Fact]
    public void Projection_is_symmetric_whatever_left_and_bottom_say()
    {
        using var rig = FaceKind.Eyewear.Rig();
        rig.Render.SetCameraProjectionMatrix(-10, 16, -9, 12, 100, 800);
        Assert.Equal(KXMatrix.PerspectiveOffCenter(-16, 16, -12, 12, 100, 800), rig.Render.CameraObject!.ProjectionMatrix);
    }

    [Fact]
    public void Depth_band_rejects_a_near_face_before_detection_and_keeps_it_after()
    {
        using var rig = FaceKind.Eyewear.Rig();
        // Near 100, far 800: U = 35, so 170..730 to be detected and 135..765 to stay detected.
        var steps = new (float Depth, bool Detected)[] { (150, false), (400, true), (150, true), (140, true), (130, false), (150, false), (170, true) };
        // Each step starts from the detection state the one before it left. Depth 150 is refused
        // at first, kept once 400 has been detected, and refused again after 130 has lost the
        // face. The last step shows that the limit 170 itself is inside the band.
        foreach (var (depth, detected) in steps)
        {
            rig.Feed(EyewearKind.Result(depth));
            Assert.True(detected == rig.Plugin.Detected, $"depth {depth}");
            Assert.Equal(detected, rig.Eyewear.ResultOld.detected);
        }
    }

    [Fact]
    public void Result_of_unit_scale_leaves_the_projection_unset_and_the_band_unapplied()
    {
        using var rig = FaceKind.Eyewear.Rig();
        // Depth 50 lies outside the band of the other tests, so staying detected shows that no
        // band was applied.
        var result = EyewearKind.Result(50);
        result.algoUnit2Meter = 1.0f;
        rig.Feed(result);
        Assert.Equal(0f, rig.Render.NearPlane);
        Assert.Equal(0f, rig.Render.FarPlane);
        Assert.True(rig.Plugin.Detected);
    }

    [Fact]
    public void Result_that_is_not_new_changes_nothing()
    {
        using var rig = FaceKind.Eyewear.Rig();
        rig.Feed(EyewearKind.Result(400, timestamp: 100));
        var stale = EyewearKind.Result(150, timestamp: 200);
        // This flag alone makes the result stale; its later timestamp does not help it. Had it
        // been taken over, ResultOld would carry 200.
        stale.updated = false;
        rig.Feed(stale);
        Assert.Equal(100u, rig.Eyewear.ResultOld.timestamp);
        Assert.True(rig.Plugin.Detected);
    }

    [Fact]
    public void Settings_before_start_are_only_stored_and_anti_aliasing_is_not_supported()
    {
        // The value set through the configure callback stays on the controller while the render
        // keeps 0.6. NoseAngle, set once the rig is up, reaches the render at once.
        using var rig = FaceKind.Eyewear.Rig(e => e.BridgePosY = 0.9f);
        Assert.Equal(0.9f, rig.Eyewear.BridgePosY);
        Assert.Equal(0.6f, rig.Render.BridgePosY);
        rig.Eyewear.NoseAngle = 12;
        Assert.Equal(12f, rig.Render.NoseAngle);
        Assert.Throws<NotImplementedException>(() => rig.Eyewear.AntiAliasing);
        Assert.True(rig.Plugin.IsFacing);
        Assert.True(rig.Plugin.Stable);
    }
}

public class KXEyewearRenderTests
{
    /// <summary>
    /// Needs a shown object, so a detected result must have been fed first.
    /// </summary>
    private static float Depth(KXEyewearRender render) => render.EyewearObject!.Transform.Position.Z;

    /// <summary>
    /// The camera looks along +z, as a face at depth 400 is placed at z = 400, so a forward of -1
    /// points back at it. The rotation chosen here is also stored as EyewearInitialRotation.
    /// </summary>
    [Theory]
    [InlineData(KXObjectCoordinateSystem.OpenGL, -1f)]
    [InlineData(KXObjectCoordinateSystem.Engine, 1f)]
    public void Template_faces_the_camera_in_OpenGL_and_away_from_it_in_Engine(KXObjectCoordinateSystem system, float z)
    {
        using var rig = FaceKind.Eyewear.Rig();
        rig.Render.ObjectCoordinateSystem = system;
        var product = EyewearKind.Product3D();
        rig.Eyewear.ProductObject = product;
        Assert.Equal(z, product.Transform.Forward.Z, 5);
        Assert.Equal(product.Transform.Rotation, rig.Render.EyewearInitialRotation);
        Assert.False(product.ActiveSelf);
    }

    [Fact]
    public void Unknown_coordinate_system_fails_after_deactivating_the_template()
    {
        using var rig = FaceKind.Eyewear.Rig();
        // No enum member is meant here; the cast forces the failing branch. The setter throws only
        // after hiding the template, so a failed assignment does not leave it visible in the
        // scene.
        rig.Render.ObjectCoordinateSystem = (KXObjectCoordinateSystem)7;
        var product = EyewearKind.Product3D();
        var e = Assert.Throws<EngineException>(() => rig.Eyewear.ProductObject = product);
        Assert.Equal("Unknown object coordinate system.", e.Message);
        Assert.False(product.ActiveSelf);
    }

    /// <summary>
    /// Goes from 3D to 2.5D, back, and to 2.5D again, because the shader flag and the mask camera
    /// have to follow every change of product, not just the first.
    /// </summary>
    [Fact]
    public void Lens_mask_is_switched_on_only_for_2point5D_products()
    {
        using var rig = FaceKind.Eyewear.Rig();
        var material = rig.Quad.GetComponent<MeshRenderer>()!.Material!;
        // Its camera clears a whole target each frame: it runs only while a product draws a lens mask.
        Assert.False(rig.Render.LensMaskCamera!.Enabled);
        rig.Eyewear.ProductObject = EyewearKind.Product3D();
        Assert.Equal(0, material.GetInt("_LensMaskEnable"));
        Assert.False(rig.Render.LensMaskCamera.Enabled);
        var flat = EyewearKind.Product2Point5D();
        rig.Eyewear.ProductObject = flat;
        Assert.Equal(1, material.GetInt("_LensMaskEnable"));
        Assert.True(rig.Render.LensMaskCamera.Enabled);
        rig.Eyewear.ProductObject = EyewearKind.Product3D();
        Assert.False(rig.Render.LensMaskCamera.Enabled);
        // Setting the same flat product a second time must again give a template whose front uses
        // the texture, offset and scale from the product's data component.
        rig.Eyewear.ProductObject = flat;
        Assert.Equal("EyewearTemplate", rig.Render.Template!.Name);
        var front = rig.Render.Template.Transform.Find("Frame/Front")!.SceneObject.GetComponent<MeshRenderer>()!.Material!;
        Assert.Same(flat.GetComponent<KXVestraEyewear2Point5DData>()!.MainFrameTexture, front.MainTexture);
        Assert.Equal(new Vector2(0.1f, 0.2f), front.MainTextureOffset);
        Assert.Equal(new Vector2(0.5f, 0.25f), front.MainTextureScale);
    }

    [Fact]
    public void First_detected_result_shows_a_clone_sized_and_placed_from_the_anchors()
    {
        using var rig = FaceKind.Eyewear.Rig();
        var product = EyewearKind.Product3D();
        rig.Eyewear.ProductObject = product;
        // One result is enough to create and show the clone, but its position is checked only
        // after a second one.
        rig.Feed(EyewearKind.Result(400, timestamp: 100));
        var shown = rig.Render.EyewearObject!;
        Assert.NotSame(product, shown);
        Assert.True(shown.ActiveSelf);
        // The new clone keeps the template's pose until the next result places it.
        rig.Feed(EyewearKind.Result(400, timestamp: 133));
        Assert.Same(shown, rig.Render.EyewearObject);
        Assert.Equal(400f, shown.Transform.Position.Z, 3);
        var container = rig.Render.Container!.Transform;
        // The container is scaled to the front's width in tracker units, which suits a model one
        // unit wide.
        Assert.Equal(new Vector3(140), container.LocalScale);
        Assert.Equal(Vector3.Zero, container.LocalPosition);
        Assert.Equal(Vectors.Layer("VestraLayer2"), rig.Render.FrameObject!.Layer);
        Assert.Equal(Vectors.Layer("VestraLayer3"), rig.Render.LensObject!.Layer);
        Assert.Equal(Vectors.Layer("VestraLayer6"), rig.Render.FaceMaskObject!.Transform.GetChild(1).SceneObject.Layer);
        var nose = rig.Render.FaceMaskObject.Transform.GetChild(0);
        Assert.Equal(4.5f, nose.LocalPosition.Y, 3); // 0.6 of the way from bottom (-22.5) to top (22.5)
        Assert.Equal(Maths.Euler(60, 0, 0), nose.LocalRotation);
        Assert.NotNull(rig.Probe.CustomBakedTexture);
    }

    [Fact]
    public void Same_anchors_rebuild_nothing_until_a_hide_zeroes_them()
    {
        using var rig = FaceKind.Eyewear.Rig();
        rig.Eyewear.ProductObject = EyewearKind.Product3D();
        rig.Feed(EyewearKind.Result(400, timestamp: 100));
        var container = rig.Render.Container!.Transform;
        // A scale no rebuild would produce serves as a marker: while it stays 5, the shapes were
        // left alone, and 140 means they were built again.
        container.LocalScale = new Vector3(5);
        rig.Feed(EyewearKind.Result(420, timestamp: 200));
        Assert.Equal(new Vector3(5), container.LocalScale);
        Assert.False(rig.Render.UpdateEyewearAnchors(EyewearKind.Anchors()));

        // Losing the face drops the remembered anchors, so the identical array counts as a change
        // at the next detection and the sizes are restored.
        rig.Feed(EyewearKind.Result(420, timestamp: 300, detected: false));
        Assert.False(rig.Render.EyewearObject!.ActiveSelf);
        rig.Feed(EyewearKind.Result(420, timestamp: 400));
        Assert.True(rig.Render.EyewearObject!.ActiveSelf);
        Assert.Equal(new Vector3(140), rig.Render.Container!.Transform.LocalScale);
    }

    /// <summary>
    /// Here the product itself is shown, so whatever one show leaves behind is still there at the
    /// next. Repeating show and hide would expose a scale applied twice or face masks piling up.
    /// </summary>
    [Fact]
    public void Without_clones_showing_the_template_again_keeps_its_size_and_a_single_face_mask()
    {
        using var rig = FaceKind.Eyewear.Rig(e => e.m_useProductClone = false);
        var product = EyewearKind.Product3D();
        rig.Eyewear.ProductObject = product;
        for (int i = 0; i < 3; i++)
        {
            rig.Feed(EyewearKind.Result(400, timestamp: (uint)(100 + 200 * i)));
            rig.Feed(EyewearKind.Result(400, timestamp: (uint)(200 + 200 * i), detected: false));
        }
        rig.Feed(EyewearKind.Result(400, timestamp: 900));
        Assert.Same(product, rig.Render.EyewearObject);
        Assert.Equal(new Vector3(140), product.Transform.GetChild(0).LocalScale);
        Assert.Equal(2, product.Transform.ChildCount); // the container and one face mask
    }

    /// <summary>
    /// The weight is (125 - 100) / (200 - 100) = 0.25, so the depth is 400 + 0.25 * 80 = 420.
    /// Anchors are not blended: those of the earlier result stay in force.
    /// </summary>
    [Fact]
    public void Synchronised_result_at_a_quarter_lies_a_quarter_of_the_way_with_the_earlier_anchors()
    {
        var t1 = EyewearKind.Result(400, timestamp: 100);
        using var rig = FaceKind.Eyewear.Rig();
        rig.Eyewear.ProductObject = EyewearKind.Product3D();
        rig.Feed(t1);
        // The frame on screen (125) lies between the data of 100 and 200.
        rig.Feed(EyewearKind.Result(480, timestamp: 125, dataTimestamp: 200, anchors: EyewearKind.Anchors(2)));
        Assert.Equal(420f, Depth(rig.Render), 3);
        Assert.Equal(420f, rig.Render.CurrentResult.translation[2], 3);
        Assert.Equal(EyewearKind.Anchors(), rig.Render.CurrentResult.eyewearAnchors);
        // The translation is an array, so blending in place would have changed the caller's
        // earlier result too.
        Assert.Equal(400f, t1.translation[2]); // the earlier result is left as it was
    }

    [Fact]
    public void Anchor_array_of_another_size_is_logged_and_leaves_the_shapes()
    {
        using var rig = FaceKind.Eyewear.Rig();
        // 30 floats cannot be compared with the 36 remembered ones; the call reports the mismatch
        // and returns false instead of throwing.
        Assert.False(rig.Render.UpdateEyewearAnchors(new float[30]));
        Assert.Contains(rig.Host.Context.Memory.Records, r => r.Level == LogLevel.Error && r.Message == "Eyewear anchor size : m_eyewearAnchorsOld=36, anchors=30");
    }

    [Fact]
    public void Flat_product_builds_its_parts_and_releases_replaced_meshes_and_copies_from_show_to_show()
    {
        using var rig = FaceKind.Eyewear.Rig();
        rig.Eyewear.ProductObject = EyewearKind.Product2Point5D();
        var resources = GraphicsDevice.Current.Resources;
        int meshes = 0, textures = 0;
        for (int i = 0; i < 4; i++)
        {
            rig.Feed(EyewearKind.Result(400, timestamp: (uint)(100 + 200 * i)));
            var frame = rig.Render.FrameObject!.Transform;
            // 5 parts, 5 front copies, 4 + 4 side copies, 14 + 14 fill copies.
            Assert.Equal(46, frame.ChildCount);
            var front = frame.GetChild(0).SceneObject.GetComponent<MeshFilter>()!.SharedMesh!;
            Assert.Equal(new Vector3(-70, -22.5f, 0), front.Vertices[0]); // point 3 as (x, -y, z)
            rig.Feed(EyewearKind.Result(400, timestamp: (uint)(200 + 200 * i), detected: false));
            rig.Host.RunFrames(1);
            // The reference counts are taken after the second round, when anything created once on
            // first use already exists. Two more rounds must then end on the same numbers,
            // otherwise each show leaks.
            if (i == 1) (meshes, textures) = (resources.Meshes, resources.Textures);
        }
        Assert.Equal(meshes, resources.Meshes);
        Assert.Equal(textures, resources.Textures);
        var lenses = rig.Render.LensObject!.Transform;
        Assert.Equal(new Vector3(-35, 0, 0), lenses.GetChild(0).LocalPosition);
    }

    /// <summary>
    /// The mesh count is taken before the first result and the render texture count after it.
    /// Destroy must therefore remove every mesh added by showing the glasses, and exactly three
    /// render textures.
    /// </summary>
    [Fact]
    public void Destroy_releases_targets_meshes_and_cubemaps()
    {
        using var rig = FaceKind.Eyewear.Rig();
        var resources = GraphicsDevice.Current.Resources;
        rig.Eyewear.ProductObject = EyewearKind.Product2Point5D();
        int meshes = resources.Meshes;
        rig.Feed(EyewearKind.Result(400));
        // Both cubemaps are fetched while the controller is alive, so their IsDestroyed flags can
        // be read afterwards.
        var cubemap = rig.Probe.CustomBakedTexture!;
        var sceneCubemap = rig.Eyewear.m_lensCubemap!;
        int renderTextures = resources.RenderTextures;
        rig.Eyewear.Destroy();
        rig.Host.RunFrames(1);
        Assert.True(cubemap.IsDestroyed);
        Assert.True(sceneCubemap.IsDestroyed);
        Assert.Equal(renderTextures - 3, resources.RenderTextures);
        Assert.Equal(meshes, resources.Meshes);
    }
}

/// <summary>
/// Turns a layer name into its index, the form in which scene objects store their layer.
/// </summary>
internal static class Vectors
{
    public static int Layer(string name) => Vestra.Engine.Scene.Layers.NameToLayer(name);
}
