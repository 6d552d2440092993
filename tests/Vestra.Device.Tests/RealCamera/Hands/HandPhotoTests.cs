/*
 * Runs the hand locator on marked photos and measures the results in picture pixels. The first
 * test sends each photo and its variants through locating, pose estimation and record filling,
 * then projects the record back with RingOnPicture to compare it with the marks. The second
 * watches the palm detector's run count while a hand disappears and returns, and the third reads
 * the painted mask at marked points. OpenCV loads pictures as BGR, so each is converted to RGB
 * before the locator sees it.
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
/// The hand tracker on real photos against joints marked by hand: every photo as it is, turned by 20 degrees
/// either way, scaled by a half and by one and a half, and mirrored (the other hand). What is checked is the
/// record as the ring tracker writes it, turned back into the picture's pixels.
/// </summary>
public sealed class HandPhotoTests(ITestOutputHelper output)
{
    private static readonly string[] Variants = ["as is", "turned +20", "turned -20", "scaled 0.5", "scaled 1.5", "mirrored"];

    /// <summary>
    /// The default arm clones the picture because the caller disposes each variant after its pass,
    /// while the loaded photo is still needed for the variants that follow.
    /// </summary>
    private static MarkedHand Variant(MarkedHand photo, string variant) => variant switch
    {
        "turned +20" => photo.Turned(20),
        "turned -20" => photo.Turned(-20),
        "scaled 0.5" => photo.Scaled(0.5f),
        "scaled 1.5" => photo.Scaled(1.5f),
        "mirrored" => photo.Mirrored(),
        _ => photo with { Picture = photo.Picture.Clone() },
    };

    [HandPhotoFact]
    public void Every_ring_lands_between_its_finger_s_marked_joints_along_the_finger_on_the_right_hand()
    {
        using var locator = new HandLocator();
        // Misses are gathered and asserted once at the end, so one run lists the failing photos,
        // variants and fingers together.
        var failures = new List<string>();
        for (int p = 0; p < MarkedHand.Marks.Count; p++)
        {
            using var photo = MarkedHand.Load(p);
            foreach (var variant in Variants)
            {
                using var hand = Variant(photo, variant);
                using var rgb = new Mat();
                Cv2.CvtColor(hand.Picture, rgb, ColorConversionCodes.BGR2RGB);
                var fix = locator.LocateOnce(rgb);
                if (fix == null)
                {
                    failures.Add($"{hand.Name}: no hand found");
                    continue;
                }
                if (fix.Side != hand.Side) failures.Add($"{hand.Name}: a {fix.Side} hand, marked {hand.Side}");
                var optics = CameraOptics.Still(rgb.Width, rgb.Height);
                var record = new RingRecord();
                HandRecords.FillRing(record, HandPoseEstimator.Estimate(fix, optics), TrackerAxes.RingUnitMillimetres, [true, true, true, true, true], rgb.Width, rgb.Height);
                // Finger 0 is not measured here, though its ring is requested from FillRing like
                // the others.
                for (int f = 1; f < 5; f++)
                {
                    var (pixel, direction) = RingOnPicture(record, f, optics);
                    // The miss is a fraction of the finger's own width, which keeps one limit
                    // valid at every scale: 10 pixels on a 40 pixel finger is 0.25 and still
                    // passes.
                    float off = Vector2.Distance(pixel, hand.RingPoint(f)) / hand.Widths[f];
                    var marked = Vector2.Normalize(hand.Middles[f] - hand.Bases[f]);
                    // Rounding can push the dot product of two unit vectors just past 1, where
                    // Acos gives NaN. NaN > 10 is false, so without the clamp such a finger would
                    // pass unmeasured.
                    float angle = MathF.Acos(Math.Clamp(Vector2.Dot(direction, marked), -1, 1)) * 180 / MathF.PI;
                    output.WriteLine($"{hand.Name} finger {f}: ring {pixel:F0} marked {hand.RingPoint(f):F0}, {off:P0} of the width off, {angle:F1} deg off");
                    if (off > 0.25f) failures.Add($"{hand.Name} finger {f}: ring {off:P0} of the finger's width from the marked point");
                    if (angle > 10f) failures.Add($"{hand.Name} finger {f}: band {angle:F1} degrees off the finger");
                    if (!record.FingerDetected[f]) failures.Add($"{hand.Name} finger {f}: not marked found");
                }
                // The watch's frame: 12 o'clock towards the little finger's side of the wrist, on the hand it is.
                var watch = new WatchRecord();
                HandRecords.FillWatch(watch, HandPoseEstimator.Estimate(fix, optics), TrackerAxes.WatchUnitMillimetres);
                if (watch.IsLeft != (hand.Side == Subjects.HandSide.Left)) failures.Add($"{hand.Name}: the watch record's isLeft is {watch.IsLeft}");
                var wq = TrackerAxes.Rotation(new Quaternion(watch.RotationQuaternion[0], watch.RotationQuaternion[1], watch.RotationQuaternion[2], watch.RotationQuaternion[3]));
                var twelve = Vector3.Transform(Vector3.UnitY, wq);
                // The direction across the knuckles, from finger 1's base to finger 4's, stands
                // for the little finger's side of the wrist.
                var littleSide = Vector2.Normalize(hand.Bases[4] - hand.Bases[1]);
                // Y is negated because the rotated axis has y up and the picture has y down. The
                // limit of 0.7 on the cosine allows about 45 degrees either way.
                float towards = Vector2.Dot(Vector2.Normalize(new Vector2(twelve.X, -twelve.Y)), littleSide);
                if (towards < 0.7f) failures.Add($"{hand.Name}: the watch's 12 o'clock points {MathF.Acos(towards) * 180 / MathF.PI:F0} degrees off the little finger's side");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [HandPhotoFact]
    public void A_hand_that_leaves_the_picture_is_searched_for_again_and_found_when_it_comes_back()
    {
        using var locator = new HandLocator();
        using var photo = MarkedHand.Load(0);
        using var rgb = new Mat();
        Cv2.CvtColor(photo.Picture, rgb, ColorConversionCodes.BGR2RGB);
        using var wall = new Mat(rgb.Size(), MatType.CV_8UC3, new Scalar(190, 185, 175));
        // The first call has to search with the palm detector; the next four follow from the
        // previous result, so the count stays at 1.
        for (int i = 0; i < 5; i++) Assert.NotNull(locator.Track(rgb));
        Assert.Equal(1, locator.PalmRuns);
        Assert.True(locator.IsFollowing);
        // A plain picture loses the hand, and the same call already searches again, which takes
        // the count to 2. The following call starts with nothing to follow and needs a third run.
        Assert.Null(locator.Track(wall));
        Assert.False(locator.IsFollowing);
        Assert.Equal(2, locator.PalmRuns);
        var back = locator.Track(rgb);
        Assert.NotNull(back);
        Assert.Equal(3, locator.PalmRuns);
        Assert.True(Vector2.Distance(back!.Points[13], photo.Bases[3]) < photo.Widths[3], "the ring finger's base is found again where it was");
    }

    [HandPhotoFact]
    public void The_hand_mask_covers_every_finger_at_its_ring_and_leaves_the_background_clear()
    {
        using var locator = new HandLocator();
        using var painter = new HandMaskPainter();
        for (int p = 0; p < MarkedHand.Marks.Count; p++)
        {
            using var hand = MarkedHand.Load(p);
            using var rgb = new Mat();
            Cv2.CvtColor(hand.Picture, rgb, ColorConversionCodes.BGR2RGB);
            var fix = locator.LocateOnce(rgb) ?? throw new InvalidOperationException(hand.Name + ": no hand");
            // The mask is drawn at half the picture's size, so picture coordinates are halved
            // before they index it.
            int w = rgb.Width / 2, h = rgb.Height / 2;
            var mask = painter.Draw(fix, rgb.Width, w, h);
            // The mask is stored as the camera texture is: rows bottom-up, mirrored left to right.
            byte Alpha(Vector2 picture)
            {
                // In a mask 320 wide, picture x = 100 becomes column 320 - 1 - 50 = 269; rows are
                // flipped the same way.
                int x = w - 1 - (int)(picture.X / 2), y = h - 1 - (int)(picture.Y / 2);
                return mask[(y * w + x) * 4 + 3];
            }
            for (int f = 0; f < 5; f++)
            {
                Assert.True(Alpha(hand.RingPoint(f)) == 255, $"{hand.Name}: finger {f}'s ring point is under the mask");
            }
            // These two points, 4 pixels in from the right-hand corners, must be background in
            // every marked photo; a new photo whose hand reaches them would fail here.
            Assert.Equal(0, Alpha(new Vector2(rgb.Width - 4, 4)));
            Assert.Equal(0, Alpha(new Vector2(rgb.Width - 4, rgb.Height - 4)));
            int covered = 0;
            for (int i = 3; i < mask.Length; i += 4) if (mask[i] > 127) covered++;
            output.WriteLine($"{hand.Name}: the mask covers {covered * 100.0 / (w * h):F0} % of the picture");
            // The bounds catch a mask that is nearly empty or floods the picture: for 320 by 240
            // they are 15360 and 57600 pixels.
            Assert.InRange(covered, w * h / 5, w * h * 3 / 4);
        }
    }

    /// <summary>Where the record puts finger <paramref name="f"/>'s ring on the picture (pixels from the top-left), and the finger's direction there.</summary>
    internal static (Vector2 Pixel, Vector2 Direction) RingOnPicture(RingRecord record, int f, CameraOptics optics)
    {
        // Translations are packed three to a finger and quaternions four, so finger 2 reads
        // elements 6 to 8 and 8 to 11.
        var t = new Vector3(record.Translation[3 * f], record.Translation[3 * f + 1], record.Translation[3 * f + 2]);
        var camera = TrackerAxes.CameraPoint(t, TrackerAxes.RingUnitMillimetres);
        var q = TrackerAxes.Rotation(new Quaternion(record.RotationQuaternion[4 * f], record.RotationQuaternion[4 * f + 1], record.RotationQuaternion[4 * f + 2], record.RotationQuaternion[4 * f + 3]));
        var along = Vector3.Transform(Vector3.UnitY, q);
        // The direction is taken between two projected points, so it includes perspective and has
        // the picture's downward y. It needs a finger that does not point straight along the line
        // of sight, where both points would share a pixel and normalising would give NaN.
        var tip = optics.ToPixel(camera + along * 10);
        var pixel = optics.ToPixel(camera);
        return (pixel, Vector2.Normalize(tip - pixel));
    }
}
