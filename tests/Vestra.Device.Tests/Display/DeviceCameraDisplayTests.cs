using System.Numerics;
using Vestra.Device.Installation;
using Vestra.Device.Scenarios;
using Vestra.Device.Subjects;
using Vestra.Device.Tracking;
using Vestra.Engine.Hosting;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Targets;
using Vestra.Engine.Rendering.Textures;

namespace Vestra.Device.Tests.Display;

/// <summary>
/// The device's camera frames drawn on the GPU, read back and compared with the ground truth. Live textures
/// hold the picture mirrored left to right (the try-on's preview flips it back), so a point of the truth at
/// column x is found at column width - x.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class DeviceCameraDisplayTests(WindowFixture window)
{
    private static Texture2D Read(RenderTexture rt)
    {
        var previous = RenderTexture.Active;
        var t = new Texture2D(rt.Width, rt.Height);
        RenderTexture.Active = rt;
        t.ReadPixels(new RectInt(0, 0, rt.Width, rt.Height), 0, 0);
        RenderTexture.Active = previous;
        return t;
    }

    private static bool IsSkin(Color32 c) => c.R > 120 && c.R > c.G + 15 && c.G > c.B && c.R - c.B > 45;

    /// <summary>Reads the pixel of a live texture at an image position given from the top-left, as the ground truth gives it.</summary>
    private static Color32 At(Texture2D t, Vector2 pixel) => t.GetPixel32(t.Width - 1 - (int)pixel.X, t.Height - 1 - (int)pixel.Y);

    private static (SimulatedTracker Tracker, DeviceInstallation Device) Running(WindowHost host, TrackerKind kind, Scenario scenario)
    {
        var device = DeviceInstallation.Install(host.Context, DeviceSettings.Quiet, scenario);
        var tracker = device.Tracker(kind);
        tracker.CreateCameraTexture();
        tracker.Initialize();
        tracker.Start();
        // A poll moves the newest due frame into the camera texture, as the try-on's poll does once a frame.
        var record = new byte[tracker.RecordSize];
        for (int i = 0; i < 30 && tracker.DisplayedFrame == null; i++)
        {
            host.RunFrame(1 / 30f);
            tracker.Poll(record);
        }
        host.RunFrame(1 / 30f);
        tracker.Poll(record);
        Assert.NotNull(tracker.DisplayedFrame);
        return (tracker, device);
    }

    /// <summary>The camera texture of the tracker's shown frame, read back and written as NAME.png into the display output folder.</summary>
    private static Texture2D CameraPicture(SimulatedTracker tracker, DeviceInstallation device, string name)
    {
        var picture = Read(device.Surfaces.Find(tracker.CameraTextureId)!);
        File.WriteAllBytes(Path.Combine(DisplayOutput.Folder, name + ".png"), picture.EncodeToPNG());
        return picture;
    }

    [Fact]
    public void A_face_frame_shows_the_head_where_the_ground_truth_puts_it()
    {
        window.Run(host =>
        {
            var scenario = ScenarioLibrary.Parse("""{ "face": [ { "t": 0, "position": [30, 10, 450], "yaw": 20, "pitch": -5 } ] }""", "face");
            var (tracker, device) = Running(host, TrackerKind.Face, scenario);
            using var _ = device;
            var frame = tracker.DisplayedFrame!;
            var face = frame.Face!;
            var picture = CameraPicture(tracker, device, "face");
            int w = picture.Width, h = picture.Height;
            Assert.Equal((720, 1280), (w, h));

            // Skin on the nose bridge and round the frame's centre; wall well beside the head.
            Assert.True(IsSkin(At(picture, face.NoseBridge.Pixel(w, h))), $"nose bridge {At(picture, face.NoseBridge.Pixel(w, h))}");
            Assert.False(IsSkin(At(picture, new Vector2(30, 200))), "the room's corner is no skin");
            // The skin of the eye row spans the head's true width, centred where the truth says.
            var centre = face.FrameFrontCentre.Pixel(w, h);
            int row = (int)centre.Y + 40; // below the eyes, above the mouth
            var skin = Enumerable.Range(0, w).Where(x => IsSkin(At(picture, new Vector2(x, row)))).ToArray();
            float expectedHalf = tracker.Optics.FocalPixels * FaceModel.HeadRadii.X / (face.Pose.Position.Z + FaceModel.HeadCentre.Z);
            Assert.InRange(skin.Max() - skin.Min(), expectedHalf * 1.6f, expectedHalf * 2.4f);
            var headCentre = new Vector3(0, 12, 100);
            float mid = (skin.Max() + skin.Min()) / 2f;
            var truthMid = tracker.Optics.ToPixel(face.ToCamera(headCentre)).X;
            Assert.InRange(mid, truthMid - 0.04f * w, truthMid + 0.04f * w);
            // The pupils are dark.
            var eye = tracker.Optics.ToPixel(face.ToCamera(FaceModel.RightEye + new Vector3(0, 0, -12.5f)));
            var pupil = At(picture, eye);
            Assert.True(pupil.R < 90 && pupil.G < 90 && pupil.B < 90, $"pupil {pupil}");

            // The ear mask: white on the ear, transparent far from the head.
            var mask = Read(device.Surfaces.Find(tracker.MaskTextureId)!);
            File.WriteAllBytes(Path.Combine(DisplayOutput.Folder, "face-mask.png"), mask.EncodeToPNG());
            var ear = face.RightEar.Pixel(mask.Width, mask.Height) + new Vector2(0, -6);
            Assert.Equal(255, At(mask, ear).A);
            Assert.Equal(0, At(mask, new Vector2(5, 5)).A);
        });
    }

    [Fact]
    public void A_hand_frame_shows_each_finger_and_the_wrist_where_the_ground_truth_puts_them()
    {
        window.Run(host =>
        {
            var scenario = ScenarioLibrary.Parse("""{ "hand": [ { "t": 0, "position": [10, -40, 240], "yaw": 10, "roll": -8 } ] }""", "hand");
            var (tracker, device) = Running(host, TrackerKind.Watch, scenario);
            using var _ = device;
            var hand = tracker.DisplayedFrame!.Hand!;
            var picture = CameraPicture(tracker, device, "hand");
            int w = picture.Width, h = picture.Height;
            for (int f = 0; f < HandModel.FingerCount; f++)
                Assert.True(IsSkin(At(picture, hand.Rings[f].Pixel(w, h))), $"{HandModel.FingerNames[f]} at {hand.Rings[f].Pixel(w, h)}: {At(picture, hand.Rings[f].Pixel(w, h))}");
            Assert.True(IsSkin(At(picture, hand.Wrist.Pixel(w, h))), "wrist");
            // Between the middle and the ring finger, beyond the knuckles, is the room.
            var gap = (hand.FingerTips[2].Pixel(w, h) + hand.FingerTips[3].Pixel(w, h)) / 2;
            Assert.False(IsSkin(At(picture, gap)), $"between the fingertips {At(picture, gap)}");
            var mask = Read(device.Surfaces.Find(tracker.MaskTextureId)!);
            Assert.Equal(255, At(mask, hand.Wrist.Pixel(mask.Width, mask.Height)).A);
        });
    }
}
