/*
 * Measures how steadily, and how soon after a jump, the drawn glasses follow a face in a generated
 * clip. Each test builds a temporary video from a marked photo with WriteVideo, passes its path to
 * Play, and gets back the bridge's screen position paired with a camera frame index. One test then
 * takes the scatter of those positions, the other their distance from the mapped pupil midpoint.
 * The test owns the file and deletes it after Play has disposed its rig.
 */
using System.Numerics;
using OpenCvSharp;
using Vestra.Device.RealCamera;
using Vestra.Engine.Hosting;
using Vestra.Testing.RealCamera;
using Vestra.TryOn.Tests.eyewear;
using Xunit.Abstractions;

namespace Vestra.TryOn.Tests.realcamera;

/// <summary>
/// Glasses on real faces played as a camera stream (a video of the same picture, tracked frame by frame):
/// held still on a still face, with and without fresh sensor noise on every frame, and following a face that
/// jumps across the picture.
/// </summary>
public sealed class RealStreamEyewearTests(ITestOutputHelper output)
{
    private const int Size = RealPhotos.Size;
    private const int Fps = 30;

    /// <summary>Writes <paramref name="count"/> frames made by <paramref name="frame"/> as a Motion JPEG video.</summary>
    private static string WriteVideo(int count, Action<int, Mat> frame)
    {
        var path = Path.Combine(Path.GetTempPath(), "vestra-stream-" + Guid.NewGuid().ToString("N") + ".avi");
        // Leaving the method disposes the writer, which finishes the clip before the caller plays
        // it.
        using var writer = new VideoWriter(path, FourCC.MJPG, Fps, new OpenCvSharp.Size(Size, Size));
        if (!writer.IsOpened()) throw new InvalidOperationException("OpenCV cannot write an MJPEG video here.");
        using var picture = new Mat();
        for (int k = 0; k < count; k++)
        {
            // One Mat serves the whole clip, so the callback must overwrite it fully each time, at
            // the size the writer was opened with.
            frame(k, picture);
            writer.Write(picture);
        }
        return path;
    }

    /// <summary>The bridge on screen in each rendered frame from the glasses' first showing on, with the camera frame under it.</summary>
    private static List<(long Frame, Vector2 Bridge)> Play(string path, int frames, bool filter = true)
    {
        using var host = new HeadlessHost(Size, Size);
        using var rig = RealPhotoEyewearTests.Rig(host, () => RealCameraDevice.Open(FrameSourceKind.Video, path));
        rig.Send("setCatalogPath", EyewearView.Catalog);
        rig.Send("loadVestra");
        rig.Send("setFilterEnabled", filter ? "true" : "false");
        rig.Send("setProduct", "eyewear/round_metal.glb", "#C8A04A");
        rig.Send("startProcess", "false");
        RealPhotoEyewearTests.UntilShown(rig);
        var seen = new List<(long, Vector2)>();
        // Watching begins once the glasses are up, so loading frames stay out of the list. The
        // bridge is read inside the callback, which ties it to the picture on screen at that
        // moment.
        using var screen = Vestra.Testing.TryOn.FrameOnScreen.Watch(rig.Tracker, frame =>
        {
            if (frame != null && EyewearView.GlassesShown) seen.Add((frame.Index, RealPhotoEyewearTests.Placed(rig, Size, Size).Bridge));
        });
        RealPhotoEyewearTests.FramesCaughtUp(rig, frames);
        return seen;
    }

    /// <summary>
    /// Root mean square distance from the mean point, both axes together: (0,0) and (2,0) have
    /// their mean at (1,0) and give 1. An empty sequence gives NaN, which fails any "less than"
    /// bound.
    /// </summary>
    private static float Spread(IEnumerable<Vector2> points)
    {
        var list = points.ToList();
        var mean = list.Aggregate(Vector2.Zero, (s, p) => s + p) / list.Count;
        return MathF.Sqrt(list.Sum(p => Vector2.DistanceSquared(p, mean)) / list.Count);
    }

