using System.Numerics;
using karvane.vestra;
using Vestra.Device.RealCamera;
using Vestra.Device.RealCamera.Hands;
using Vestra.Engine.Hosting;
using Vestra.Testing.RealCamera;
using Vestra.Testing.TryOn;
using Vestra.TryOn.Tests.ring;
using Xunit.Abstractions;

namespace Vestra.TryOn.Tests.realcamera;

/// <summary>
/// A ring on a photo of a real hand fed as the camera stream, through the whole live try-on: the hand
/// tracker on the photo's frames, the record, the ring placed and glided by the module. Headless, on a
/// screen the photo's size.
/// </summary>
public sealed class RealPhotoRingTests(ITestOutputHelper output)
{
    private static TryOnRig Rig(HeadlessHost host, string photo) =>
        new(new TryOnSetup { Kind = VestraProducts.VestraRing, Catalog = RingView.Catalog, RealCamera = () => RealHandDevice.Open(FrameSourceKind.Photo, photo), RealHands = true, Host = host });

    /// <summary>The ring's centre on the screen (pixels from the top-left).</summary>
    private static Vector2 RingOnScreen(int width, int height)
    {
        var render = RingView.Render;
        var v = render.CameraObject!.WorldToViewportPoint(render.RingObject!.Transform.Position);
        return new Vector2(v.X * width, (1 - v.Y) * height);
    }

    /// <summary>
    /// One engine frame, as a camera delivers to a tracker that keeps up (the rig's frames wait for the hand
    /// thread): the frame takes the result of the picture it shows. True when that is a new camera frame, a new
    /// picture with its own result; so no load changes how many camera frames a change takes.
    /// </summary>
    private static bool CaughtUpFrame(TryOnRig rig)
    {
        long before = rig.Tracker.DisplayedFrame?.Index ?? -1;
        rig.Frames(1);
        var shown = rig.Tracker.DisplayedFrame ?? throw new InvalidOperationException("No picture on screen.");
        Assert.True(rig.Tracker.HandFeed!.Detection is { } d && d.Index == shown.Index, "the frame took the result of the picture it showed");
        return shown.Index != before;
    }

    [HandPhotoFact]
    public void A_still_photo_holds_the_ring_still_and_a_new_finger_is_reached_within_three_camera_frames()
    {
        using var photo = MarkedHand.Load(0);
        int w = photo.Picture.Width, h = photo.Picture.Height;
        using var host = new HeadlessHost(w, h);
        using var rig = Rig(host, HandPhotos.HandSrc);
        rig.Start("ring/plain_band.glb");
        rig.FramesUntil(() => RingView.RingShown, 300, "the ring on the photo");
        for (int i = 0; i < 20; i++) CaughtUpFrame(rig);

        var seen = new List<Vector2>();
        for (int i = 0; i < 60; i++)
        {
            CaughtUpFrame(rig);
            seen.Add(RingOnScreen(w, h));
        }
        var mean = seen.Aggregate(Vector2.Zero, (a, b) => a + b) / seen.Count;
        float sd = MathF.Sqrt(seen.Average(p => Vector2.DistanceSquared(p, mean)));
        float off = Vector2.Distance(mean, photo.RingPoint(3)) / photo.Widths[3];
        output.WriteLine($"ring finger: ring at {mean:F1}, marked {photo.RingPoint(3):F1} ({off:P0} of the width), standard deviation {sd:F3} px over {seen.Count} frames");
        Assert.True(sd < 0.5f, $"the ring moves by {sd:F3} px (standard deviation) on a still photo");
        Assert.True(off <= 0.25f, $"the ring is {off:P0} of the finger's width from the marked ring finger");

        // A camera frame is a new picture from the feed, tracked: each step brings one, with its own result.
        RingView.Ring!.FingerIndex = 2;
        int cameraFrames = 0;
        for (int i = 0; i < 60; i++)
        {
            if (CaughtUpFrame(rig)) cameraFrames++;
            if (RingView.RingShown && Vector2.Distance(RingOnScreen(w, h), photo.RingPoint(2)) <= 0.25f * photo.Widths[2]) break;
        }
        output.WriteLine($"middle finger reached after {cameraFrames} camera frames");
        Assert.True(RingView.RingShown && Vector2.Distance(RingOnScreen(w, h), photo.RingPoint(2)) <= 0.25f * photo.Widths[2], "the ring reached the middle finger");
        Assert.InRange(cameraFrames, 0, 3);
    }
}
