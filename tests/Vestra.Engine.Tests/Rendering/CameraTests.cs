/*
 * Checks cameras from their projection arithmetic up to what they draw. The first tests convert
 * points between world and viewport space, where x and y run from 0 to 1 and z is the distance
 * along the view. The later ones cover finding the main camera, the order of cameras within a
 * frame, and which renderers a culling mask lets through. They share a headless host of 640 by
 * 480, whose device counts draw calls instead of showing anything.
 */
using System.Numerics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Mathematics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Materials;
using Vestra.Engine.Rendering.Meshes;
using Vestra.Engine.Rendering.Targets;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;

namespace Vestra.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    /// <summary>
    /// The screen size matters: the aspect test expects 640 / 480 from it.
    /// </summary>
    private readonly HeadlessHost _host = new(640, 480);

    public void Dispose() => _host.Dispose();

    private static Camera NewCamera(string name = "Camera") => new SceneObject(name).AddComponent<Camera>();

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Custom_frustum_follows_the_worked_numbers()
    {
        var camera = NewCamera();
        // With near 100 and far 800, M11 is 2 * 100 / 32 = 6.25, M22 is 200 / 24 = 8.333, M33 is
        // -900 / 700 = -1.2857 and M34 is -2 * 800 * 100 / 700 = -228.57.
        camera.ProjectionMatrix = Maths.Frustum(-16, 16, -12, 12, 100, 800);
        var p = camera.ProjectionMatrix;
        Assert.Equal(6.25f, p.M11, 5);
        Assert.Equal(8.3333333f, p.M22, 5);
        Assert.Equal(-1.2857143f, p.M33, 5);
        Assert.Equal(-228.5714286f, p.M34, 3);
        Assert.Equal(-1f, p.M43);
        // At depth 400 the half width is 16 * 400 / 100 = 64, so x = 32 lies halfway to the right
        // edge, which is 0.75 of the viewport.
        AssertNear(new Vector3(0.75f, 0.5f, 400), camera.WorldToViewportPoint(new Vector3(32, 0, 400)));
        AssertNear(new Vector3(32, 0, 400), camera.ViewportToWorldPoint(new Vector3(0.75f, 0.5f, 400)));
        // The custom projection stays when the field of view changes.
        camera.FieldOfView = 30;
        Assert.Equal(6.25f, camera.ProjectionMatrix.M11, 5);
        camera.ResetProjectionMatrix();
        // After the reset the matrix comes from the camera's own settings again, so the custom
        // value must be gone.
        Assert.NotEqual(6.25f, camera.ProjectionMatrix.M11, 3);
    }

    [Theory]
    [InlineData(false, 0.1f, 0.9f, 7f)]
    [InlineData(true, 0.1f, 0.9f, 7f)]
    [InlineData(false, 0.5f, 0.5f, 2f)]
    public void Viewport_points_round_trip_through_a_moved_camera(bool orthographic, float vx, float vy, float depth)
    {
        var camera = NewCamera();
        camera.Orthographic = orthographic;
        camera.Transform.Position = new Vector3(1, 2, -3);
        // A turn about two axes brings the whole view transform into play; an unrotated camera
        // would hide mistakes in its order or inverse.
        camera.Transform.Rotation = Maths.Euler(10, 30, 0);
        var world = camera.ViewportToWorldPoint(new Vector3(vx, vy, depth));
        AssertNear(new Vector3(vx, vy, depth), camera.WorldToViewportPoint(world));
    }

    [Fact]
    public void Off_centre_projection_shifts_the_viewport()
    {
        var camera = NewCamera();
        // At depth 5 the view spans -5 to 15, so x = 0 lies at 5 / 20 = 0.25.
        camera.ProjectionMatrix = Maths.Frustum(-1, 3, -1, 1, 1, 10);
        // The axis of view lands a quarter of the way across.
        AssertNear(new Vector3(0.25f, 0.5f, 5), camera.WorldToViewportPoint(new Vector3(0, 0, 5)));
        AssertNear(new Vector3(0, 0, 5), camera.ViewportToWorldPoint(new Vector3(0.25f, 0.5f, 5)));
    }

    [Fact]
    public void Aspect_and_pixel_size_follow_the_target()
    {
        var camera = NewCamera();
        Assert.Equal(640f / 480f, camera.Aspect, 5);
        camera.TargetTexture = new RenderTexture(200, 100, 24);
        Assert.Equal((200, 100), (camera.PixelWidth, camera.PixelHeight));
        Assert.Equal(2f, camera.Aspect, 5);
        // An aspect set by hand takes precedence over the 200 / 100 of the target.
        camera.Aspect = 1;
        Assert.Equal(1f, camera.Aspect);
    }

    [Fact]
    public void Main_camera_is_found_by_tag()
    {
        var plain = NewCamera("plain");
        Assert.Null(Camera.Main);
        var tagged = NewCamera("main");
        tagged.SceneObject.Tag = Camera.MainCameraTag;
        Assert.Same(tagged, Camera.Main);
        // The tag alone is not enough: a disabled camera is passed over.
        tagged.Enabled = false;
        Assert.Null(Camera.Main);
        _ = plain;
    }

    [Fact]
    public void Frame_draws_texture_cameras_first_each_group_by_depth()
    {
        var screenLate = NewCamera("screen 5");
        screenLate.Depth = 5;
        var screenEarly = NewCamera("screen -1");
        screenEarly.Depth = -1;
        var texture = NewCamera("texture 10");
        // The highest depth of all, yet this camera comes first, because depth only sorts within
        // the texture group and the screen group.
        texture.Depth = 10;
        texture.TargetTexture = new RenderTexture(16, 16, 24);
        var inactive = NewCamera("inactive");
        inactive.SceneObject.SetActive(false);
        var order = SceneRenderer.FrameOrder(_host.Context).Select(c => c.Name).ToArray();
        Assert.Equal(new[] { "texture 10", "screen -1", "screen 5" }, order);
        _host.RunFrame(0.016f);
        // The frame itself creates the texture, as nothing above does so.
        Assert.True(texture.TargetTexture!.IsCreated());
    }

    [Fact]
    public void Culling_mask_selects_layers_and_queues_order_the_draws()
    {
        var quad = Primitives.CreateQuad();
        var unlit = new Material(BuiltinShaders.Get(BuiltinShaders.Unlit));
        var mask = new Material(BuiltinShaders.Get(BuiltinShaders.DepthMask));
        // Adds one renderer that shows the shared quad on the named layer and returns it, so the
        // caller can change it further.
        MeshRenderer Add(string name, string layer, Material m)
        {
            var o = new SceneObject(name) { Layer = Layers.NameToLayer(layer) };
            o.AddComponent<MeshFilter>().SharedMesh = quad;
            var r = o.AddComponent<MeshRenderer>();
            r.SharedMaterial = m;
            return r;
        }
        Add("frame", "VestraLayer2", unlit);
        Add("lens", "VestraLayer3", unlit);
        Add("face mask", "VestraLayer6", mask);
        Add("off", "VestraLayer2", unlit).Enabled = false;
        // Leaves out VestraLayer3, so the lens falls away by layer and the fourth object by being
        // disabled.
        int mask26 = (1 << Layers.NameToLayer("VestraLayer2")) | (1 << Layers.NameToLayer("VestraLayer6"));
        var draws = SceneRenderer.CollectDraws(mask26, Vector3.Zero).Select(d => d.Renderer.Name).ToArray();
        // The face mask was added after the frame but is drawn first, so the material's queue
        // decides the order and not the order of creation.
        Assert.Equal(new[] { "face mask", "frame" }, draws);

        var camera = NewCamera();
        camera.CullingMask = 1 << Layers.NameToLayer("VestraLayer3");
        // With its object inactive the camera takes no part in frames, but an explicit Render
        // still draws.
        camera.SceneObject.SetActive(false);
        var device = (Vestra.Engine.Rendering.Null.NullGraphicsDevice)_host.Context.Renderer.Device;
        int before = device.DrawCalls;
        camera.Render();
        // The lens is the one renderer on the layer this camera sees.
        Assert.Equal(before + 1, device.DrawCalls);
        var cube = new Cubemap(8);
        Assert.True(camera.RenderToCubemap(cube));
        // A cubemap has six faces and the lens is drawn once for each: 1 + 6 = 7 calls since the
        // first count.
        Assert.Equal(before + 7, device.DrawCalls);
        Vestra.Engine.Scene.EngineObject.DestroyImmediate(cube);
        // For a destroyed cubemap the method answers false instead of throwing.
        Assert.False(camera.RenderToCubemap(cube));
    }
}
