/*
 * Covers KXVestraGameObjectDisposer, which makes cameras, clones, objects and render targets under
 * one temporary root and removes them together, along with the KXVestraOrvikUtil helpers for
 * cameras and layers. Creation is allowed only between Init and Dispose, and that pair can be
 * repeated on one instance. Leaks are found by counting: a Snapshot of device resources, scene
 * objects and behaviours is taken before the work and compared after teardown. Each test gets a
 * new host and an inactive scene camera from the constructor.
 */
using System.Numerics;
using karvane.vestra;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Mathematics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Materials;
using Vestra.Engine.Rendering.Meshes;
using Vestra.Engine.Rendering.Targets;
using Vestra.Engine.Scene;

namespace Vestra.TryOn.Tests.core;

public class KXVestraGameObjectDisposerTests : IDisposable
{
    // Stand-ins for what a scene camera may carry; looked up by type name.
    public sealed class AudioListener : Behaviour { }
    public sealed class PostProcessVolume : Behaviour { }
    public sealed class PostProcessLayer : Behaviour { }

    /// <summary>
    /// The screen size matters: the expected sizes of default render targets are multiples of 540 x
    /// 960.
    /// </summary>
    private readonly HeadlessHost m_host = new(540, 960);
    private readonly Camera m_sceneCamera;

    public KXVestraGameObjectDisposerTests()
    {
        var cameraObject = new SceneObject("SceneCamera");
        m_sceneCamera = cameraObject.AddComponent<Camera>();
        // These three components give the clones something to switch off; the camera tests check
        // their Enabled flags.
        cameraObject.AddComponent<AudioListener>();
        cameraObject.AddComponent<PostProcessVolume>();
        cameraObject.AddComponent<PostProcessLayer>();
        cameraObject.SetActive(false); // the try-on hides the scene camera
    }

    public void Dispose() => m_host.Dispose();

    private ResourceCounts Resources => m_host.Context.Renderer.Device.Resources;

    /// <summary>
    /// A tuple compares by value, so one Assert.Equal covers all five counts.
    /// </summary>
    private (int Textures, int RenderTextures, int Meshes, int Objects, int Behaviours) Snapshot() =>
        (Resources.Textures, Resources.RenderTextures, Resources.Meshes, CountObjects(), m_host.Context.Scene.BehaviourCount);

    private int CountObjects()
    {
        // Counts the transform itself plus everything below it, so a clone with one child adds 2.
        int Count(Transform t) => 1 + t.Children.Sum(Count);
        return m_host.Context.Scene.Roots.Sum(r => Count(r.Transform));
    }

    /// <summary>
    /// Builds a parent with the mesh on a child, so cloning and layer changes have to reach below
    /// the top object.
    /// </summary>
    private static SceneObject ProductTemplate(Mesh mesh, Material material)
    {
        var template = SceneObject.CreateDetached("Product");
        var model = SceneObject.CreateDetached("Model");
        model.Transform.SetParent(template.Transform, false);
        model.AddComponent<MeshFilter>().SharedMesh = mesh;
        model.AddComponent<MeshRenderer>().SharedMaterial = material;
        return template;
    }

    [Fact]
    public void Dispose_tears_down_everything_the_disposer_made_and_the_counts_return()
    {
        var mesh = Primitives.CreateCube();
        var material = new Material(BuiltinShaders.Get(BuiltinShaders.Unlit));
        var template = ProductTemplate(mesh, material);
        // A camera the disposer does not own, left pointing at one of its targets.
        var outsider = new SceneObject("Outsider").AddComponent<Camera>();
        // A frame is drawn before the baseline so that whatever the first draw sets up is already
        // in the counts.
        m_host.RunFrame(HeadlessHost.DefaultFrameTime);
        var before = Snapshot();

        var disposer = new KXVestraGameObjectDisposer();
        disposer.Init("Eyewear");
        int mask = KXVestraOrvikUtil.LayerToMask(KXVestraOrvikUtil.GetLayer("VestraLayer2"));
        var frameCamera = disposer.InstantiateCamera(m_sceneCamera, "FrameCamera", mask, Vector3.Zero, Maths.Forward, false);
        // Shifting the mask by one selects the next layer, so this camera does not see the clone
        // placed on VestraLayer2.
        var lensCamera = disposer.InstantiateCamera(m_sceneCamera, "LensCamera", mask << 1, Vector3.Zero, Maths.Forward, false);
        frameCamera.TargetTexture = disposer.CreateRenderTarget();
        lensCamera.TargetTexture = disposer.CreateRenderTarget(256, 128);
        var spare = disposer.CreateRenderTarget(64, 64, 0, RenderTextureFormat.R8);
        // No camera draws into this target, so it is created by hand to be counted with the two
        // that are drawn to.
        spare.Create();
        var clone = disposer.Instantiate(template);
        KXVestraOrvikUtil.ApplyLayer(clone, KXVestraOrvikUtil.GetLayer("VestraLayer2"));
        disposer.CreateGameObject("Anchor");
        // Leaves a reference from outside to a target that Dispose is about to destroy.
        outsider.TargetTexture = lensCamera.TargetTexture;
        m_host.RunFrames(2);

        // Two camera targets and the spare make three.
        Assert.Equal(before.RenderTextures + 3, Resources.RenderTextures);
        Assert.Equal(before.Objects + 6, CountObjects()); // root, two cameras, clone with its model, anchor

        disposer.Dispose();
        // The root is named after the Init argument with TempObject appended.
        Assert.Null(SceneObject.Find("EyewearTempObject"));
        Assert.True(frameCamera.IsDestroyed && lensCamera.IsDestroyed && clone.IsDestroyed);
        // No frame has run since Dispose, so the teardown has to be immediate and not put off to
        // the end of a frame.
        Assert.Equal(before, Snapshot());

        // Nothing comes back when the frame draws again, not even the target the outside camera still holds.
        m_host.RunFrames(2);
        Assert.Equal(before, Snapshot());
        // What the caller passed in stays the caller's: the template, the source camera and the
        // shared mesh outlive the disposer.
        Assert.False(template.IsDestroyed);
        Assert.False(m_sceneCamera.IsDestroyed);
        Assert.False(mesh.IsDestroyed);
    }

