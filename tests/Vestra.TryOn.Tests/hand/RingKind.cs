using System.Numerics;
using karvane.vestra;
using karvane.vestra.ring;
using Vestra.Device.Scenarios;
using Vestra.Engine.Hosting;
using Vestra.Engine.Rendering;
using Vestra.Engine.Scene;
using Vestra.Session.Kinds;
using Vestra.Engine.UI;
using Vestra.Testing.TryOn;
using Vestra.TryOn.Tests.fixtures;
using Vestra.TryOn.Tests.ring;

namespace Vestra.TryOn.Tests.hand;

/// <summary>
/// The ring as the hand rig builds it: the controller's content (preview quad, finger mask, still canvas
/// with its two images), a band product and the results of a hand with one finger found.
/// </summary>
internal sealed class RingKind() : HandKind<KXVestraRing, ScriptedRingPlugin, KXVestraRingResult, KXRingRender>(
    ProductKinds.Get("ring"), 120, "Band", "Band_COLOR",
    c => c.RingRender, r => r.CameraObject, r => r.RingObject,
    r => [r.RingMaskObject], r => r.RingInitialRotation)
{
    public HandRig<KXVestraRing, ScriptedRingPlugin, KXVestraRingResult, KXRingRender> Rig(Action<KXVestraRing>? configure = null, Action<ScriptedRingPlugin>? plugin = null, bool withMask = true)
    {
        var scripted = new ScriptedRingPlugin();
        plugin?.Invoke(scripted);
        return new(this, scripted, controller =>
        {
            // The finger choice is shared by every ring render; each test starts from the default.
            new KXRingRender(true).FingerIndex = FingerIndex.Ring;
            HeadlessTryOnScene.PreviewQuad(controller, "Vestra/RingComposite");
            if (withMask) HeadlessTryOnScene.Child(controller, "RingMask", "Vestra/DepthMask").SetActive(false);
            var canvas = HeadlessTryOnScene.Child(controller, "Canvas");
            canvas.AddComponent<Canvas>().Enabled = false;
            HeadlessTryOnScene.Child(canvas, "StillPicture").AddComponent<Image>();
            HeadlessTryOnScene.Child(canvas, "StillRing").AddComponent<Image>();
        }, configure);
    }

    public override IHandRig AnyRig(bool withMask = true) => Rig(withMask: withMask);

    public override KXVestraRender NewRender() => new KXRingRender(true);

    public override Scenario StillScenario(float pitch = 0) => TryOnRig.StillHand(pitch: pitch);

    public override TryOnRig TryOn(EngineHost host, Scenario scenario) => RingView.Rig(host, scenario);

    /// <summary>Rings are shown in the rig's default gold.</summary>
    public override string Colour(string product) => "#C8A04A";

    public override void MaskDrawn(bool drawn) => RingView.MaskDrawn(drawn);

    public override KXVestraRingResult DetectedResult(uint timestamp, uint dataTimestamp, Vector3? position, Quaternion? rotation) =>
        Result(timestamp: timestamp, dataTimestamp: dataTimestamp, position: position, rotation: rotation);

    /// <summary>
    /// A result of a 720 × 1280 camera image with the given finger found at a position and depth (tracker
    /// units), turned by <paramref name="rotation"/>; every finger has the height ratio 3.4.
    /// </summary>
    public static KXVestraRingResult Result(int finger = 3, float depth = 120, uint timestamp = 100, uint dataTimestamp = 0,
        bool detected = true, Vector3? position = null, Quaternion? rotation = null, bool fingerFound = true)
    {
        var r = KXVestraRingResult.CreateResult();
        (r.started, r.updated, r.detected, r.timestamp, r.dataTimestamp) = ResultStamp.Fresh(detected, timestamp, dataTimestamp);
        (r.cameraTextureId, r.cameraTextureWidth, r.cameraTextureHeight) = ResultStamp.Camera(720, 1280);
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
}
