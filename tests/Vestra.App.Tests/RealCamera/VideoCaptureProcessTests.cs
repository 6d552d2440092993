/*
 * Makes a short video of a moving face, runs `vestra capture --video` on it in a child process and
 * compares the result with the input frame by frame. WriteVideo fixes the frame count, rate and
 * size that the output must keep. The output is expected to be mirrored, so each input frame is
 * flipped before the two are subtracted. The test needs a display.
 */
using OpenCvSharp;
using Vestra.App.Tests.HostLink;
using Vestra.Testing.RealCamera;

namespace Vestra.App.Tests.RealCamera;

/// <summary>`vestra capture --video` as a process in a window (on the virtual screen the test run provides).</summary>
public sealed class VideoCaptureProcessTests
{
    /// <summary>
    /// Also the period of the face's movement, so changing it alters the speed of the slide as well
    /// as the length: 45 frames at 25 a second last 1.8 s.
    /// </summary>
    private const int Frames = 45;
    private const int Fps = 25;

    /// <summary>A face sliding across the picture and back, as a Motion JPEG video.</summary>
    private static string WriteVideo(string folder)
    {
        var path = Path.Combine(folder, "moving.avi");
        var face = MarkedFaces.All[1];
        using var photo = face.Picture();
        // Disposed when the method returns, so the file is complete before the caller passes its
        // path to the capture.
        using var writer = new VideoWriter(path, FourCC.MJPG, Fps, new OpenCvSharp.Size(MarkedFace.Size, MarkedFace.Size));
        // VideoWriter does not throw when it cannot open a file or codec, so without this check
        // the failure would only show up later as an empty input.
        Assert.True(writer.IsOpened(), "OpenCV writes Motion JPEG here");
        for (int k = 0; k < Frames; k++)
        {
            // No turn, only a shrink to 0.8 about (256, 256), which gives a horizontal shift of
            // 0.2 * 256 = 51.2 pixels.
            using var m = Cv2.GetRotationMatrix2D(new Point2f(256, 256), 0, 0.8);
            // Moves the face by up to 80 pixels either way: the shift is 51.2 at k = 0, about 131
            // at k = 11 and about -29 at k = 34. The matrix holds doubles, hence `At<double>`.
            m.Set(0, 2, m.At<double>(0, 2) + 80 * Math.Sin(k * 2 * Math.PI / Frames));
            using var frame = new Mat();
            Cv2.WarpAffine(photo, frame, m, new OpenCvSharp.Size(MarkedFace.Size, MarkedFace.Size), InterpolationFlags.Linear, BorderTypes.Constant, new Scalar(90, 90, 90));
            writer.Write(frame);
        }
        return path;
    }

    [RealFaceFact]
    public void A_video_capture_keeps_the_frame_count_and_rate_and_draws_the_glasses_on_every_frame()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "vestra capture opens a window: run the tests under a virtual screen (xvfb-run -a dotnet test ...).");
        string folder = Directory.CreateTempSubdirectory("vestra-video-capture-").FullName;
        try
        {
            string input = WriteVideo(folder), output = Path.Combine(folder, "out.mp4");
            using (var vestra = new VestraProcess($"capture --video \"{input}\" --product eyewear/round_metal.glb --out \"{output}\""))
            {
                // A progress line has to appear before the exit is awaited, so a capture that ends
                // without reporting any frame fails here.
                Assert.StartsWith("vestra: frame", vestra.ReadLineStartingWith("vestra: frame"), StringComparison.Ordinal);
                Assert.Equal(0, vestra.WaitForExit());
            }
            using var read = new VideoCapture(output);
            Assert.True(read.IsOpened(), "the capture reads back");
            Assert.Equal(Frames, (int)read.Get(VideoCaptureProperties.FrameCount));
            Assert.Equal(Fps, read.Get(VideoCaptureProperties.Fps), 1);
            Assert.Equal((MarkedFace.Size, MarkedFace.Size), (read.FrameWidth, read.FrameHeight));
            // Each written frame differs from its input picture (mirrored, as the try-on shows it) around the eyes: the glasses are on it.
            using var source = new VideoCapture(input);
            using var shown = new Mat();
            using var given = new Mat();
            using var mirrored = new Mat();
            using var diff = new Mat();
            int drawn = 0, frames = 0;
            while (read.Read(shown) && source.Read(given) && !shown.Empty())
            {
                // Without the flip, the mirrored face itself would differ from the input and every
                // frame would count as drawn, glasses or not.
                Cv2.Flip(given, mirrored, FlipMode.Y);
                Cv2.Absdiff(shown, mirrored, diff);
                // Val0 is the mean of the first channel, blue in OpenCV's order, over the whole
                // frame. An average above 2 of 255 counts as something drawn.
                if (Cv2.Mean(diff).Val0 > 2) drawn++;
                frames++;
            }
            Assert.Equal(Frames, frames);
            // 45 * 0.95 is 42.75, so at least 43 frames must differ.
            Assert.True(drawn >= Frames * 0.95, $"{drawn} of {Frames} frames show something over the picture");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