    [Fact]
    public void A_render_camera_is_a_cleared_active_clone_that_sees_only_its_mask()
    {
        // All layer bits are set on the source, so a clone that merely kept its mask would fail
        // the check below.
        m_sceneCamera.CullingMask = -1;
        var disposer = new KXVestraGameObjectDisposer();
        disposer.Init("Ring");
        var root = SceneObject.Find("RingTempObject");
        Assert.NotNull(root);

        var camera = disposer.InstantiateCamera(m_sceneCamera, "RingCamera", 1 << 9, new Vector3(1, 2, 3), new Vector3(1, 0, 1), true);

        var clone = camera.SceneObject;
        Assert.Equal("RingCamera", clone.Name);
        Assert.Same(root!.Transform, clone.Transform.Parent);
        // The source object is inactive, so the clone has to be activated explicitly.
        Assert.True(clone.ActiveInHierarchy);
        Assert.Equal(new Vector3(1, 2, 3), clone.Transform.Position);
        // The direction passed in was not of unit length, while Forward is, so the expected value
        // is normalised first.
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(1, 0, 1)), clone.Transform.Forward) < 1e-5f);
        Assert.Equal(1 << 9, camera.CullingMask);
        Assert.Equal(new Color(0, 0, 0, 0), camera.BackgroundColor);
        Assert.Equal(CameraClearFlags.SolidColor, camera.ClearFlags);
        // The components are disabled and not removed, which is why GetComponent still finds them.
        Assert.False(clone.GetComponent<AudioListener>()!.Enabled);
        Assert.False(clone.GetComponent<PostProcessVolume>()!.Enabled);
        Assert.False(clone.GetComponent<PostProcessLayer>()!.Enabled);

        // The source is not touched; keepPP leaves the post-processing components on.
        Assert.False(m_sceneCamera.SceneObject.ActiveSelf);
        Assert.Equal(-1, m_sceneCamera.CullingMask);
        var kept = KXVestraOrvikUtil.InstantiateCamera(root.Transform, m_sceneCamera, "Kept", 1, Vector3.Zero, Maths.Forward, false, keepPP: true);
        Assert.True(kept.SceneObject.GetComponent<PostProcessLayer>()!.Enabled);
        Assert.False(kept.SceneObject.GetComponent<AudioListener>()!.Enabled);
    }

    [Fact]
    public void Render_targets_default_to_twice_the_screen_without_mips()
    {
        var disposer = new KXVestraGameObjectDisposer();
        disposer.Init("Watch");
        var target = disposer.CreateRenderTarget();
        // Twice 540 x 960 is 1080 x 1920; depth 24 and ARGB32 are the defaults, also when only a
        // size is given.
        Assert.Equal((1080, 1920, 24, RenderTextureFormat.ARGB32), (target.Width, target.Height, target.Depth, target.Format));
        Assert.False(target.UseMipMap || target.AutoGenerateMips);
        var sized = disposer.CreateRenderTarget(320, 240);
        Assert.Equal((320, 240, 24, RenderTextureFormat.ARGB32), (sized.Width, sized.Height, sized.Depth, sized.Format));
        // The list holds the targets in the order they were created.
        Assert.Equal([target, sized], disposer.RenderTextures);
    }

    [Fact]
    public void Render_scale_sizes_the_default_targets_made_before_and_after_and_leaves_sized_ones()
    {
        var disposer = new KXVestraGameObjectDisposer();
        disposer.Init("Eyewear");
        var layer = disposer.CreateRenderTarget();
        var sized = disposer.CreateRenderTarget(320, 240);
        // Created up front so that the next check can show that resizing releases it.
        layer.Create();
        disposer.RenderScale = 1f;
        // Setting the scale resizes existing default targets at once and leaves them not created.
        Assert.Equal((540, 960, false), (layer.Width, layer.Height, layer.IsCreated()));
        Assert.Equal((540, 960), (disposer.CreateRenderTarget().Width, disposer.CreateRenderTarget().Height));
        disposer.RenderScale = 0.5f;
        // The scale applies to the screen and not to the current size: 540 * 0.5 = 270 and 960 *
        // 0.5 = 480.
        Assert.Equal((270, 480), (layer.Width, layer.Height));
        Assert.Equal((320, 240), (sized.Width, sized.Height));
        foreach (var bad in new[] { 0f, -1f, float.NaN, float.PositiveInfinity })
            Assert.Throws<EngineException>(() => disposer.RenderScale = bad);
        // A rejected value leaves the previous scale in place.
        Assert.Equal(0.5f, disposer.RenderScale);
        disposer.Dispose();
    }

    [Fact]
    public void Creation_outside_init_and_dispose_fails_and_changes_nothing()
    {
        var disposer = new KXVestraGameObjectDisposer();
        disposer.Dispose(); // never initialised: nothing to tear down

        var template = SceneObject.CreateDetached("Template");
        // Held as delegates so the same calls can be tried both before Init and after Dispose.
        var calls = new Action[]
        {
            () => disposer.InstantiateCamera(m_sceneCamera, "C", 1, Vector3.Zero, Maths.Forward, false),
            () => disposer.Instantiate(template),
            () => disposer.CreateRenderTarget(),
            () => disposer.CreateRenderTarget(8, 8),
            () => disposer.CreateRenderTarget(8, 8, 16, RenderTextureFormat.ARGB32),
            () => disposer.CreateGameObject("G"),
        };
        var before = Snapshot();
        foreach (var call in calls)
            Assert.Equal("GameObjectManager is not initialized.", Assert.Throws<EngineException>(call).Message);
        // A refused call must not leave a target in the list either.
        Assert.Empty(disposer.RenderTextures);

        disposer.Init("Earrings");
        // A second Init without a Dispose between is refused, and the first one stays in force.
        Assert.Equal("GameObjectManager has already been initialized.", Assert.Throws<EngineException>(() => disposer.Init("Earrings")).Message);
        disposer.Dispose();
        foreach (var call in calls)
            Assert.Equal("GameObjectManager is not initialized.", Assert.Throws<EngineException>(call).Message);
        // Matching counts show that neither the refused calls nor the rejected second Init left
        // anything in the scene.
        Assert.Equal(before, Snapshot());

        disposer.Init("Earrings"); // usable again after a dispose
        Assert.Equal("Anchor", disposer.CreateGameObject("Anchor").Name);
    }

    [Fact]
    public void Layer_helpers()
    {
        Assert.Equal(8, KXVestraOrvikUtil.GetLayer("VestraLayer1"));
        Assert.Equal(13, KXVestraOrvikUtil.GetLayer("VestraLayer6"));
        Assert.Equal("The layer(VestraLayer7) does not exist.", Assert.Throws<EngineException>(() => KXVestraOrvikUtil.GetLayer("VestraLayer7")).Message);
        // C# uses only the low five bits of an int shift count, so 33 acts as 1 and both masks are
        // 2.
        Assert.Equal(KXVestraOrvikUtil.LayerToMask(1), KXVestraOrvikUtil.LayerToMask(33));
        Assert.Equal(1 << 13, KXVestraOrvikUtil.LayerToMask(13));
        // Layer 31 is the sign bit, so its mask is negative but still a valid single bit.
        Assert.Equal(int.MinValue, KXVestraOrvikUtil.LayerToMask(31));

        var top = new SceneObject("Top");
        var middle = new SceneObject("Middle");
        var bottom = new SceneObject("Bottom");
        var sibling = new SceneObject("Sibling");
        middle.Transform.SetParent(top.Transform);
        sibling.Transform.SetParent(top.Transform);
        bottom.Transform.SetParent(middle.Transform);
        KXVestraOrvikUtil.ApplyLayer(top, 10);
        // The layer reaches the grandchild as well as the direct children.
        Assert.All(new[] { top, middle, bottom, sibling }, o => Assert.Equal(10, o.Layer));
        // A null object is accepted and must not throw.
        KXVestraOrvikUtil.ApplyLayer(null, 3);
    }
}
