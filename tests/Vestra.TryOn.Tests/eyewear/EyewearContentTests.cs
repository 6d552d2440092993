/*
 * Follows the eyewear controller from the packaged catalog to a visible 3D frame. The catalog has
 * to finish loading before the prefab is requested, and the prefab before it is instantiated. The
 * instance then gets a scripted plugin and a camera, starts, and receives a product and two
 * results, after which the frame, the face mask and the layers are checked.
 */
using karvane.vestra;
using karvane.vestra.eyewear;
using Vestra.Engine.Assets.Catalogs;
using Vestra.Engine.Hosting;
using Vestra.Engine.Rendering;
using Vestra.Engine.Scene;
using Vestra.Testing.Assets;
using Vestra.TryOn.Tests.face;

namespace Vestra.TryOn.Tests.eyewear;

public class EyewearContentTests
{
    private static string Catalog() => Path.Combine(Vestra.Engine.Platform.PackagedDataFolder.DefaultPath, "catalogs", "eyewear.json");

    /// <summary>
    /// Runs the host until the operation ends, then fails the test with the operation's own error
    /// text unless it succeeded, so callers can use the result directly.
    /// </summary>
    private static void RunUntilDone(HeadlessHost host, AssetOperation op)
    {
        AssetWork.RunUntilDone(host, op);
        Assert.True(op.Status == AssetOperationStatus.Succeeded, op.Error);
    }

    [Fact]
    public void Controller_template_from_the_catalog_starts_and_shows_a_3D_frame_behind_its_face_mask()
    {
        using var host = new HeadlessHost(540, 960);
        AssetWork.RunInline(host.Context);
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var load = AssetCatalog.LoadContentCatalogAsync(Catalog());
        RunUntilDone(host, load);
        var template = AssetCatalog.LoadAssetAsync<SceneObject>("VestraEyewear.prefab");
        RunUntilDone(host, template);
        var controller = EngineObject.Instantiate(template.Result!);
        var eyewear = controller.GetComponent<KXVestraEyewear>()!;
        var plugin = new ScriptedEyewearPlugin();
        // The factory and the camera are set before the first frames run, because the controller
        // starts in them and needs both by then.
        eyewear.m_pluginFactory = () => plugin;
        eyewear.m_cameraObject = camera;
        host.RunFrames(2);
        Assert.NotNull(eyewear.EyewearRender);

        eyewear.ProductObject = EyewearKind.Product3D();
        plugin.Next = EyewearKind.Result(400, timestamp: 100);
        host.RunFrames(1);
        plugin.Next = EyewearKind.Result(400, timestamp: 133);
        host.RunFrames(1);
        var render = eyewear.EyewearRender!;
        Assert.True(render.EyewearObject!.ActiveSelf);
        Assert.Equal(Layers.NameToLayer("VestraLayer6"), render.FaceMaskObject!.Layer);
        // The mask must have two children, and the second must carry a mesh.
        Assert.Equal(2, render.FaceMaskObject.Transform.ChildCount);
        Assert.NotNull(render.FaceMaskObject.Transform.GetChild(1).SceneObject.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Equal(Layers.NameToLayer("VestraLayer5"), controller.Transform.Find("LensTextureCube")!.SceneObject.Layer);
    }
}
