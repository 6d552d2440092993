/*
 * Checks the placement of the glasses while the face sways, rolls and zooms. Motion is the shared
 * ground truth: WriteVideo uses it to warp the photo into frame k, and the test calls it again
 * with the displayed frame's index to find where the marked pupils went. Errors are collected in a
 * callback while the rig runs, then judged together, so a few bad frames are tolerated. Changing
 * Motion or FrameCount therefore changes both the clip and the expected positions.
 */
using System.Numerics;
using OpenCvSharp;
using Vestra.Device.RealCamera;
using Vestra.Engine.Hosting;
using Vestra.Testing.RealCamera;
using Vestra.Testing.TryOn;
using Vestra.TryOn.Tests.eyewear;
using Xunit.Abstractions;

namespace Vestra.TryOn.Tests.realcamera;

/// <summary>
/// Glasses on videos of real faces: a marked photo moved, turned and scaled frame by frame and written with
/// OpenCV's video writer, played as the camera stream. Each rendered frame's glasses are measured against the
/// marked eyes of the video frame under them.
/// </summary>
public sealed class RealVideoEyewearTests(ITestOutputHelper output)
{
    private const int Size = RealPhotos.Size;
    private const int FrameCount = 90;
    private const int Fps = 30;

    /// <summary>Where frame k puts the photo: a slow sway, a nod of the head's roll and a little zoom.</summary>
    private static double[,] Motion(MarkedFace face, int k)
    {
        // One full turn over the clip, so k = 90 would equal k = 0 and a repeated clip continues
        // without a jump. The roll stays within 12 degrees, the scale within 0.85 to 1.15, and the
        // shifts within 70 and 40 pixels.
        double t = (double)k / FrameCount * 2 * Math.PI;
        return RealPhotos.Map(face.PupilMidpoint, (float)(12 * Math.Sin(t)), (float)(1 + 0.15 * Math.Sin(2 * t)), (float)(70 * Math.Sin(t + 1)), (float)(40 * Math.Sin(2 * t)));
    }

    private static string WriteVideo(MarkedFace face)
    {
        var path = Path.Combine(Path.GetTempPath(), "vestra-moving-face-" + Guid.NewGuid().ToString("N") + ".avi");
        using var photo = face.Picture();
        using var writer = new VideoWriter(path, FourCC.MJPG, Fps, new OpenCvSharp.Size(Size, Size));
        if (!writer.IsOpened()) throw new InvalidOperationException("OpenCV cannot write an MJPEG video here.");
        for (int k = 0; k < FrameCount; k++)
        {
            // Moved returns a Size by Size picture, which matches the size the writer was opened
            // with.
            using var frame = RealPhotos.Moved(photo, Motion(face, k));
            writer.Write(frame);
        }
        return path;
    }

    [FacePhotoTheory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_glasses_follow_a_moving_face_on_nineteen_frames_in_twenty(int person)
    {
        var face = MarkedFaces.All[person];
        var path = WriteVideo(face);
        try
        {
            using var host = new HeadlessHost(Size, Size);
            using var rig = RealPhotoEyewearTests.Rig(host, () => RealCameraDevice.Open(FrameSourceKind.Video, path));
            rig.Send("setCatalogPath", EyewearView.Catalog);
            rig.Send("loadVestra");
            // Without the pose filter a pose is that of its own frame: the placement is measured, not the smoothing.
            rig.Send("setFilterEnabled", "false");
            rig.Send("setProduct", "eyewear/round_metal.glb", "#C8A04A");
            rig.Send("startProcess", "false");
            RealPhotoEyewearTests.UntilShown(rig);
            var errors = new List<(long Frame, float Off, float Width, float Roll)>();
            using var screen = FrameOnScreen.Watch(rig.Tracker, frame =>
            {
                if (frame == null || !EyewearView.GlassesShown) return;
                // Reduces the index to the k the frame was written with, so 95 is measured against
                // Motion for 5.
                int k = (int)(frame.Index % FrameCount);
                var map = Motion(face, k);
                var l = RealPhotos.Apply(map, face.LeftPupil);
                var r = RealPhotos.Apply(map, face.RightPupil);
                float eyes = Vector2.Distance(l, r);
                var placed = RealPhotoEyewearTests.Placed(rig, Size, Size);
                float eyeRoll = MathF.Atan2(r.Y - l.Y, r.X - l.X) * 180 / MathF.PI;
                // The offset and width are relative to this frame's own eye distance, so the zoom
                // does not loosen or tighten the limits.
                errors.Add((k, Vector2.Distance(placed.Bridge, (l + r) / 2) / eyes, placed.Width / RealPhotoEyewearTests.ExpectedWidth(eyes), MathF.Abs(placed.Roll - eyeRoll)));
            });
            RealPhotoEyewearTests.FramesCaughtUp(rig, FrameCount);
            bool Within((long Frame, float Off, float Width, float Roll) e) => e.Off <= 0.06f && e.Width is >= 0.85f and <= 1.15f && e.Roll <= 3f;
            int good = errors.Count(Within);
            output.WriteLine($"{good} of {errors.Count} frames drawn within 6 % of the eye distance, 15 % of the width and 3 degrees; bridge error median {errors.Select(e => e.Off).Order().ElementAt(errors.Count / 2):P1}, worst {errors.Max(e => e.Off):P1}; width {errors.Min(e => e.Width):P0} to {errors.Max(e => e.Width):P0}");
            foreach (var e in errors.Where(e => !Within(e))) output.WriteLine($"  frame {e.Frame}: bridge {e.Off:P1}, width {e.Width:P0}, roll {e.Roll:F1} degrees off");
            // Integer division makes the threshold 85 (1710 / 20), so five of 90 frames may fail.
            // Counting the drawn frames first tells missing glasses apart from misplaced ones.
            Assert.True(errors.Count >= FrameCount * 19 / 20, $"glasses drawn in {errors.Count} of {FrameCount} frames");
            Assert.True(good >= FrameCount * 19 / 20, $"{good} of {FrameCount} frames within the error");
        }
        finally
        {
            // The rig and host are declared inside the try block, so they are disposed before the
            // video they play is deleted.
            File.Delete(path);
        }
    }
}
