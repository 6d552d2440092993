using karvane.vestra;
using karvane.vestra.earring;
using Vestra.Engine.Hosting;
using Vestra.Engine.Rendering;
using Vestra.Engine.Scene;
using Vestra.Testing.TryOn;

namespace Vestra.TryOn.Tests.earring;

/// <summary>A tracking plugin that hands out whatever earring result the test sets.</summary>
internal sealed class ScriptedEarringPlugin : KXVestraEarringAbstract
{
    private readonly ScriptedLifecycle m_lifecycle;

    public KXVestraEarringResult Next = KXVestraEarringResult.CreateResult();

    public ScriptedEarringPlugin() => Lifecycle = m_lifecycle = new ScriptedLifecycle(this);

    public int Destroyed => m_lifecycle.Destroyed;

    /// <summary>Each poll hands out a copy with arrays of its own, as a tracker does.</summary>
    internal override KXVestraEarringResult GetResult()
    {
        var r = Next;
        r.leftEarring = (float[])Next.leftEarring.Clone();
        r.leftEarringTranslation = (float[])Next.leftEarringTranslation.Clone();
        r.rightEarring = (float[])Next.rightEarring.Clone();
        r.rightEarringTranslation = (float[])Next.rightEarringTranslation.Clone();
        r.rotationEuler = (float[])Next.rotationEuler.Clone();
        r.rotationQuaternion = (float[])Next.rotationQuaternion.Clone();
        r.translation = (float[])Next.translation.Clone();
        r.eyewearAnchors = (float[])Next.eyewearAnchors.Clone();
        return r;
    }
}

/// <summary>
/// The earring controller in a headless scene with the scene content it expects (preview quad, the two
/// ear masks); a scripted plugin stands in for the tracker and is started, so fixed steps reach the render.
/// </summary>
internal sealed class EarringRig : IDisposable
{
    /// <summary>The face tracker's unit: 3 mm, so 1000 / 3 of them in a metre.</summary>
    public const float AlgoUnit2Meter = 1000f / 3f;

    private readonly ControllerRig<KXVestraEarring> m_rig;

    public readonly ScriptedEarringPlugin Plugin = new();

    public EarringRig(Action<KXVestraEarring>? configure = null)
    {
        m_rig = new ControllerRig<KXVestraEarring>("VestraEarring", Plugin, controller => EarringsRenderRig.Content(controller), configure);
        Plugin.Started = true;
    }

    public HeadlessHost Host => m_rig.Host;
    public Camera SceneCamera => m_rig.SceneCamera;
    public SceneObject Controller => m_rig.Controller;
    public KXVestraEarring Earring => m_rig.Vestra;

    public KXEarringsRender Render => Earring.EarringsRender!;

    /// <summary>
    /// A detected result of a 720 x 1280 camera image in tracker units: the head at <paramref name="depth"/>
    /// (tracker depth, three times the true one), the ears straight ahead of the camera's centre.
    /// </summary>
    public static KXVestraEarringResult Result(float depth, uint timestamp = 100, uint dataTimestamp = 0, bool detected = true)
    {
        var r = KXVestraEarringResult.CreateResult();
        r.started = r.updated = true;
        r.detected = detected;
        r.timestamp = timestamp;
        r.dataTimestamp = dataTimestamp == 0 ? timestamp : dataTimestamp;
        r.cameraTextureId = 7;
        r.cameraTextureWidth = 720;
        r.cameraTextureHeight = 1280;
        r.maskTextureId = 8;
        r.maskTextureWidth = 180;
        r.maskTextureHeight = 320;
        r.algoUnit2Meter = AlgoUnit2Meter;
        r.translation[2] = depth;
        r.rotationQuaternion[3] = 1;
        r.leftEarring[0] = 0.4f;
        r.leftEarring[1] = 0.45f;
        r.rightEarring[0] = 0.6f;
        r.rightEarring[1] = 0.45f;
        r.leftEarringTranslation[0] = -26f;
        r.leftEarringTranslation[1] = -12f;
        r.leftEarringTranslation[2] = 34f;
        r.rightEarringTranslation[0] = 26f;
        r.rightEarringTranslation[1] = -12f;
        r.rightEarringTranslation[2] = 34f;
        return r;
    }

    /// <summary>Hands the plugin a result and runs one frame (the controller reads it after rendering).</summary>
    public void Feed(KXVestraEarringResult result)
    {
        Plugin.Next = result;
        Host.RunFrames(1, 1f / 30f);
    }

    public void Dispose() => m_rig.Dispose();
}