    [FacePhotoTheory]
    [InlineData(0f, 0.3f)]
    [InlineData(6f, 1f)]
    public void A_still_face_for_ten_seconds_keeps_the_glasses_still(float noise, float bound)
    {
        foreach (var face in new[] { MarkedFaces.All[0], MarkedFaces.All[2] })
        {
            using var photo = face.Picture();
            var random = new Random(7);
            var path = WriteVideo(10 * Fps, (k, frame) =>
            {
                photo.CopyTo(frame);
                if (noise <= 0) return;
                // Grain is negative about half the time, so it is drawn and added in signed
                // 16-bit; converting back to 8-bit clamps, so 250 + 9 becomes 255 instead of
                // wrapping.
                using var grain = new Mat(frame.Size(), MatType.CV_16SC3);
                Cv2.Randn(grain, new Scalar(0, 0, 0), new Scalar(noise, noise, noise));
                using var wide = new Mat();
                frame.ConvertTo(wide, MatType.CV_16SC3);
                Cv2.Add(wide, grain, wide);
                wide.ConvertTo(frame, MatType.CV_8UC3);
            });
            try
            {
                var seen = Play(path, 10 * Fps);
                // From a second after the glasses first show: the filter has settled.
                var steady = seen.Skip(Fps).Select(s => s.Bridge).ToList();
                float spread = Spread(steady);
                output.WriteLine($"{face}, noise {noise}: bridge spread {spread:F3} px over {steady.Count} frames");
                // With all 300 frames recorded, 270 remain after the first second; the floor of
                // 240 stops a short run from passing as a steady one.
                Assert.True(steady.Count >= 8 * Fps, $"{face}: the glasses showed on {steady.Count} frames");
                Assert.True(spread < bound, $"{face}, noise {noise}: the glasses move {spread:F2} px (standard deviation)");
            }
            finally
            {
                File.Delete(path);
            }
        }
    }

    [FacePhotoTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_glasses_follow_a_face_that_jumps_within_two_camera_frames(bool filter)
    {
        var face = MarkedFaces.All[1];
        using var photo = face.Picture();
        const int jumpAt = 45, frames = 90;
        // Scaling about the pupils' midpoint leaves that point fixed, so only the shifts move it:
        // from (-90, 0) to (90, 30), a jump of about 182 pixels.
        var before = RealPhotos.Map(face, new RealPhotos.Variant("left", 0, 0.6f, -90, 0));
        var after = RealPhotos.Map(face, new RealPhotos.Variant("right", 0, 0.6f, 90, 30));
        var path = WriteVideo(frames, (k, frame) =>
        {
            using var moved = RealPhotos.Moved(photo, k < jumpAt ? before : after);
            moved.CopyTo(frame);
        });
        try
        {
            // The pose filter smooths a still face, and lets a fast one through at once.
            var seen = Play(path, frames - 5, filter);
            var target = RealPhotos.Apply(after, face.PupilMidpoint);
            float eyes = face.EyeDistance * 0.6f;
            // The modulo turns a running index into a place in the clip, so 137 counts as 47.
            // Places 47 to 84 are judged; 45 and 46 are the two frames allowed for catching up.
            var late = seen.Where(s => s.Frame % frames >= jumpAt + 2 && s.Frame % frames < frames - 5).ToList();
            foreach (var s in seen.Where(s => s.Frame % frames >= jumpAt - 1 && s.Frame % frames <= jumpAt + 3))
                output.WriteLine($"frame {s.Frame}: bridge {s.Bridge}, {Vector2.Distance(s.Bridge, target) / eyes:P0} of the eye distance from the new place");
            // Assert.All passes on an empty list, so this check must come first.
            Assert.NotEmpty(late);
            Assert.All(late, s => Assert.True(Vector2.Distance(s.Bridge, target) / eyes <= 0.15f,
                $"camera frame {s.Frame}: the bridge is {Vector2.Distance(s.Bridge, target) / eyes:P0} of the eye distance from the face, {s.Frame % frames - jumpAt} frames after the jump"));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
