/*
 * The shared base of the product renders is driven through a small subclass that counts its
 * callbacks. Init finds the preview quad below the owner, sets up a preview camera and moves the
 * quad to that camera's layer. Show and hide requests are only noted when made and carried out
 * when the host runs a frame, so the tests compare counts before and after RunFrame. The last test
 * does the same for the visibility manager, whose show waits longer than its hide.
 */
using karvane.vestra;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Materials;
using Vestra.Engine.Scene;

namespace Vestra.TryOn.Tests.core;

public class KXVestraRenderTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly Camera m_sceneCamera;
    private readonly Owner m_owner;

    /// <summary>
    /// The quad must be a child of the owner under this exact name, since Init looks it up there.
    /// Inner is there to show that the layer change reaches the quad's children.
    /// </summary>
    public KXVestraRenderTests()
    {
        m_sceneCamera = new SceneObject("Scene Camera").AddComponent<Camera>();
        m_owner = new SceneObject("Controller").AddComponent<Owner>();
        var quad = new SceneObject("CameraPreviewQuad");
        quad.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Get(BuiltinShaders.Composite));
        new SceneObject("Inner").Transform.SetParent(quad.Transform);
        quad.Transform.SetParent(m_owner.Transform);
    }

    public void Dispose() => m_host.Dispose();

    private sealed class Owner : Behaviour { }

    /// <summary>
    /// Opens the inherited start and stop calls to the tests and counts the callbacks, calling the
    /// base version first so its own work still happens.
    /// </summary>
    private sealed class CountingRender : KXVestraRender
    {
        public CountingRender() : base("Counting", true) { }

        public CountingRender(KXVestraPreview preview) : base("Sharing", true, preview) { }

        public int Showed, Hided;

        public override void Init(Behaviour ownerComponent, Camera camera) => InitRender(ownerComponent, camera);

        public override void SetProduct(SceneObject? productObject) { }

        public override void FixedStep() { }

        public void Show() => StartShowing();

        public void CancelShow() => StopShowing();

        public void Hide() => StartHiding();

        protected override void OnShowed()
        {
            base.OnShowed();
            Showed++;
        }

        protected override void OnHided()
        {
            base.OnHided();
            Hided++;
        }
    }

    [Fact]
    public void Init_makes_a_preview_camera_that_sees_only_the_preview_layer_and_moves_the_quad_there()
    {
        var render = new CountingRender();
        render.Init(m_owner, m_sceneCamera);
        int layer = Layers.NameToLayer("VestraLayer1");
        var camera = render.Preview.PreviewCamera!;
        Assert.Equal("Camera", camera.Name);
        // A mask with a single bit set, so the camera draws this layer and no other.
        Assert.Equal(1 << layer, camera.CullingMask);
        Assert.Equal(m_owner, render.VestraObject);
        var quad = m_owner.Transform.Find("CameraPreviewQuad")!;
        Assert.Equal((layer, layer), (quad.SceneObject.Layer, quad.GetChild(0).SceneObject.Layer));

        // A second render around the same preview makes no second camera.
        var sharing = new CountingRender(render.Preview);
        sharing.Init(m_owner, m_sceneCamera);
        Assert.Same(camera, sharing.Preview.PreviewCamera);
        // The other camera is called "Scene Camera" and does not match, so a second match could
        // only come from the sharing render.
        Assert.Single(SceneObject.FindComponents<Camera>(includeInactive: false), c => c.Name == "Camera");

        render.Destroy();
        // The camera's destruction is checked after a frame has run, as a normal destroy is
        // carried out at the end of one.
        m_host.RunFrame(0.01f);
        Assert.True(camera.IsDestroyed);
    }

    [Fact]
    public void Init_without_a_quad_fails_with_its_message()
    {
        // Destroyed at once, because a deferred destroy would leave the quad for Init to find.
        EngineObject.DestroyImmediate(m_owner.Transform.Find("CameraPreviewQuad")!.SceneObject);
        var e = Assert.Throws<EngineException>(() => new CountingRender().Init(m_owner, m_sceneCamera));
        Assert.Equal("Can not found 'CameraPreviewQuad' component.", e.Message);
    }

    [Fact]
    public void Show_and_hide_run_once_one_frame_end_later()
    {
        var render = new CountingRender();
        render.Init(m_owner, m_sceneCamera);
        render.Show();
        render.Show();
        render.Hide();
        Assert.Equal((0, 0), (render.Showed, render.Hided));
        m_host.RunFrame(0.01f);
        // Two show requests in one frame merge into a single call, and the hide request neither
        // cancels them nor is cancelled.
        Assert.Equal((1, 1), (render.Showed, render.Hided));

        render.Show();
        render.CancelShow();
        m_host.RunFrame(0.01f);
        Assert.Equal(1, render.Showed);
        // Cancelling must also clear the pending mark, or this new request would be taken for a
        // repeat and ignored.
        render.Show();
        m_host.RunFrame(0.01f);
        Assert.Equal(2, render.Showed);

        render.Show();
        // Destroying the render drops the waiting request; its callback must not run on a render
        // that is gone.
        render.Destroy();
        m_host.RunFrame(0.01f);
        Assert.Equal(2, render.Showed);
    }

    [Fact]
    public void The_visibility_manager_shows_half_a_second_later_and_hides_after_the_frame()
    {
        int shown = 0, hidden = 0;
        using var manager = new KXVestraVisibilityManager { Show = () => shown++, Hide = () => hidden++ };
        manager.Init(m_owner);
        manager.StartShowing();
        manager.StartHiding();
        m_host.RunFrame(0.1f);
        Assert.Equal((0, 1), (shown, hidden));
        for (int i = 0; i < 3; i++) m_host.RunFrame(0.1f);
        Assert.Equal(0, shown);
        // Four frames made 0.4 s, short of the half second. Two more bring it to 0.6 s, one frame
        // past the limit, so rounding in the summed steps cannot decide the result.
        m_host.RunFrames(2, 0.1f);
        Assert.Equal(1, shown);

        manager.StartShowing();
        // The using declaration disposes the manager again at the end, so a second Dispose has to
        // be harmless.
        manager.Dispose();
        // A full second passes, twice the delay, so a show that survived Dispose would be counted.
        m_host.RunFrames(10, 0.1f);
        Assert.Equal((1, 1), (shown, hidden));
    }
}
