using System.Numerics;
using Vestra.Device.Optics;
using Vestra.Device.Records;
using Vestra.Device.Scenarios;
using Vestra.Device.Subjects;
using Vestra.Device.Tracking;
using Vestra.Engine.Mathematics;

namespace Vestra.Device.Tests;

/// <summary>
/// The tracker's numbers, adjusted the way the face and hand plugins adjust them, must give the engine's
/// convention: the ground truth's rotations, and positions that project through the components' own
/// frustums onto the pixels the subject occupies in the camera picture.
/// </summary>
public class TrackerAxesTests
{
    private const int W = 720, H = 1280;
    private static readonly CameraOptics Optics = CameraOptics.Live(W, H);

    public static TheoryData<float, float, float, float, float> FacePoses => new()
    {
        { 0, 0, 450, 0, 0 },
        { 30, -20, 380, 25, 0 },
        { -40, 15, 560, -60, 10 },
        { 10, 30, 300, 5, -15 },
    };

    // The face plugins' coordinate adjustment, as listed for the earring plugin.
    private static void AdjustFace(FaceRecord r)
    {
        r.LeftEarring[1] = 1 - r.LeftEarring[1];
        r.RightEarring[1] = 1 - r.RightEarring[1];
        float e0 = r.RotationEuler[0], e1 = r.RotationEuler[1];
        r.RotationEuler[0] = -e1;
        r.RotationEuler[1] = e0;
        r.RotationEuler[2] = -r.RotationEuler[2];
        r.RotationQuaternion[0] = -r.RotationQuaternion[0];
        r.RotationQuaternion[2] = -r.RotationQuaternion[2];
        r.Translation[1] = -r.Translation[1];
        r.LeftEarringTranslation[1] = -r.LeftEarringTranslation[1];
        r.RightEarringTranslation[1] = -r.RightEarringTranslation[1];
    }

    private static Vector3 V(float[] a, int i = 0) => new(a[i], a[i + 1], a[i + 2]);
    private static Quaternion Q(float[] a, int i = 0) => new(a[i], a[i + 1], a[i + 2], a[i + 3]);

    private static Matrix4x4 Frustum(float w, float h, float scale, float near, float far)
    {
        float d = 2.5f * MathF.Sqrt(w * w + h * h);
        float right = w * scale * 0.5f / d, top = h * scale * 0.5f / d;
        return Maths.Frustum(-right, right, -top, top, near, far);
    }

    private static Vector3 Project(Matrix4x4 p, Vector3 world) => Maths.WorldToViewportPoint(p, Vector3.Zero, Quaternion.Identity, world);

