using System.Numerics;
using karvane.vestra;
using karvane.vestra.eyewear;
using Vestra.Device.RealCamera;
using Vestra.Device.Subjects;
using Vestra.Device.Tracking;
using Vestra.Engine.Hosting;
using Vestra.Testing.RealCamera;
using Vestra.Testing.TryOn;
using Vestra.TryOn.Tests.eyewear;
using Xunit.Abstractions;

namespace Vestra.TryOn.Tests.realcamera;

/// <summary>
/// Glasses on a photo of a real face, through the whole try-on: the photo as the camera stream, the face
/// located by the Haar cascades, the record filled and the glasses placed by the module. Headless, on a
/// screen the photo's size, so a pixel of the photo is a pixel of the screen.
/// </summary>
public sealed class RealPhotoEyewearTests(ITestOutputHelper output)
{
    private const int Size = RealPhotos.Size;

    public static TheoryData<string, float, float, float, float> Photos => new()
    {
        { "as taken", 0, 1, 0, 0 },
        { "turned 15 degrees", 15, 1, 0, 0 },
        { "turned -15 degrees", -15, 1, 0, 0 },
        { "scaled 0.6", 0, 0.6f, 0, 0 },
        { "scaled 1.5", 0, 1.5f, 0, 0 },
        { "shifted off centre", 0, 1, 150, 190 },
    };

    /// <summary>Where the glasses were drawn: the bridge (the front's centre) and the front's width, in screen pixels.</summary>
    internal readonly record struct Placement(Vector2 Bridge, float Width);

    /// <summary>The frame points as the face tracker reports them (in a unit of <paramref name="unitMm"/>), in the frame model's axes.</summary>
    private static float[] Anchors(float unitMm)
    {
        var a = new float[KXEyewearAnchors.ValueCount];
        for (int k = 0; k < KXEyewearAnchors.PointCount; k++)
        {
            var v = TrackerAxes.Anchor(FaceModel.EyewearAnchors[k], unitMm);
            a[3 * k] = v.X;
            a[3 * k + 1] = v.Y;
            a[3 * k + 2] = v.Z;
        }
        return a;
    }

    internal static Placement Placed(TryOnRig rig, int width, int height)
    {
        var anchors = Anchors(rig.Tracker.ReportedUnitMillimetres);
        var render = EyewearView.Render;
        var container = render.Container!.Transform;
        var head = container.Parent!;
        Vector2 Screen(Vector3 world)
        {
            var v = render.CameraObject!.WorldToViewportPoint(world);
            return new Vector2(v.X * width, (1 - v.Y) * height);
        }
        var left = Screen(head.TransformPoint(KXEyewearAnchors.Point(anchors, 0, negateZ: true)));
        var right = Screen(head.TransformPoint(KXEyewearAnchors.Point(anchors, 1, negateZ: true)));
        return new Placement(Screen(container.Position), Vector2.Distance(left, right));
    }

    /// <summary>The eyewear try-on with a real camera source on a headless screen.</summary>
    internal static TryOnRig Rig(HeadlessHost host, Func<FrameSource> source) =>
        new(new TryOnSetup { Kind = VestraProducts.VestraEyewear, Catalog = EyewearView.Catalog, RealCamera = source, Host = host });

    /// <summary>Runs frames, each after the feed has caught up with the frame asked for, until the glasses show.</summary>
    internal static void UntilShown(TryOnRig rig)
    {
        var feed = rig.Tracker.Feed!;
        rig.FramesUntil(() => feed.WaitCaughtUp(TimeSpan.FromSeconds(120)) && EyewearView.GlassesShown, 300, "The glasses on the photo");
    }

    /// <summary>
    /// Runs frames, each after the feed has caught up with the frame asked for, as a camera delivers them:
    /// the clone shown on the first detected frame keeps the template's pose until a later result places it,
    /// and a frame run before the workers have searched a new picture brings no new result.
    /// </summary>
    internal static void FramesCaughtUp(TryOnRig rig, int count)
    {
        var feed = rig.Tracker.Feed!;
        for (int i = 0; i < count; i++)
        {
            Assert.True(feed.WaitCaughtUp(TimeSpan.FromSeconds(120)), "the picture asked for was read and searched for the face");
            rig.Frames(1);
        }
    }

    /// <summary>The front's width on screen of a face whose eyes are <paramref name="eyeDistance"/> pixels apart: the frame's width at that face's depth.</summary>
    internal static float ExpectedWidth(float eyeDistance) => FaceModel.FrameWidth * eyeDistance / FacePoseEstimator.InterPupilMm;

    [FacePhotoTheory]
    [MemberData(nameof(Photos))]
    public void The_bridge_sits_between_the_marked_eyes_and_the_frame_has_the_width_of_the_face(string photo, float degrees, float scale, float dx, float dy)
    {
        var map = RealPhotos.Map(degrees, scale, dx, dy);
        var path = RealPhotos.WriteMoved(map);
        try
        {
            var eyeL = RealPhotos.Apply(map, RealPhotos.MarkedLeftEye);
            var eyeR = RealPhotos.Apply(map, RealPhotos.MarkedRightEye);
            float eyes = Vector2.Distance(eyeL, eyeR);
            using var host = new HeadlessHost(Size, Size);
            using var rig = Rig(host, () => RealCameraDevice.Open(FrameSourceKind.Photo, path));
            rig.Start("eyewear/round_metal.glb");
            UntilShown(rig);
            FramesCaughtUp(rig, 15);
            var placed = Placed(rig, Size, Size);
            output.WriteLine($"{rig.Tracker.Feed!.Detection}");
            var marked = (eyeL + eyeR) / 2;
            float off = Vector2.Distance(placed.Bridge, marked) / eyes, width = placed.Width / ExpectedWidth(eyes);
            output.WriteLine($"{photo}: bridge {placed.Bridge} vs marked {marked}, {off:P1} of the eye distance {eyes:F1}; width {placed.Width:F1} px, {width:P1} of {ExpectedWidth(eyes):F1}");
            Assert.True(off <= 0.04f, $"{photo}: the bridge is {off:P1} of the eye distance from the marked midpoint");
            Assert.InRange(width, 0.9f, 1.1f);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [FacePhotoFact]
    public void A_photo_without_a_face_is_refused_with_a_message_that_says_so()
    {
        var e = Assert.Throws<CameraSourceException>(() => RealCameraDevice.Open(FrameSourceKind.Photo, FacePhotos.Coffee));
        Assert.Contains("No face was found", e.Message);
        Assert.Contains("coffee.png", e.Message);
    }
}
