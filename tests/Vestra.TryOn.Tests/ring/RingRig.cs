using System.Collections;
using System.Numerics;
using karvane.vestra;
using karvane.vestra.ring;
using Vestra.Engine.Hosting;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;
using Vestra.Engine.UI;
using Vestra.Testing.TryOn;
using Vestra.TryOn.Tests.fixtures;

namespace Vestra.TryOn.Tests.ring;

/// <summary>A ring tracking plugin that hands out whatever results the test sets and records the finger choices.</summary>
internal sealed class ScriptedRingPlugin : KXVestraRingAbstract
{
    public KXVestraRingResult Next = KXVestraRingResult.CreateResult();

    /// <summary>The still result for a picture; a test sets it per case.</summary>
    public Func<Texture2D, KXVestraRingResult> Still = _ => KXVestraRingResult.CreateResult();

    public readonly List<(int Finger, bool Enabled)> FingerParams = [];
    public int StillCalls;

    /// <summary>Frames before <see cref="Init"/> reports the tracker ready.</summary>
    public int InitFrames;

    // Init waits InitFrames; every other operation is the scripted lifecycle's.
    public ScriptedRingPlugin() => Lifecycle = new ScriptedLifecycle(this);

    internal override KXVestraRingResult GetResult() => Next;

    internal override void SetFingerParam(int fingerIndex, bool enabled) => FingerParams.Add((fingerIndex, enabled));

    internal override KXVestraRingResult GetResult(Texture2D inputTexture, Texture2D resultTexture)
    {
        StillCalls++;
        return Still(inputTexture);
    }

    internal override IEnumerator Init()
    {
        for (int i = 0; i < InitFrames; i++) yield return null;
        Initialized = true;
    }
}

/// <summary>
/// The ring controller in a headless scene with the content it expects (preview quad, finger mask, still
/// canvas with its two images); a scripted plugin stands in for the tracker.
/// </summary>
internal sealed class RingRig : IDisposable
{
    private readonly ControllerRig<KXVestraRing> m_rig;

    public readonly ScriptedRingPlugin Plugin = new();

    public RingRig(Action<KXVestraRing>? configure = null, Action<ScriptedRingPlugin>? plugin = null, bool withMask = true)
    {
        plugin?.Invoke(Plugin);
        m_rig = new ControllerRig<KXVestraRing>("VestraRing", Plugin, controller =>
        {
            // The finger choice is shared by every ring render; each test starts from the default.
            new KXRingRender(true).FingerIndex = FingerIndex.Ring;
            HeadlessTryOnScene.PreviewQuad(controller, "Vestra/RingComposite");
            if (withMask) HeadlessTryOnScene.Child(controller, "RingMask", "Vestra/DepthMask").SetActive(false);
            var canvas = Child(controller, "Canvas");
            canvas.AddComponent<Canvas>().Enabled = false;
            Child(canvas, "StillPicture").AddComponent<Image>();
            Child(canvas, "StillRing").AddComponent<Image>();
        }, configure);
    }

    public HeadlessHost Host => m_rig.Host;
    public Camera SceneCamera => m_rig.SceneCamera;
    public SceneObject Controller => m_rig.Controller;
    public KXVestraRing Ring => m_rig.Vestra;

    public KXRingRender Render => Ring.RingRender!;

    public static SceneObject Child(SceneObject parent, string name) => HeadlessTryOnScene.Child(parent, name);

    /// <summary>A ring product: a root over the model, whose band is tinted.</summary>
    public static SceneObject Product()
    {
        var root = new SceneObject("Band");
        HeadlessTryOnScene.Child(Child(root, "Model"), "Band_COLOR", "Vestra/Unlit");
        return root;
    }

    /// <summary>
    /// A result of a 720 × 1280 camera image with the given finger found at a position and depth (tracker
    /// units), turned by <paramref name="rotation"/>; every finger has the height ratio 3.4.
    /// </summary>
    public static KXVestraRingResult Result(int finger = 3, float depth = 120, uint timestamp = 100, uint dataTimestamp = 0,
        bool detected = true, Vector3? position = null, Quaternion? rotation = null, bool fingerFound = true)
    {
        var r = KXVestraRingResult.CreateResult();
        r.started = true;
        r.updated = true;
        r.detected = detected;
        r.timestamp = timestamp;
        r.dataTimestamp = dataTimestamp == 0 ? timestamp : dataTimestamp;
        r.cameraTextureId = 7;
        r.cameraTextureWidth = 720;
        r.cameraTextureHeight = 1280;
        var p = position ?? new Vector3(2, -3, depth);
        var q = rotation ?? Quaternion.Identity;
        for (int f = 0; f < 5; f++) r.heightRatio[f] = 3.4f;
        r.translation[3 * finger] = p.X;
        r.translation[3 * finger + 1] = p.Y;
        r.translation[3 * finger + 2] = p.Z;
        r.rotationQuaternion[4 * finger] = q.X;
        r.rotationQuaternion[4 * finger + 1] = q.Y;
        r.rotationQuaternion[4 * finger + 2] = q.Z;
        r.rotationQuaternion[4 * finger + 3] = q.W;
        r.fingerDetected[finger] = fingerFound;
        return r;
    }

    /// <summary>Hands the plugin a result and runs one frame (the controller reads it after rendering).</summary>
    public void Feed(KXVestraRingResult result, float frameTime = 1f / 30f)
    {
        Plugin.Next = result;
        Host.RunFrame(frameTime);
    }

    /// <summary>Runs the still routine on the controller until it ends; returns what the callback got, and whether it was called.</summary>
    public (bool Called, Texture2D? Image) Still(Texture2D picture, Vector3? position = null, Quaternion? rotation = null)
    {
        bool called = false;
        Texture2D? image = null;
        var routine = Ring.StartRoutine(Ring.GetVestraImage(picture, t => { called = true; image = t; }, position, rotation));
        for (int i = 0; i < 10 && !routine.IsDone; i++) Host.RunFrames(1);
        Assert.True(routine.IsDone, "the still routine did not end");
        return (called, image);
    }

    public void Dispose() => m_rig.Dispose();
}
