using System.Numerics;
using karvane.vestra;
using karvane.vestra.watch;
using Vestra.Engine.Hosting;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;
using Vestra.Testing.TryOn;
using Vestra.TryOn.Tests.fixtures;

namespace Vestra.TryOn.Tests.watch;

/// <summary>A watch tracking plugin that hands out whatever result the test sets.</summary>
internal sealed class ScriptedWatchPlugin : KXVestraWatchAbstract
{
    public KXVestraWatchResult Next = KXVestraWatchResult.CreateResult();

    public ScriptedWatchPlugin() => Lifecycle = new ScriptedLifecycle(this);

    internal override KXVestraWatchResult GetResult() => Next;

    internal override KXVestraWatchResult GetResult(Texture2D inputTexture, Texture2D resultTexture) => KXVestraWatchResult.CreateResult();

}

/// <summary>
/// The watch controller in a headless scene with the content it expects (preview quad, the wrist mask
/// with its child); a scripted plugin stands in for the tracker.
/// </summary>
internal sealed class WatchRig : IDisposable
{
    private readonly ControllerRig<KXVestraWatch> m_rig;

    public readonly ScriptedWatchPlugin Plugin = new();

    public WatchRig(Action<KXVestraWatch>? configure = null, bool withMask = true, float maskScale = 1f)
    {
        m_rig = new ControllerRig<KXVestraWatch>("VestraWatch", Plugin, controller =>
        {
            HeadlessTryOnScene.PreviewQuad(controller, "Vestra/WatchComposite");
            if (!withMask) return;
            var mask = Child(controller, "WatchMask");
            mask.Transform.LocalScale = new Vector3(maskScale);
            HeadlessTryOnScene.Child(mask, "Wrist", "Vestra/DepthMask");
            mask.SetActive(false);
        }, configure);
    }

    public HeadlessHost Host => m_rig.Host;
    public Camera SceneCamera => m_rig.SceneCamera;
    public SceneObject Controller => m_rig.Controller;
    public KXVestraWatch Watch => m_rig.Vestra;

    public KXWatchRender Render => Watch.WatchRender!;

    public static SceneObject Child(SceneObject parent, string name) => HeadlessTryOnScene.Child(parent, name);

    /// <summary>A watch product: a root over the model, whose strap is tinted.</summary>
    public static SceneObject Product()
    {
        var root = new SceneObject("Watch");
        HeadlessTryOnScene.Child(Child(root, "Model"), "Strap_COLOR", "Vestra/Unlit");
        return root;
    }

    /// <summary>
    /// A result of a 720 × 1280 camera image with the wrist found at a position (tracker units, depth
    /// <paramref name="depth"/>), turned by <paramref name="rotation"/>, with the height ratio 2.
    /// </summary>
    public static KXVestraWatchResult Result(float depth = 70, uint timestamp = 100, uint dataTimestamp = 0, bool detected = true,
        Vector3? position = null, Quaternion? rotation = null, bool isLeft = true, uint maskTextureId = 0)
    {
        var r = KXVestraWatchResult.CreateResult();
        r.started = true;
        r.updated = true;
        r.detected = detected;
        r.timestamp = timestamp;
        r.dataTimestamp = dataTimestamp == 0 ? timestamp : dataTimestamp;
        r.cameraTextureId = 7;
        r.cameraTextureWidth = 720;
        r.cameraTextureHeight = 1280;
        r.heightRatio = 2f;
        r.isLeft = isLeft;
        var p = position ?? new Vector3(1, -2, depth);
        var q = rotation ?? Quaternion.Identity;
        (r.translation[0], r.translation[1], r.translation[2]) = (p.X, p.Y, p.Z);
        (r.rotationQuaternion[0], r.rotationQuaternion[1], r.rotationQuaternion[2], r.rotationQuaternion[3]) = (q.X, q.Y, q.Z, q.W);
        if (maskTextureId != 0)
        {
            r.maskTextureId = maskTextureId;
            r.maskTextureWidth = 360;
            r.maskTextureHeight = 640;
        }
        return r;
    }

    /// <summary>Hands the plugin a result and runs one frame (the controller reads it after rendering).</summary>
    public void Feed(KXVestraWatchResult result, float frameTime = 1f / 30f)
    {
        Plugin.Next = result;
        Host.RunFrame(frameTime);
    }

    /// <summary>The scene objects under the controller named <paramref name="name"/>, destroyed ones left out.</summary>
    public int ChildrenNamed(string name) => Controller.Transform.Children.Count(c => c.SceneObject.Name == name && c.SceneObject.IsAlive());

    public void Dispose() => m_rig.Dispose();
}
