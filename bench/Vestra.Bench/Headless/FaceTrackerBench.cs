/*
 * Compares the full tracker with bare forward passes of its two networks, all in one process and
 * on one OpenCV thread. The photo is turned into a video, which Frames decodes into memory and
 * deletes, so no decoding falls inside a timed section. Three local functions (Track, Detector,
 * Landmarks) are each one step, and Time averages a run of such steps. The medians over the rounds
 * give the printed costs and ratios.
 */
using System.Diagnostics;
using OpenCvSharp;
using OpenCvSharp.Dnn;
using Vestra.Bench.Measurement;
using Vestra.Device.Optics;
using Vestra.Device.RealCamera.Face;
using Vestra.Device.RealCamera.Models;

namespace Vestra.Bench.Headless;

/// <summary>
/// What the face tracker costs per camera frame against the bare inference of its two models, on one core's
/// worth of the same frames, in alternating rounds of the same run: the tracker (region from the last mesh,
/// cut, landmark model, pose fit; the detector only when the face is lost) against one forward pass of each
/// model on inputs prepared beforehand (the detector's and the landmark model's), and against the landmark
/// model's pass alone (what a followed face runs each frame).
/// </summary>
internal static class FaceTrackerBench
{
    public static int Run(BenchArgs args)
    {
        string photo = args.Text("--photo", Path.Combine(Path.GetTempPath(), "vestra-face-photos", "astronaut.png"));
        if (!File.Exists(photo))
            throw new ArgumentException($"the photo {photo} does not exist: pass --photo FILE (a face looking at the camera), or run the real-camera tests once, which fetch one.");
        if (ModelFolder.Missing(FaceMeshTracker.ModelFiles) is { } missing) throw new ArgumentException(missing);
        int rounds = args.Int("--rounds", 10), frames = args.Int("--frames", 120);
        // This setting holds for OpenCV in the whole process, so the tracker and the bare passes
        // are held to the same single thread.
        Cv2.SetNumThreads(1);
        var pictures = Frames(RealCameraBench.MakeVideo(photo));
        try
        {
            var optics = CameraOptics.Live(pictures[0].Width, pictures[0].Height);
            using var tracker = new FaceMeshTracker();
            using var detector = ModelNet.Load(FaceDetector.FileName);
            using var landmarker = ModelNet.Load(FaceLandmarker.FileName);
            // The mean is subtracted before scaling, so a pixel of 0 becomes -1 and 255 becomes 1.
            // The blob is made once, outside the timing, so that Detector measures the network
            // alone.
            using var detectorInput = CvDnn.BlobFromImage(pictures[0], 1 / 127.5, new Size(FaceDetector.InputSize, FaceDetector.InputSize), new Scalar(127.5, 127.5, 127.5), swapRB: true);
            // Here no mean is subtracted, so pixels run from 0 to 1, unlike the detector's input.
            using var landmarkInput = CvDnn.BlobFromImage(pictures[0], 1 / 255.0, new Size(FaceLandmarker.InputSize, FaceLandmarker.InputSize), new Scalar(0, 0, 0), swapRB: true);
            // Both networks write their two outputs into these same Mats. Nothing reads the
            // values; only the time of the passes matters.
            using var a = new Mat();
            using var b = new Mat();
            void Detector()
            {
                detector.SetInput(detectorInput);
                detector.Forward([a, b], ["regressors", "classificators"]);
            }
            void Landmarks()
            {
                landmarker.SetInput(landmarkInput);
                landmarker.Forward([a, b], ["conv2d_21", "conv2d_31"]);
            }
            int found = 0, k = 0;
            void Track()
            {
                // The index wraps round, so the pictures repeat as a loop when there are fewer of
                // them than steps. The counter k carries on between rounds, so a round resumes
                // where the last one stopped.
                if (tracker.Track(pictures[k++ % pictures.Count], optics) != null) found++;
            }
            // Warm-up: the first passes allocate the networks' buffers.
            for (int i = 0; i < 30; i++) { Track(); Detector(); Landmarks(); }
            var tracked = new Samples();
            var bare = new Samples();
            var landmarkOnly = new Samples();
            var sw = new Stopwatch();
            // Returns the mean microseconds of one step over a run of frames steps; each such mean
            // is one sample for the medians.
            double Time(Action step)
            {
                sw.Restart();
                for (int i = 0; i < frames; i++) step();
                return sw.Elapsed.TotalMicroseconds / frames;
            }
            // Warm-up has already advanced both counters. Clearing them makes found comparable
            // with rounds * frames (1200 by default) and starts the timed runs at the first
            // picture; the tracker's own detector count is not reset, so its earlier value is
            // subtracted instead.
            found = 0;
            k = 0;
            long detectorRunsBefore = tracker.DetectorRuns;
            // Taking the three measurements in turn within each round spreads a slow drift in
            // machine speed over all of them, which keeps the ratios meaningful.
            for (int r = 0; r < rounds; r++)
            {
                tracked.Add(Time(Track));
                bare.Add(Time(() => { Detector(); Landmarks(); }));
                landmarkOnly.Add(Time(Landmarks));
            }
            Console.WriteLine($"face tracker on {pictures.Count} frames of a moving real face ({found} of {rounds * frames} tracked, {tracker.DetectorRuns - detectorRunsBefore} detector runs), one thread: " +
                $"{tracked.Median:0} us per frame; bare inference of both models {bare.Median:0} us (ratio {tracked.Median / bare.Median:0.00}), of the landmark model alone {landmarkOnly.Median:0} us (ratio {tracked.Median / landmarkOnly.Median:0.00}); {rounds} rounds of {frames} frames");
            Console.WriteLine($"ROW | face tracker per camera frame against both models' bare inference (one thread) | {bare.Median / 1000:0.000} ms | {tracked.Median / 1000:0.000} ms | {tracked.Median / bare.Median:0.00} |");
            return 0;
        }
        finally
        {
            foreach (var p in pictures) p.Dispose();
        }
    }

    /// <summary>
    /// Decodes the whole video into memory and deletes the file. The caller owns the returned Mats
    /// and must dispose them; the list is never empty, which the caller relies on for pictures[0]
    /// and for the modulo.
    /// </summary>
    private static List<Mat> Frames(string video)
    {
        var list = new List<Mat>();
        try
        {
            using var capture = new VideoCapture(video);
            while (true)
            {
                // A new Mat is needed for each picture because the list keeps it; reusing one
                // would leave every entry showing the same frame. The Mat of the failed last read
                // is disposed here, as it never enters the list.
                var frame = new Mat();
                if (!capture.Read(frame) || frame.Empty())
                {
                    frame.Dispose();
                    break;
                }
                list.Add(frame);
            }
        }
        finally
        {
            // The capture is declared inside the try block, so it is already disposed, and the
            // file released, when this runs.
            File.Delete(video);
        }
        if (list.Count == 0) throw new ArgumentException("the bench video could not be read back.");
        return list;
    }
}
