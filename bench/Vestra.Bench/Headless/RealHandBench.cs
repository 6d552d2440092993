using System.Diagnostics;
using OpenCvSharp;
using Vestra.Bench.Measurement;
using Vestra.Bench.TryOn;
using Vestra.Device.RealCamera;
using Vestra.Device.RealCamera.Hands;
using Vestra.Engine.Hosting;
using Vestra.Session.Kinds;

namespace Vestra.Bench.Headless;

/// <summary>
/// The hand tracker on a video of a real hand (made here from a photo, swaying a little as a held hand does):
/// (1) tracking cost per camera frame (the picture's conversion, the locator with its palm detection when
/// needed, the region from the last landmarks, the filter) against the bare landmark model on the same
/// pictures, interleaved round by round; (2) palm detections per hundred frames on that steady hand; (3) the
/// ring try-on's headless frame time with the hand thread running against it paused.
/// </summary>
internal static class RealHandBench
{
    private const int VideoFrames = 120;

    public static int Run(BenchArgs args)
    {
        string photo = args.Text("--photo", Path.Combine(Path.GetTempPath(), "vestra-hand-photos", "handSrc.jpg"));
        if (!File.Exists(photo))
            throw new ArgumentException($"the photo {photo} does not exist: pass --photo FILE (a hand, fingers apart), or run the hand tracker's tests once, which fetch one.");
        int frames = args.Int("--frames", 600), rounds = args.Int("--rounds", 10);
        var pictures = MakePictures(photo);
        string video = WriteVideo(pictures);
        try
        {
            Inference(pictures, frames, rounds);
            FrameTime(video, frames, rounds);
            return 0;
        }
        finally
        {
            File.Delete(video);
            foreach (var p in pictures) p.Dispose();
        }
    }

    private static void Inference(List<Mat> pictures, int frames, int rounds)
    {
        using var locator = new HandLocator();
        using var bare = new HandLandmarker();
        var filter = new HandPointFilter();
        using var rgb = new Mat();
        // The bare model's region: the one the tracker settles on for the first picture.
        Cv2.CvtColor(pictures[0], rgb, ColorConversionCodes.BGR2RGB);
        var first = locator.LocateOnce(rgb) ?? throw new InvalidOperationException("The bench's photo shows no hand the tracker finds.");
        var region = HandRegion.FromLandmarks(first.Points);
        locator.Reset();

        var tracked = new Samples();
        var model = new Samples();
        var sw = new Stopwatch();
        long palmRuns = 0, trackedFrames = 0;
        int k = 0;
        for (int r = 0; r < 2 * rounds; r++)
        {
            bool tracking = r % 2 == 0;
            var round = new Samples();
            long palmsBefore = locator.PalmRuns;
            for (int i = 0; i < frames / rounds; i++, k++)
            {
                var bgr = pictures[k % pictures.Count];
                sw.Restart();
                // The feed's picture as the hand thread gets it: BGR as read, converted for the models.
                Cv2.CvtColor(bgr, rgb, ColorConversionCodes.BGR2RGB);
                if (tracking)
                {
                    var fix = locator.Track(rgb);
                    if (fix != null) filter.Apply(fix.Points, fix.Depths, 1f / 30);
                    else filter.Reset();
                }
                else bare.Run(rgb, region);
                round.Add(sw.Elapsed.TotalMicroseconds);
            }
            if (tracking)
            {
                palmRuns += locator.PalmRuns - palmsBefore;
                trackedFrames += frames / rounds;
            }
            (tracking ? tracked : model).Add(round.Median);
        }
        double ratio = tracked.Median / model.Median;
        double redetections = 100.0 * Math.Max(0, palmRuns - 1) / trackedFrames;
        Console.WriteLine($"hand tracking per camera frame (lite models, one thread): median of round medians {tracked.Median / 1000:0.00} ms tracked against {model.Median / 1000:0.00} ms for the bare landmark model, ratio {ratio:0.00}; palm detections {palmRuns} in {trackedFrames} tracked frames ({rounds} rounds of {frames / rounds} frames each)");
        Console.WriteLine($"ROW | hand tracking per camera frame against the bare landmark model (lite) | {model.Median / 1000:0.00} ms | {tracked.Median / 1000:0.00} ms | {ratio:0.00} |");
        Console.WriteLine($"ROW | re-detections per 100 frames, steady hand (after the first detection) | 0 | {redetections:0.00} | |");
    }

