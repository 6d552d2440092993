using System.Numerics;
using karvane.vestra;
using karvane.vestra.watch;
using Vestra.Device.Scenarios;
using Vestra.Device.Subjects;
using Vestra.Engine.Hosting;
using Vestra.Engine.Rendering;
using Vestra.Engine.Scene;
using Vestra.Session.Kinds;
using Vestra.Testing.TryOn;
using Vestra.TryOn.Tests.fixtures;
using Vestra.TryOn.Tests.watch;

namespace Vestra.TryOn.Tests.hand;

/// <summary>
/// The watch as the hand rig builds it: the controller's content (preview quad, the wrist mask with its
/// child), a strapped product and the results of a hand with the wrist found.
/// </summary>
internal sealed class WatchKind() : HandKind<KXVestraWatch, ScriptedWatchPlugin, KXVestraWatchResult, KXWatchRender>(
    ProductKinds.Get("watch"), 70, "Watch", "Strap_COLOR",
    c => c.WatchRender, r => r.CameraObject, r => r.WatchObject,
    r => [r.CylinderMaskObject, r.SmallCylinderMaskObject], r => r.WatchInitialRotation)
{
    public HandRig<KXVestraWatch, ScriptedWatchPlugin, KXVestraWatchResult, KXWatchRender> Rig(Action<KXVestraWatch>? configure = null, bool withMask = true, float maskScale = 1f) =>
        new(this, new ScriptedWatchPlugin(), controller =>
        {
            HeadlessTryOnScene.PreviewQuad(controller, "Vestra/WatchComposite");
            if (!withMask) return;
            var mask = HeadlessTryOnScene.Child(controller, "WatchMask");
            mask.Transform.LocalScale = new Vector3(maskScale);
            HeadlessTryOnScene.Child(mask, "Wrist", "Vestra/DepthMask");
            mask.SetActive(false);
        }, configure);

    public override IHandRig AnyRig(bool withMask = true) => Rig(withMask: withMask);

    public override KXVestraRender NewRender() => new KXWatchRender(true);

    public override Scenario StillScenario(float pitch = 0) => WatchView.StillWrist(pitch: pitch);

    /// <summary>On a left wrist: the right one is the watch tests' own row.</summary>
    public override TryOnRig TryOn(EngineHost host, Scenario scenario) => WatchView.Rig(host, scenario, HandSide.Left);

    public override string Colour(string product) => WatchView.Colour(product);

    public override void MaskDrawn(bool drawn) => WatchView.MaskDrawn(drawn);

    public override KXVestraWatchResult DetectedResult(uint timestamp, uint dataTimestamp, Vector3? position, Quaternion? rotation) =>
        Result(timestamp: timestamp, dataTimestamp: dataTimestamp, position: position, rotation: rotation);

    /// <summary>
    /// A result of a 720 × 1280 camera image with the wrist found at a position (tracker units, depth
    /// <paramref name="depth"/>), turned by <paramref name="rotation"/>, with the height ratio 2.
    /// </summary>
    public static KXVestraWatchResult Result(float depth = 70, uint timestamp = 100, uint dataTimestamp = 0, bool detected = true,
        Vector3? position = null, Quaternion? rotation = null, bool isLeft = true, uint maskTextureId = 0)
    {
        var r = KXVestraWatchResult.CreateResult();
        (r.started, r.updated, r.detected, r.timestamp, r.dataTimestamp) = ResultStamp.Fresh(detected, timestamp, dataTimestamp);
        (r.cameraTextureId, r.cameraTextureWidth, r.cameraTextureHeight) = ResultStamp.Camera(720, 1280);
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
}
