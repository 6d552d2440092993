using System.Numerics;
using Vestra.Device.Optics;
using Vestra.Device.RealCamera;
using Vestra.Device.Scenarios;
using Vestra.Device.Subjects;

namespace Vestra.Device.Tests.RealCamera;

/// <summary>
/// The head model posed from eyes found in a picture: its eyes land back on them, the depth follows the eye
/// distance, and the roll turns the same way as the eye line (the picture's y runs down, the engine's up).
/// </summary>
public sealed class FacePoseEstimatorTests
{
    private static readonly CameraOptics Optics = CameraOptics.Live(640, 480);

    /// <summary>What a locator would report for the head model at a pose: its eyes' pixels and a box centred on them.</summary>
    private static FaceFix Seen(SubjectPose pose)
    {
        var truth = FaceTruth.Of(pose, Optics);
        Vector2 Pixel(Vector3 head) => Optics.ToPixel(truth.ToCamera(head));
        var l = Pixel(FaceModel.LeftEye);
        var r = Pixel(FaceModel.RightEye);
        float width = Vector2.Distance(l, r) / (2 * FaceFix.EyeSpreadInBox);
        var mid = (l + r) / 2;
        var box = new PixelBox(mid.X - width / 2, mid.Y - FaceFix.EyeRowInBox * width, width, width);
        return new FaceFix(box, l, r, EyesFound: true);
    }

    [Theory]
    [InlineData(0, 0, 450, 0)]
    [InlineData(40, -30, 380, 12)]
    [InlineData(-60, 25, 600, -20)]
    public void A_face_seen_at_a_pose_is_estimated_back_at_it(float x, float y, float depth, float roll)
    {
        var pose = new SubjectPose(new Vector3(x, y, depth), 0, 0, roll);
        var fix = Seen(pose);
        var estimate = FacePoseEstimator.Estimate(fix, Optics);

        Assert.Equal(roll, estimate.Roll, 0.5f);
        // The model's eyes land on the eyes seen (off the optical axis a little aside: the frame front, not the
        // eyes, is put on their line of sight).
        var back = Seen(estimate);
        float near = 0.04f * fix.EyeDistance;
        Assert.True(Vector2.Distance(back.LeftEye, fix.LeftEye) < near, $"left eye {back.LeftEye} vs {fix.LeftEye}");
        Assert.True(Vector2.Distance(back.RightEye, fix.RightEye) < near, $"right eye {back.RightEye} vs {fix.RightEye}");
        // The frame front sits in front of the eyes, on their line of sight.
        var front = FaceTruth.Of(estimate, Optics).FrameFrontCentre;
        Assert.True(Vector2.Distance(Optics.ToPixel(front.World), fix.EyeMidpoint) < 0.5f);
        Assert.Equal(depth, front.World.Z, depth * 0.01f);
    }

    [Fact]
    public void Eyes_off_the_box_middle_read_as_a_turn_and_eyes_placed_from_the_box_as_none()
    {
        var straight = Seen(SubjectPose.At(0, 0, 450));
        var shifted = straight with { LeftEye = straight.LeftEye + new Vector2(20, 0), RightEye = straight.RightEye + new Vector2(20, 0) };
        float yaw = FacePoseEstimator.Estimate(shifted, Optics).Yaw;
        Assert.InRange(MathF.Abs(yaw), 5, 40);

        var fromBox = FacePoseEstimator.Estimate(FaceFix.FromBox(straight.Box), Optics);
        Assert.Equal(0, fromBox.Yaw);
        Assert.Equal(0, fromBox.Pitch);
        Assert.Equal(0, fromBox.Roll);
    }
}