    private static void FrameTime(string video, int frames, int rounds)
    {
        using var host = new HeadlessHost(640, 480);
        using var rig = new TryOnRig(host, ProductKinds.Get("ring"), () => RealHandDevice.Open(FrameSourceKind.Video, video));
        var feed = rig.Device.Tracker(Vestra.Device.Tracking.TrackerKind.Ring).HandFeed!;
        rig.Start(beforeEachFrame: () => feed.WaitCaughtUp(TimeSpan.FromSeconds(5)));
        var on = new Samples();
        var off = new Samples();
        var sw = new Stopwatch();
        for (int r = 0; r < 2 * rounds; r++)
        {
            bool tracking = r % 2 == 0;
            feed.TrackingPaused = !tracking;
            var round = new Samples();
            var wall = Stopwatch.StartNew();
            for (int i = 0; i < frames / rounds; i++)
            {
                sw.Restart();
                host.RunFrame(TryOnRig.FrameTime);
                round.Add(sw.Elapsed.TotalMicroseconds);
                // Frames of a phone come 16 ms apart: give the workers the time a real frame would.
                while (wall.Elapsed.TotalMilliseconds < (i + 1) * 1000.0 * TryOnRig.FrameTime) Thread.Yield();
            }
            (tracking ? on : off).Add(round.Median);
        }
        feed.TrackingPaused = false;
        bool detected = TryOnRig.Controller?.Detected == true;
        double difference = (on.Median - off.Median) / 1000;
        Console.WriteLine($"ring headless frame on a video of a real hand ({(detected ? "detected" : "NOT detected")}): median of round medians {on.Median:0.0} us with the hand tracker running, {off.Median:0.0} us with it paused; difference {difference:+0.000;-0.000;0.000} ms ({rounds} rounds of {frames / rounds} frames each)");
        Console.WriteLine($"ROW | real camera: frame time, hand tracker on against off (ring, headless) | {off.Median / 1000:0.000} ms | {on.Median / 1000:0.000} ms | {difference:+0.000;-0.000;0.000} ms |");
    }

    /// <summary>The photo swaying by a few pixels and a degree or two, as a hand held up to a camera does.</summary>
    private static List<Mat> MakePictures(string photoPath)
    {
        using var photo = Cv2.ImRead(photoPath);
        if (photo.Empty()) throw new ArgumentException($"{photoPath} is not an image.");
        var size = new OpenCvSharp.Size(640, 480);
        var pictures = new List<Mat>();
        for (int k = 0; k < VideoFrames; k++)
        {
            double t = 2 * Math.PI * k / VideoFrames;
            using var m = Cv2.GetRotationMatrix2D(new Point2f(photo.Width / 2f, photo.Height / 2f), 2 * Math.Sin(t), 640.0 / photo.Width);
            m.Set(0, 2, m.At<double>(0, 2) + 6 * Math.Sin(t));
            m.Set(1, 2, m.At<double>(1, 2) + 4 * Math.Cos(t));
            var moved = new Mat();
            Cv2.WarpAffine(photo, moved, m, size, InterpolationFlags.Linear, BorderTypes.Replicate);
            pictures.Add(moved);
        }
        return pictures;
    }

    private static string WriteVideo(List<Mat> pictures)
    {
        var path = Path.Combine(Path.GetTempPath(), "vestra-bench-hand-" + Guid.NewGuid().ToString("N") + ".avi");
        using var writer = new VideoWriter(path, FourCC.MJPG, 30, new OpenCvSharp.Size(640, 480));
        foreach (var p in pictures) writer.Write(p);
        return path;
    }
}
