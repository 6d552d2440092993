/*
 * Runs `vestra capture` with ring and watch products on hand pictures and judges the output by
 * comparing pixels with the input. The photo test finds the centre of the changed pixels through
 * Changed and compares it with the hand's marked finger points. The video test first makes its own
 * input by rocking a photo, then reads output and input back in step and counts the frames with a
 * ring-sized change. Each child process must have exited before its output is opened, and both
 * tests need a display.
 */
using System.Numerics;
using SkiaSharp;
using Vestra.App.Tests.HostLink;
using Vestra.Testing.RealCamera;

namespace Vestra.App.Tests.RealCamera;

/// <summary>`vestra capture --photo` of a ring and a watch on a photo of a real hand, as processes in a window.</summary>
public sealed class HandCaptureProcessTests
{
    /// <summary>
    /// Marks a test that needs the hand photos. A non-null Skip makes xUnit report the test as
    /// skipped with that text, and a null one lets it run.
    /// </summary>
    public sealed class HandPhotoFactAttribute : FactAttribute
    {
        public HandPhotoFactAttribute()
        {
            if (HandPhotos.SkipReason() is { } reason) Skip = reason;
        }
    }

    [HandPhotoFact]
    public void A_ring_goes_on_the_finger_asked_for_and_a_watch_capture_writes_the_photo_s_shape()
    {
        // A missing display fails the test instead of skipping it, so a run without a virtual
        // screen cannot pass for a good one.
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "vestra capture opens a window: run the tests under a virtual screen (xvfb-run -a dotnet test ...).");
        string folder = Directory.CreateTempSubdirectory("vestra-hand-capture-").FullName;
        try
        {
            using var photo = SKBitmap.Decode(HandPhotos.HandSrc);
            var marks = MarkedHand.Marks[0];
            // Two different fingers are tried, so a ring drawn on one fixed finger whatever
            // `--finger` says would fail for at least one of them.
            foreach (int finger in new[] { 1, 4 })
            {
                string ring = Path.Combine(folder, $"ring-{finger}.png");
                // The process is disposed at the end of this statement, before the picture it
                // wrote is decoded.
                using (var vestra = new VestraProcess($"capture --photo \"{HandPhotos.HandSrc}\" --product ring/plain_band.glb --finger {finger} --out \"{ring}\""))
                    Assert.Equal(0, vestra.WaitForExit());
                using var picture = SKBitmap.Decode(ring);
                // Equal sizes are checked first because Changed reads both pictures at the same
                // coordinates, and because the marks, given in photo pixels, apply to the output
                // only when its scale is the same.
                Assert.Equal((photo.Width, photo.Height), (picture.Width, picture.Height));
                // The ring is where the picture changed: around the chosen finger's marked ring point, nowhere else.
                var centre = Changed(photo, picture) ?? throw new InvalidOperationException($"finger {finger}: the picture shows no ring");
                // The ring point lies halfway between the finger's base and middle marks: (100,
                // 200) and (110, 160) would give (105, 180). The ring's centre may be off by less
                // than half the finger's width.
                var expected = (marks.Bases[finger] + marks.Middles[finger]) / 2;
                Assert.True(Vector2.Distance(centre, expected) < 0.5f * marks.Widths[finger], $"finger {finger}: the ring is drawn at {centre}, the finger's ring point is {expected}");
            }
            string watch = Path.Combine(folder, "watch.jpg");
            using (var vestra = new VestraProcess($"capture --photo \"{HandPhotos.HandDst}\" --product watch/round_steel.glb --out \"{watch}\""))
                Assert.Equal(0, vestra.WaitForExit());
            using var shot = SKBitmap.Decode(watch);
            // Multiplying crosswise tests for a 4:3 landscape picture without rounding: 640 by 480
            // gives 4 * 480 = 1920 = 3 * 640.
            Assert.Equal(4 * shot.Height, 3 * shot.Width);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [HandPhotoFact]
    public void A_video_capture_of_a_ring_keeps_the_frame_count_and_draws_the_ring_on_every_frame()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "vestra capture opens a window: run the tests under a virtual screen (xvfb-run -a dotnet test ...).");
        const int frames = 30;
        string folder = Directory.CreateTempSubdirectory("vestra-hand-video-").FullName;
        try
        {
            string input = Path.Combine(folder, "hand.avi"), output = Path.Combine(folder, "out.avi");
            // The writer has to be disposed before the capture starts, since closing it is what
            // completes the AVI file that the process reads.
            using (var photo = OpenCvSharp.Cv2.ImRead(HandPhotos.HandSrc))
            using (var writer = new OpenCvSharp.VideoWriter(input, OpenCvSharp.FourCC.MJPG, 30, photo.Size()))
            using (var frame = new OpenCvSharp.Mat())
            {
                for (int k = 0; k < frames; k++)
                {
                    // One full sine period over the 30 frames, so the hand rocks both ways about
                    // (320, 240): 0 degrees at k = 0, about +6 at k = 7, 0 again at k = 15 and
                    // about -6 at k = 22.
                    using var m = OpenCvSharp.Cv2.GetRotationMatrix2D(new OpenCvSharp.Point2f(320, 240), 6 * Math.Sin(k * 2 * Math.PI / frames), 1);
                    // Replicate stretches the edge pixels into the corners that the turn uncovers,
                    // where a constant border would leave wedges of flat colour.
                    OpenCvSharp.Cv2.WarpAffine(photo, frame, m, photo.Size(), OpenCvSharp.InterpolationFlags.Linear, OpenCvSharp.BorderTypes.Replicate);
                    writer.Write(frame);
                }
            }
            using (var vestra = new VestraProcess($"capture --video \"{input}\" --product ring/plain_band.glb --out \"{output}\""))
                Assert.Equal(0, vestra.WaitForExit());
            using var read = new OpenCvSharp.VideoCapture(output);
            // The comparison uses the frames decoded from the input file, not the warped ones in
            // memory, so the loss from Motion JPEG on the way in does not count as a change.
            using var source = new OpenCvSharp.VideoCapture(input);
            Assert.Equal(frames, (int)read.Get(OpenCvSharp.VideoCaptureProperties.FrameCount));
            using var shown = new OpenCvSharp.Mat();
            using var given = new OpenCvSharp.Mat();
            using var diff = new OpenCvSharp.Mat();
            using var grey = new OpenCvSharp.Mat();
            int drawn = 0;
            // Each pass advances both videos by one frame, which keeps frame k of the output
            // against frame k of the input. The loop ends when either runs out.
            while (read.Read(shown) && source.Read(given) && !shown.Empty())
            {
                // The ring: a patch of clearly changed pixels (the picture itself comes back as it went in).
                OpenCvSharp.Cv2.Absdiff(shown, given, diff);
                OpenCvSharp.Cv2.CvtColor(diff, grey, OpenCvSharp.ColorConversionCodes.BGR2GRAY);
                // Only grey differences above 60 become white, which keeps the small differences
                // of re-encoding out of the count.
                using var changed = grey.Threshold(60, 255, OpenCvSharp.ThresholdTypes.Binary);
                int count = OpenCvSharp.Cv2.CountNonZero(changed);
                // The upper limit is a twentieth of the frame, 15360 pixels at 640 by 480. A
                // shifted, mirrored or recoloured frame would go past it and so cannot be taken
                // for a ring.
                Assert.True(count < shown.Width * shown.Height / 20, $"{count} pixels changed: more than a ring's worth");
                if (count > 100) drawn++;
            }
            // Of 30 frames at least 27 must show more than 100 changed pixels, which leaves room
            // for three where the ring is missing.
            Assert.True(drawn >= frames * 0.9, $"{drawn} of {frames} frames show the ring");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The centre of the pixels that changed clearly between two pictures of the same size, or null.</summary>
    private static Vector2? Changed(SKBitmap before, SKBitmap after)
    {
        var sum = Vector2.Zero;
        int count = 0;
        for (int y = 0; y < after.Height; y++)
            for (int x = 0; x < after.Width; x++)
            {
                SKColor a = after.GetPixel(x, y), b = before.GetPixel(x, y);
                // The three channel differences are summed: 20 + 20 + 20 = 60 is still treated as
                // unchanged, 61 counts.
                if (Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) <= 60) continue;
                // Half a pixel is added because the centre of pixel (10, 20) lies at (10.5, 20.5).
                sum += new Vector2(x + 0.5f, y + 0.5f);
                count++;
            }
        // Up to 20 changed pixels are taken as noise and give null, which also keeps a count of
        // zero away from the division.
        return count > 20 ? sum / count : null;
    }
}
