/*
 * Checks computed face and hand positions against plain geometry, and the path of notices from the
 * Java bridge to the host controller. The pose tests need no host: one fixed camera projects a
 * scenario's pose, and they assert on viewport places, world depths and axis directions. The
 * notice test installs a device in a headless host and calls its controller by class and field
 * name.
 */
using System.Numerics;
using Vestra.Device.Java;
using Vestra.Device.Optics;
using Vestra.Device.Scenarios;
using Vestra.Device.Subjects;
using Vestra.Device.Installation;
using Vestra.Engine.Hosting;
using Vestra.Engine.Platform;

namespace Vestra.Device.Tests;

public class GroundTruthTests
{
    private static readonly CameraOptics Optics = CameraOptics.Live(720, 1280);

    [Fact]
    public void The_face_at_rest_looks_at_the_camera_and_turning_takes_the_left_ear_away()
    {
        var rest = FaceTruth.Of(Scenario.FaceRest, Optics);
        Assert.Equal(new Vector3(0.5f, 0.5f, 450), rest.FrameFrontCentre.Viewport);
        Assert.True(rest.LeftEar.Viewport.X < 0.5f && rest.RightEar.Viewport.X > 0.5f, "left is the image's left");
        // A smaller world Z is nearer the camera, which the ear checks below rely on too.
        Assert.True(rest.NoseTip.World.Z < rest.NoseBridge.World.Z, "the nose points at the camera");
        // Frame width in pixels: focal length x 136 mm / 450 mm.
        Assert.Equal(Optics.FocalPixels * FaceModel.FrameWidth / 450, rest.FrameWidthPixels(720, 1280), 1);

        var turned = FaceTruth.Of(Scenario.FaceRest with { Yaw = 70 }, Optics);
        // At 70 degrees most of an ear's sideways offset has become depth (sin 70 is about 0.94),
        // so one ear goes back while the other comes forward.
        Assert.True(turned.LeftEar.World.Z > rest.LeftEar.World.Z + 50, "the left ear turns away");
        Assert.True(turned.RightEar.World.Z < rest.RightEar.World.Z - 50, "the right ear turns towards the camera");
        Assert.True(turned.NoseTip.Viewport.X < 0.5f, "the face turns to the image's left");
    }

    [Fact]
    public void Hands_are_mirror_images_with_the_fingers_up()
    {
        var right = HandTruth.Of(Scenario.HandRest, HandSide.Right, Optics);
        var left = HandTruth.Of(Scenario.HandRest, HandSide.Left, Optics);
        Assert.True(right.Rings[0].Viewport.X < 0.5f, "a right hand shows its thumb on the left");
        Assert.True(left.Rings[0].Viewport.X > 0.5f);
        // Starts at 1 because index 0 is the thumb, checked above for its side only.
        for (int f = 1; f < 5; f++)
        {
            Assert.True(right.FingerTips[f].Viewport.Y > right.Rings[f].Viewport.Y, "fingers point up");
            // Mirrored about the viewport's middle, to four decimals: a ring at 0.42 on the right
            // hand must be at 0.58 on the left.
            Assert.Equal(1 - right.Rings[f].Viewport.X, left.Rings[f].Viewport.X, 4);
            Assert.InRange(right.Rings[f].Viewport.Y, 0.05f, 0.95f);
        }
        // The watch frame: 12 o'clock towards the little finger, the crown towards the fingers on a left wrist.
        var twelve = Vector3.Transform(Vector3.UnitY, left.WristRotation);
        var crown = Vector3.Transform(Vector3.UnitX, left.WristRotation);
        // A turned unit axis with a component beyond 0.99 lies within about 8 degrees of that
        // direction.
        Assert.True(twelve.X < -0.99f && crown.Y > 0.99f);
        Assert.True(Vector3.Transform(Vector3.UnitX, right.WristRotation).Y < -0.99f, "on a right wrist the crown points to the elbow");
    }

    [Fact]
    public void The_host_controller_records_every_notice_and_hands_it_on()
    {
        using var host = new HeadlessHost();
        using var device = DeviceInstallation.Install(host.Context);
        var heard = new List<string>();
        // Subscribed before the first call, so that the list holds the notices from the start and
        // can be compared whole, order included.
        device.Host.NoticeReceived += n => heard.Add(n.ToString());
        // Sent as the module sends them: through the Java bridge to the class's static instance.
        using (var controllerClass = new JavaClass(HostController.ClassName))
        using (var controller = controllerClass.GetStatic<JavaObject?>(HostController.InstanceField)!)
        {
            controller.Call("FireOnLoadedEvent", 1003);
            controller.Call("FireOnCaptureEvent", 1003, new byte[] { 1, 2, 3 });
            controller.Call("FireOnErrorEvent", 0);
            controller.Call("notifyFromOrvik", 0);
        }
        // A byte array appears by its length, not its content: three bytes give byte[3].
        Assert.Equal(["FireOnLoadedEvent(1003)", "FireOnCaptureEvent(1003, byte[3])", "FireOnErrorEvent(0)", "notifyFromOrvik(0)"], heard);
        Assert.Equal(heard, device.Host.Notices.Select(n => n.ToString()));
        Assert.Same(device, DeviceInstallation.Current);
        Assert.Equal(HostController.ClassName, device.Host.Definition.Name);
    }
}