    private static void Near(Quaternion expected, Quaternion actual)
    {
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"{expected} vs {actual}");
    }

    [Theory, MemberData(nameof(FacePoses))]
    public void Adjusted_face_record_matches_the_ground_truth(float yaw, float pitch, float depth, float x, float roll)
    {
        var truth = FaceTruth.Of(new SubjectPose(new Vector3(x, -10, depth), yaw, pitch, roll), Optics);
        var r = new FaceRecord();
        SimulatedTracker.FillFace(r, truth, TrackerAxes.FaceUnitMillimetres);
        AdjustFace(r);

        Near(truth.Rotation, Q(r.RotationQuaternion));
        var euler = TrackerAxes.SignedEuler(truth.Rotation);
        Assert.Equal(euler.X, r.RotationEuler[0], 3);
        Assert.Equal(euler.Y, r.RotationEuler[1], 3);
        Assert.Equal(euler.Z, r.RotationEuler[2], 3);
        Assert.Equal(yaw, r.RotationEuler[1], 3);

        // Eyewear: the head position through the eyewear frustum (near 100, far 800) lands on the frame's centre.
        var eyewear = Frustum(W, H, 100, 100, 800);
        var onScreen = Project(eyewear, V(r.Translation));
        Assert.Equal(truth.FrameFrontCentre.Viewport.X, onScreen.X, 4);
        Assert.Equal(truth.FrameFrontCentre.Viewport.Y, onScreen.Y, 4);

        // Earrings: scene units after the component's conversion, ear placed from its viewport point and the
        // depth of head position + rotated offset, lands on the true ear (10 scene units per metre).
        float a = r.AlgoUnit2Meter, s = a / 10f, k = 3f * a / 10f;
        var t = V(r.Translation);
        t.Z /= 3f;
        t /= s;
        var offset = V(r.LeftEarringTranslation) / s;
        float earDepth = (t + Vector3.Transform(offset, Q(r.RotationQuaternion))).Z;
        float near = 150 / k, far = 800 / k;
        float dd = 2.5f * MathF.Sqrt(W * W + H * H);
        float right = near * W * 0.5f / dd * 3f, top = near * H * 0.5f / dd * 3f;
        var earring = Maths.Frustum(-right, right, -top, top, near, far);
        var ear = Maths.ViewportToWorldPoint(earring, Vector3.Zero, Quaternion.Identity, new Vector3(r.LeftEarring[0], r.LeftEarring[1], earDepth));
        Assert.True(Vector3.Distance(truth.LeftEar.World / 100f, ear) < 1e-3f, $"{truth.LeftEar.World / 100f} vs {ear}");
    }

    [Fact]
    public void Eyewear_anchors_through_the_3d_model_path_land_on_the_frame_corners()
    {
        var truth = FaceTruth.Of(new SubjectPose(new Vector3(20, 5, 420), 0, 0, 12), Optics);
        var r = new FaceRecord();
        SimulatedTracker.FillFace(r, truth, TrackerAxes.FaceUnitMillimetres);
        AdjustFace(r);
        // The render turns the model to face the camera (forward -z), puts it at the head pose and the
        // container at the converted point (x, -y, -z).
        var model = Quaternion.Normalize(Q(r.RotationQuaternion) * Maths.LookRotation(new Vector3(0, 0, -1)));
        var eyewear = Frustum(W, H, 100, 100, 800);
        for (int i = 0; i < 4; i++)
        {
            var p = V(r.EyewearAnchors, 3 * i);
            var world = V(r.Translation) + Vector3.Transform(new Vector3(p.X, -p.Y, -p.Z), model);
            var v = Project(eyewear, world);
            Assert.Equal(truth.EyewearAnchors[i].Viewport.X, v.X, 4);
            Assert.Equal(truth.EyewearAnchors[i].Viewport.Y, v.Y, 4);
        }
        // Corner 0 is the top-left of the front as the camera sees it.
        Assert.True(truth.EyewearAnchors[0].Viewport.X < truth.EyewearAnchors[1].Viewport.X);
        Assert.True(truth.EyewearAnchors[0].Viewport.Y > truth.EyewearAnchors[3].Viewport.Y);
        // The x extent of the anchors is the frame's width in tracker units.
        float minX = float.MaxValue, maxX = float.MinValue;
        for (int i = 0; i < 12; i++) { minX = Math.Min(minX, r.EyewearAnchors[3 * i]); maxX = Math.Max(maxX, r.EyewearAnchors[3 * i]); }
        Assert.Equal(FaceModel.FrameWidth / TrackerAxes.FaceUnitMillimetres, maxX - minX, 3);
    }

    [Theory]
    [InlineData(HandSide.Left, 0f, 0f), InlineData(HandSide.Right, 35f, -20f), InlineData(HandSide.Left, -50f, 25f)]
    public void Adjusted_hand_records_match_the_ground_truth(HandSide side, float yaw, float pitch)
    {
        var truth = HandTruth.Of(new SubjectPose(new Vector3(15, -10, 220), yaw, pitch, 10), side, Optics);
        var ring = new RingRecord();
        SimulatedTracker.FillRing(ring, truth, TrackerAxes.RingUnitMillimetres, [true, true, true, true, true]);
        var watch = new WatchRecord();
        SimulatedTracker.FillWatch(watch, truth, TrackerAxes.WatchUnitMillimetres);
        // The hand plugins' adjustment: Euler [0] and [2], quaternion [0] and [2], translation [1] negated.
        void Adjust(float[] e, float[] q, float[] t, int f)
        {
            e[3 * f] = -e[3 * f]; e[3 * f + 2] = -e[3 * f + 2];
            q[4 * f] = -q[4 * f]; q[4 * f + 2] = -q[4 * f + 2];
            t[3 * f + 1] = -t[3 * f + 1];
        }
        var ringFrustum = Frustum(W, H, 33, 33, 300);
        for (int f = 0; f < 5; f++)
        {
            Adjust(ring.RotationEuler, ring.RotationQuaternion, ring.Translation, f);
            Near(truth.FingerRotations[f], Q(ring.RotationQuaternion, 4 * f));
            var e = TrackerAxes.SignedEuler(truth.FingerRotations[f]);
            Assert.Equal(e, V(ring.RotationEuler, 3 * f));
            var v = Project(ringFrustum, V(ring.Translation, 3 * f));
            Assert.Equal(truth.Rings[f].Viewport.X, v.X, 4);
            Assert.Equal(truth.Rings[f].Viewport.Y, v.Y, 4);
        }
        Adjust(watch.RotationEuler, watch.RotationQuaternion, watch.Translation, 0);
        Near(truth.WristRotation, Q(watch.RotationQuaternion));
        var wv = Project(Frustum(W, H, 9, 9, 166), V(watch.Translation));
        Assert.Equal(truth.Wrist.Viewport.X, wv.X, 4);
        Assert.Equal(truth.Wrist.Viewport.Y, wv.Y, 4);
        Assert.Equal(side == HandSide.Left, watch.IsLeft);
    }

    [Theory]
    // kind, nearest and farthest natural distance (mm), the component's band before detection settles
    [InlineData(TrackerKind.Face, 300, 600, 170, 730)] // eyewear: near 100, far 800
    [InlineData(TrackerKind.Face, 300, 600, 215, 735)] // earrings, in tracker units
    [InlineData(TrackerKind.Ring, 150, 300, 59.7, 273.3)]
    [InlineData(TrackerKind.Watch, 150, 300, 24.7, 150.3)]
    public void Natural_distances_fall_well_inside_the_depth_bands(TrackerKind kind, float nearMm, float farMm, double low, double high)
    {
        float u = TrackerAxes.UnitMillimetres(kind);
        float zNear = TrackerAxes.Position(new Vector3(0, 0, nearMm), u).Z, zFar = TrackerAxes.Position(new Vector3(0, 0, farMm), u).Z;
        double margin = (high - low) * 0.05;
        Assert.InRange(zNear, low + margin, high - margin);
        Assert.InRange(zFar, low + margin, high - margin);
    }

    [Fact]
    public void A_frame_of_true_size_at_the_tracked_depth_covers_the_pixels_of_the_real_frame()
    {
        // A frame of 136 mm at 450 mm through the real lens, against the eyewear frustum at the tracked depth.
        var truth = FaceTruth.Of(Scenario.FaceRest, Optics);
        float trueWidth = truth.FrameWidthPixels(W, H);
        Assert.Equal(Optics.FocalPixels * FaceModel.FrameWidth / 450f, trueWidth, 1);
        float z = TrackerAxes.Position(truth.FrameFrontCentre.World, TrackerAxes.FaceUnitMillimetres).Z;
        float halfWidthUnits = FaceModel.FrameWidth / TrackerAxes.FaceUnitMillimetres / 2;
        var eyewear = Frustum(W, H, 100, 100, 800);
        var left = Project(eyewear, new Vector3(-halfWidthUnits, 0, z));
        var right = Project(eyewear, new Vector3(halfWidthUnits, 0, z));
        Assert.Equal(trueWidth, (right.X - left.X) * W, 1);
    }
}
