/*
 * Builds a short video by warping one marked photo with a known matrix per frame, then plays it
 * through the hand feed. Each matrix is kept and applied to the photo's marks, which gives the
 * expected ring position in every frame without marking any by hand. The worst miss per finger is
 * judged after the last frame, together with the number of palm detections.
 */
using System.Numerics;
using OpenCvSharp;
using Vestra.Device.Optics;
using Vestra.Device.RealCamera.Hands;
using Vestra.Device.Records;
using Vestra.Device.Tracking;
using Vestra.Testing.RealCamera;
using Xunit.Abstractions;

namespace Vestra.Device.Tests.RealCamera.Hands;

/// <summary>
/// The hand feed on a video of a real hand moving (made from a photo: swaying, turning and coming nearer),
/// frame by frame as a paced source delivers it: the landmark model follows the hand from the region of the
/// previous frame, and every frame's rings stay on their marked fingers.
/// </summary>
public sealed class HandVideoTests(ITestOutputHelper output)
{
    private const int Frames = 60;

    [HandPhotoFact]
    public void The_rings_follow_a_moving_hand_frame_by_frame_and_the_palm_detector_runs_once()
    {
        using var photo = MarkedHand.Load(0);
        var maps = new List<double[,]>();
        string video = Path.Combine(Path.GetTempPath(), "vestra-hand-video-" + Guid.NewGuid().ToString("N") + ".avi");
        try
        {
            // The writer's own block closes the video before the feed opens it; otherwise the end
            // of the file might not be written yet.
            using (var writer = new VideoWriter(video, FourCC.MJPG, 30, photo.Picture.Size()))
            using (var moved = new Mat())
            {
                for (int k = 0; k < Frames; k++)
                {
                    double t = 2 * Math.PI * k / Frames;
                    // One cycle spans the video: frame 0 is unturned at scale 0.85, frame 15 is
                    // turned 12 degrees at about 0.96, and frame 30 is unturned again at 1.0.
                    using var m = Cv2.GetRotationMatrix2D(new Point2f(320, 240), 12 * Math.Sin(t), 0.85 + 0.15 * Math.Sin(t / 2));
                    m.Set(0, 2, m.At<double>(0, 2) + 30 * Math.Sin(t));
                    m.Set(1, 2, m.At<double>(1, 2) + 20 * Math.Cos(t) - 20);
                    // The matrix is disposed at the end of each pass, so its values are copied out
                    // for the comparison later.
                    var a = new double[2, 3];
                    for (int r = 0; r < 2; r++)
                        for (int c = 0; c < 3; c++) a[r, c] = m.At<double>(r, c);
                    maps.Add(a);
                    // WarpAffine takes this matrix as the map from source to result, which is why
                    // the same numbers carry the marks into the frame below.
                    Cv2.WarpAffine(photo.Picture, moved, m, photo.Picture.Size(), InterpolationFlags.Linear, BorderTypes.Replicate);
                    writer.Write(moved);
                }
            }
            using var feed = new RealHandFeed(Vestra.Device.RealCamera.FrameSource.OpenVideo(video));
            var optics = CameraOptics.Live(feed.Width, feed.Height);
            var worst = new float[5];
            for (int k = 0; k < Frames; k++)
            {
                feed.Want(k);
                // Waiting after each request makes the feed track every frame in order, so the
                // index must equal k.
                Assert.True(feed.WaitCaughtUp(TimeSpan.FromSeconds(30)), $"frame {k} was read and tracked");
                var detection = feed.Detection!;
                Assert.Equal(k, detection.Index);
                var fix = detection.Hand ?? throw new InvalidOperationException($"frame {k}: no hand");
                var record = new RingRecord();
                HandRecords.FillRing(record, HandPoseEstimator.Estimate(fix, optics), TrackerAxes.RingUnitMillimetres, [true, true, true, true, true], feed.Width, feed.Height);
                var a = maps[k];
                // The first row of a rotation with scale s is (s cos, s sin), so its length is s.
                // It sizes the finger's width to this frame.
                float scale = (float)Math.Sqrt(a[0, 0] * a[0, 0] + a[0, 1] * a[0, 1]);
                for (int f = 1; f < 5; f++)
                {
                    var p = photo.RingPoint(f);
                    var marked = new Vector2((float)(a[0, 0] * p.X + a[0, 1] * p.Y + a[0, 2]), (float)(a[1, 0] * p.X + a[1, 1] * p.Y + a[1, 2]));
                    var (pixel, _) = HandPhotoTests.RingOnPicture(record, f, optics);
                    worst[f] = Math.Max(worst[f], Vector2.Distance(pixel, marked) / (photo.Widths[f] * scale));
                }
            }
            output.WriteLine($"worst ring offsets over {Frames} frames, in finger widths: {string.Join(", ", worst.Skip(1).Select(w => w.ToString("P0")))}; palm detections {feed.PalmRuns}");
            for (int f = 1; f < 5; f++) Assert.True(worst[f] <= 0.35f, $"finger {f}: a ring came {worst[f]:P0} of the finger's width from its marked point");
            // A single run means the hand was never lost and searched for again.
            Assert.Equal(1, feed.PalmRuns);
        }
        finally
        {
            // The feed is declared inside the try block, so it is disposed before the file is
            // deleted.
            File.Delete(video);
        }
    }
}
