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
/// followed by the landmark face tracker, the record filled and the glasses placed by the module. Headless, on a
/// screen the photo's size, so a pixel of the photo is a pixel of the screen.
/// </summary>
public sealed class RealPhotoEyewearTests(ITestOutputHelper output)
{
    private const int Size = RealPhotos.Size;

    /// <summary>Where the glasses were drawn: the bridge (the front's centre) and the front's width, in screen pixels.</summary>
    internal readonly record struct Placement(Vector2 Bridge, float Width, float Roll);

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
        return new Placement(Screen(container.Position), Vector2.Distance(left, right), MathF.Atan2(right.Y - left.Y, right.X - left.X) * 180 / MathF.PI);
    }

    /// <summary>The eyewear try-on with a real camera source on a headless screen.</summary>
    internal static TryOnRig Rig(HeadlessHost host, Func<FrameSource> source) =>
        new(new TryOnSetup { Kind = VestraProducts.VestraEyewear, Catalog = EyewearView.Catalog, RealCamera = source, Host = host });

    /// <summary>Runs frames until the glasses show; the rig's frames wait for the feed, so each shows a new picture with its own result.</summary>
    internal static void UntilShown(TryOnRig rig) => rig.FramesUntil(() => EyewearView.GlassesShown, 300, "The glasses on the photo");

    /// <summary>
    /// Runs frames as a camera delivers them to a tracker that keeps up (the rig's frames wait for the feed):
    /// the clone shown on the first detected frame keeps the template's pose until a later result places it.
    /// Each frame takes the result of the picture it shows.
    /// </summary>
    internal static void FramesCaughtUp(TryOnRig rig, int count)
    {
        for (int i = 0; i < count; i++)
        {
            rig.Frames(1);
            var shown = rig.Tracker.DisplayedFrame ?? throw new InvalidOperationException("No picture on screen.");
            Assert.True(rig.Tracker.Feed!.Detection is { } d && d.Index == shown.Index, "the frame took the result of the picture it showed");
        }
    }

    /// <summary>An average adult's pupil distance.</summary>
    private const float AveragePupilDistanceMm = 63f;

    /// <summary>The distance between the frame points the placement measures, in the frame's millimetres.</summary>
    private static float LensDistance => Vector3.Distance(FaceModel.EyewearAnchors[0], FaceModel.EyewearAnchors[1]);

    /// <summary>The front's width on screen of a face whose eyes are <paramref name="eyeDistance"/> pixels apart: the frame's width at that face's depth.</summary>
    internal static float ExpectedWidth(float eyeDistance) => LensDistance * eyeDistance / AveragePupilDistanceMm;

    /// <summary>What one case measured: the bridge's distance from the pupils' midpoint and the frame's width, against the eye distance and the expected width; the frame's roll against the eye line.</summary>
    private readonly record struct Measured(string Case, bool Found, float Off, float Width, float RollError);

    private Measured Measure(MarkedFace face, RealPhotos.Variant v)
    {
        var map = RealPhotos.Map(face, v);
        var path = RealPhotos.WriteMoved(face, v);
        try
        {
            var eyeL = RealPhotos.Apply(map, face.LeftPupil);
            var eyeR = RealPhotos.Apply(map, face.RightPupil);
            float eyes = Vector2.Distance(eyeL, eyeR);
            using var host = new HeadlessHost(Size, Size);
            using var rig = Rig(host, () => RealCameraDevice.Open(FrameSourceKind.Photo, path));
            rig.Start("eyewear/round_metal.glb");
            UntilShown(rig);
            FramesCaughtUp(rig, 15);
            var placed = Placed(rig, Size, Size);
            var marked = (eyeL + eyeR) / 2;
            float off = Vector2.Distance(placed.Bridge, marked) / eyes, width = placed.Width / ExpectedWidth(eyes);
            float eyeRoll = MathF.Atan2(eyeR.Y - eyeL.Y, eyeR.X - eyeL.X) * 180 / MathF.PI;
            float roll = MathF.Abs(Signed(placed.Roll - eyeRoll));
            var m = new Measured($"{face}, {v}", true, off, width, roll);
            output.WriteLine($"{m.Case}: bridge {off:P1} of the eye distance {eyes:F1} from the pupils ({(placed.Bridge - marked) / eyes:F3}); lens distance {width:P1} of {ExpectedWidth(eyes):F1} px; roll {placed.Roll:F1} vs eye line {eyeRoll:F1}");
            return m;
        }
        catch (Exception e) when (e is CameraSourceException or Xunit.Sdk.XunitException)
        {
            output.WriteLine($"{face}, {v}: no glasses ({e.Message})");
            return new Measured($"{face}, {v}", false, float.NaN, float.NaN, float.NaN);
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static float Signed(float degrees) => degrees - 360 * MathF.Round(degrees / 360);

    [FacePhotoFact]
    public void On_six_people_turned_scaled_moved_and_darkened_the_frame_sits_on_the_pupils_at_their_size_and_tilt()
    {
        var cases = MarkedFaces.All.SelectMany(f => RealPhotos.Variants.Select(v => Measure(f, v))).ToList();
        var found = cases.Where(c => c.Found).ToList();
        float median = found.Select(c => c.Off).Order().ElementAt(found.Count / 2);
        output.WriteLine($"found {found.Count} of {cases.Count}; bridge median {median:P1}, worst {found.Max(c => c.Off):P1}; lens distance {found.Min(c => c.Width):P0} to {found.Max(c => c.Width):P0}; roll error worst {found.Max(c => c.RollError):F1} degrees");
        Assert.True(found.Count >= cases.Count * 0.95, $"a face was found in {found.Count} of {cases.Count} cases");
        Assert.True(median <= 0.03f, $"the bridge lies a median {median:P1} of the eye distance from the pupils' midpoint");
        Assert.All(found, c => Assert.True(c.Off <= 0.06f, $"{c.Case}: the bridge is {c.Off:P1} of the eye distance from the pupils' midpoint"));
        Assert.All(found, c => Assert.True(c.Width is >= 0.85f and <= 1.15f, $"{c.Case}: the lens distance is {c.Width:P1} of the expected"));
        Assert.All(found, c => Assert.True(c.RollError <= 3f, $"{c.Case}: the frame's roll is {c.RollError:F1} degrees off the eye line"));
    }

    [FacePhotoFact]
    public void A_photo_without_a_face_is_refused_with_a_message_that_says_so()
    {
        var e = Assert.Throws<CameraSourceException>(() => RealCameraDevice.Open(FrameSourceKind.Photo, FacePhotos.Coffee));
        Assert.Contains("No face was found", e.Message);
        Assert.Contains("coffee.png", e.Message);
    }
}
