using OpenCvSharp;
using Vestra.Device.RealCamera;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Rendering.Imaging;
using Vestra.Session.Kinds;
using FrameSource = Vestra.Device.RealCamera.FrameSource;

namespace Vestra.App.RealCamera;

/// <summary>
/// `vestra capture --video IN --product KEY --out OUT`: the try-on of one product over every frame of a video
/// file, in a window of the video's size, each rendered frame written to a video with OpenCV's writer at the
/// input's frame rate and frame count. An .mp4 is written with the MPEG-4 part 2 codec ("mp4v"), an .avi with
/// Motion JPEG: the bundled OpenCV writes those (and XVID) here, but neither H.264 nor VP8. The picture is the try-on's,
/// mirrored as a front camera shows the shopper.
/// </summary>
public static class VideoFileCapture
{
    /// <summary>Frames the try-on is given to find the face or hand before the first frame is written.</summary>
    private const int MaxSettleFrames = 300;

    public static int Run(string video, string product, string? colour, string outPath, TextWriter output, TextWriter error)
    {
        if (PhotoCapture.KindOf(product, colour, error) is not { } kind) return 2;
        outPath = Path.GetFullPath(outPath);
        var fourcc = Path.GetExtension(outPath).ToLowerInvariant() switch
        {
            ".mp4" or ".m4v" or ".mov" => FourCC.MP4V,
            ".avi" => FourCC.MJPG,
            _ => (int?)null,
        };
        if (fourcc == null)
        {
            error.WriteLine($"vestra capture: {outPath} should end in .mp4 (MPEG-4) or .avi (Motion JPEG).");
            return 2;
        }
        string input = Path.GetFullPath(video);
        int count;
        using (var probe = new OpenCvSharp.VideoCapture(input))
            count = probe.IsOpened() ? (int)probe.Get(VideoCaptureProperties.FrameCount) : 0;
        FrameSource source;
        try
        {
            source = new CameraChoice(FrameSourceKind.Video, input).Open(kind.Name);
        }
        catch (CameraSourceException e)
        {
            error.WriteLine("vestra capture: " + e.Message);
            return 1;
        }
        if (count <= 0)
        {
            source.Dispose();
            error.WriteLine($"vestra capture: {input} does not say how many frames it holds.");
            return 1;
        }
        return Capture(source, count, kind, outPath, fourcc.Value, output, error);
    }

    private static int Capture(FrameSource source, int count, ProductKind kind, string outPath, int fourcc, TextWriter output, TextWriter error)
    {
        int width = source.Width, height = source.Height, written = 0;
        double fps = source.FrameRate;
        float frameTime = (float)(1 / fps);
        if (TryOnWindow.Open(source, kind, width, height, frameTime, error, out int failed) is not { } window) return failed;
        using (window)
        {
            var session = window.Session;
            var host = window.Host;
            void Step() => window.Step();
            var tracker = session.Tracker;
            Func<TimeSpan, bool> caughtUp = tracker.HandFeed is { } hands ? hands.WaitCaughtUp : tracker.Feed!.WaitCaughtUp;
            // The product is loaded and on before the video starts over from its first frame.
            bool on = false;
            session.HostController.NoticeReceived += notice => on |= notice.Method == "FireOnDetectedEvent";
            for (int i = 0; i < MaxSettleFrames && !on && !host.ShouldClose; i++)
            {
                Step();
                caughtUp(TimeSpan.FromMilliseconds(200));
            }
            Directory.CreateDirectory(Path.GetDirectoryName(outPath)!);
            using var writer = new VideoWriter(outPath, fourcc, fps, new OpenCvSharp.Size(width, height));
            if (!writer.IsOpened())
            {
                error.WriteLine($"vestra capture: OpenCV cannot write {outPath} here.");
                return 1;
            }
            using var rgba = new Mat(height, width, MatType.CV_8UC4);
            using var bgr = new Mat();
            bool capture = false;
            host.Context.FrameEnded += () =>
            {
                if (!capture) return;
                var shot = ScreenCapture.CaptureScreenshotAsTexture();
                try
                {
                    var bytes = shot.GetRawTextureData();
                    System.Runtime.InteropServices.Marshal.Copy(bytes, 0, rgba.Data, Math.Min(bytes.Length, width * height * 4));
                }
                finally
                {
                    Vestra.Engine.Scene.EngineObject.DestroyImmediate(shot);
                }
                // The screen's rows run from the bottom.
                Cv2.CvtColor(rgba, bgr, ColorConversionCodes.RGBA2BGR);
                Cv2.Flip(bgr, bgr, FlipMode.X);
                writer.Write(bgr);
                written++;
            };
            // Each frame of the video in turn: the frame asked for is read and tracked before the next is drawn.
            long first = (tracker.DisplayedFrame?.Index ?? -1) + 1;
            long start = first + (count - first % count) % count;
            while (tracker.DisplayedFrame is not { } shown || shown.Index < start - 1)
            {
                Step();
                caughtUp(TimeSpan.FromMilliseconds(200));
                if (host.ShouldClose) return 1;
            }
            capture = true;
            var started = DateTime.UtcNow;
            while (written < count && !host.ShouldClose)
            {
                Step();
                caughtUp(TimeSpan.FromSeconds(5));
                if (written % 30 == 0 || written == count)
                    output.WriteLine($"vestra: frame {written} of {count} ({(DateTime.UtcNow - started).TotalSeconds:F1} s)");
            }
            capture = false;
            output.WriteLine($"vestra: wrote {outPath} ({width} x {height}, {written} frames at {fps:0.##} fps)");
        }
        if (written == count) return 0;
        error.WriteLine($"vestra capture: the window closed after {written} of {count} frames.");
        return 1;
    }
}
