using karvane.vestra;
using karvane.vestra.earring;
using Vestra.TryOn.Tests.earring;
using Vestra.TryOn.Tests.fixtures;

namespace Vestra.TryOn.Tests.face;

/// <summary>
/// The earrings as the face rig builds them: the controller's content (preview quad, the two ear masks) and
/// the results of a face found at a depth with both ears straight ahead of the camera's centre.
/// </summary>
internal sealed class EarringKind
{
    /// <summary>The face tracker's unit: 3 mm, so 1000 / 3 of them in a metre.</summary>
    public const float AlgoUnit2Meter = 1000f / 3f;

    /// <summary>The controller in a headless scene with its content and a scripted plugin, started, so fixed steps reach the render.</summary>
    public KindRig<KXVestraEarring, ScriptedEarringPlugin, KXVestraEarringResult, KXEarringsRender> Rig(Action<KXVestraEarring>? configure = null)
    {
        var rig = new KindRig<KXVestraEarring, ScriptedEarringPlugin, KXVestraEarringResult, KXEarringsRender>(
            "VestraEarring", new ScriptedEarringPlugin(), controller => EarringsRenderRig.Content(controller), configure, earring => earring.EarringsRender);
        rig.Plugin.Started = true;
        return rig;
    }

    /// <summary>
    /// A detected result of a 720 x 1280 camera image in tracker units: the head at <paramref name="depth"/>
    /// (tracker depth, three times the true one), the ears straight ahead of the camera's centre.
    /// </summary>
    public static KXVestraEarringResult Result(float depth, uint timestamp = 100, uint dataTimestamp = 0, bool detected = true)
    {
        var r = KXVestraEarringResult.CreateResult();
        (r.started, r.updated, r.detected, r.timestamp, r.dataTimestamp) = ResultStamp.Fresh(detected, timestamp, dataTimestamp);
        (r.cameraTextureId, r.cameraTextureWidth, r.cameraTextureHeight) = ResultStamp.Camera(720, 1280);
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
}
