using System.Diagnostics;
using OpenCvSharp;
using Vestra.Bench.Measurement;
using Vestra.Bench.TryOn;
using Vestra.Device.RealCamera;
using Vestra.Engine.Hosting;
using Vestra.Session.Kinds;

namespace Vestra.Bench.Headless;

/// <summary>
/// The frame loop with a real camera source: the eyewear try-on on a video of a face (made here from a photo,
/// moved frame by frame), headless, measured with the face tracker running beside the loop and with it
/// paused (the last pose held, the glasses still shown), in alternating rounds of the same run. The
/// difference is what tracking costs the frame loop; it stays small because the loop never waits for a
/// detection.
/// </summary>
internal static class RealCameraBench
{
    private const int VideoFrames = 120;

    public static int Run(BenchArgs args)
    {
        string photo = args.Text("--photo", Path.Combine(Path.GetTempPath(), "vestra-face-photos", "astronaut.png"));
        if (!File.Exists(photo))
            throw new ArgumentException($"the photo {photo} does not exist: pass --photo FILE (a face looking at the camera), or run the real-camera tests once, which fetch one.");
        int frames = args.Int("--frames", 600), rounds = args.Int("--rounds", 10);
        string video = MakeVideo(photo);
        try
        {
            using var host = new HeadlessHost(512, 512);
            using var rig = new TryOnRig(host, ProductKinds.Get("eyewear"), () => RealCameraDevice.Open(FrameSourceKind.Video, video));
            var feed = rig.Device.Tracker(Vestra.Device.Tracking.TrackerKind.Face).Feed!;
            rig.Start(beforeEachFrame: () => feed.WaitCaughtUp(TimeSpan.FromSeconds(5)));

            var on = new Samples();
            var off = new Samples();
            var sw = new Stopwatch();
            long detectionsOn = 0;
            double secondsOn = 0;
            for (int r = 0; r < 2 * rounds; r++)
            {
                bool tracking = r % 2 == 0;
                feed.DetectionPaused = !tracking;
                var round = new Samples();
                long before = feed.Detections;
                var wall = Stopwatch.StartNew();
                for (int i = 0; i < frames / rounds; i++)
                {
                    sw.Restart();
                    host.RunFrame(TryOnRig.FrameTime);
                    round.Add(sw.Elapsed.TotalMicroseconds);
                    // Frames of a phone come 16 ms apart: give the workers the time a real frame would.
                    while (wall.Elapsed.TotalMilliseconds < (i + 1) * 1000.0 * TryOnRig.FrameTime) Thread.Yield();
                }
                if (tracking)
                {
                    detectionsOn += feed.Detections - before;
                    secondsOn += wall.Elapsed.TotalSeconds;
                }
                (tracking ? on : off).Add(round.Median);
            }
            feed.DetectionPaused = false;
            bool detected = TryOnRig.Controller?.Detected == true;
            double difference = (on.Median - off.Median) / 1000;
            Console.WriteLine($"eyewear headless frame on a video of a real face ({(detected ? "detected" : "NOT detected")}): median of round medians {on.Median:0.0} us with the face tracker running ({detectionsOn / secondsOn:0} detections per second), {off.Median:0.0} us with it paused; difference {difference:+0.000;-0.000} ms, ratio {on.Median / off.Median:0.00} ({rounds} rounds of {frames / rounds} frames each)");
            Console.WriteLine($"ROW | real camera: frame time, tracking on against off (eyewear, headless) | {off.Median / 1000:0.000} ms | {on.Median / 1000:0.000} ms | {difference:+0.000;-0.000} ms |");
            return 0;
        }
        finally
        {
            File.Delete(video);
        }
    }

    /// <summary>A video of the photo swaying and turning, written with OpenCV's video writer (512 x 512 unless given).</summary>
    internal static string MakeVideo(string photoPath, int width = 512, int height = 512)
    {
        var path = Path.Combine(Path.GetTempPath(), "vestra-bench-face-" + Guid.NewGuid().ToString("N") + ".avi");
        using var photo = Cv2.ImRead(photoPath);
        if (photo.Empty()) throw new ArgumentException($"{photoPath} is not an image.");
        var size = new OpenCvSharp.Size(width, height);
        using var writer = new VideoWriter(path, FourCC.MJPG, 30, size);
        using var moved = new Mat();
        // The photo fills the picture's width, centred, and sways sideways by 0.078 of it (40 pixels at 512).
        double scale = (double)width / photo.Width;
        for (int k = 0; k < VideoFrames; k++)
        {
            double t = 2 * Math.PI * k / VideoFrames;
            using var m = Cv2.GetRotationMatrix2D(new Point2f(photo.Width / 2f, photo.Height / 2f), 10 * Math.Sin(t), scale);
            m.Set(0, 2, m.At<double>(0, 2) + width * 0.078 * Math.Sin(t) + (width - photo.Width) / 2.0);
            m.Set(1, 2, m.At<double>(1, 2) + (height - photo.Height) / 2.0);
            Cv2.WarpAffine(photo, moved, m, size, InterpolationFlags.Linear, BorderTypes.Replicate);
            writer.Write(moved);
        }
        return path;
    }
}
