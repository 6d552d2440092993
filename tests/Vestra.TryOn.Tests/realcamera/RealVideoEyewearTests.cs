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
/// Glasses on a video of a real face: the photo moved, turned and scaled frame by frame and written with
/// OpenCV's video writer, played as the camera stream. Each rendered frame's glasses are measured against the
/// marked eyes of the video frame under them.
/// </summary>
public sealed class RealVideoEyewearTests(ITestOutputHelper output)
{
    private const int Size = RealPhotos.Size;
    private const int FrameCount = 90;
    private const int Fps = 30;

    /// <summary>Where frame k puts the photo: a slow sway, a nod of the head's roll and a little zoom.</summary>
    private static double[,] Motion(int k)
    {
        double t = (double)k / FrameCount * 2 * Math.PI;
        return RealPhotos.Map(RealPhotos.Astronaut.PupilMidpoint, (float)(12 * Math.Sin(t)), (float)(1 + 0.15 * Math.Sin(2 * t)), (float)(70 * Math.Sin(t + 1)), (float)(40 * Math.Sin(2 * t)));
    }

    private static string WriteVideo()
    {
        var path = Path.Combine(Path.GetTempPath(), "vestra-moving-face-" + Guid.NewGuid().ToString("N") + ".avi");
        using var photo = RealPhotos.Astronaut.Picture();
        using var writer = new VideoWriter(path, FourCC.MJPG, Fps, new OpenCvSharp.Size(Size, Size));
        if (!writer.IsOpened()) throw new InvalidOperationException("OpenCV cannot write an MJPEG video here.");
        for (int k = 0; k < FrameCount; k++)
        {
            using var frame = RealPhotos.Moved(photo, Motion(k));
            writer.Write(frame);
        }
        return path;
    }

    [FacePhotoFact]
    public void The_glasses_follow_a_moving_face_on_nine_frames_in_ten()
    {
        var path = WriteVideo();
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
            var errors = new List<(long Frame, float Off, float Width)>();
            using var screen = FrameOnScreen.Watch(rig.Tracker, frame =>
            {
                if (frame == null || !EyewearView.GlassesShown) return;
                int k = (int)(frame.Index % FrameCount);
                var map = Motion(k);
                var l = RealPhotos.Apply(map, RealPhotos.Astronaut.LeftPupil);
                var r = RealPhotos.Apply(map, RealPhotos.Astronaut.RightPupil);
                float eyes = Vector2.Distance(l, r);
                var placed = RealPhotoEyewearTests.Placed(rig, Size, Size);
                errors.Add((k, Vector2.Distance(placed.Bridge, (l + r) / 2) / eyes, placed.Width / RealPhotoEyewearTests.ExpectedWidth(eyes)));
            });
            RealPhotoEyewearTests.FramesCaughtUp(rig, FrameCount);
            int good = errors.Count(e => e.Off <= 0.04f && e.Width is >= 0.9f and <= 1.1f);
            output.WriteLine($"{good} of {errors.Count} frames drawn within 4 % and 10 %; bridge error median {errors.Select(e => e.Off).Order().ElementAt(errors.Count / 2):P1}, worst {errors.Max(e => e.Off):P1}; width {errors.Min(e => e.Width):P0} to {errors.Max(e => e.Width):P0}");
            foreach (var e in errors.Where(e => !(e.Off <= 0.04f && e.Width is >= 0.9f and <= 1.1f))) output.WriteLine($"  frame {e.Frame}: bridge {e.Off:P1}, width {e.Width:P0}");
            Assert.True(errors.Count >= FrameCount * 9 / 10, $"glasses drawn in {errors.Count} of {FrameCount} frames");
            Assert.True(good >= FrameCount * 9 / 10, $"{good} of {FrameCount} frames within the error");
        }
        finally
        {
            File.Delete(path);
        }
    }
}
