/*
 * Tests face tracking on photos with known pupil positions. A test scales, turns or places a
 * marked picture, passes it to FaceMeshTracker, and compares the eyes or pose found with what the
 * same transform predicts. A tracker keeps the face it follows between calls, so a test reuses one
 * where that memory matters and makes a new one where pictures must not influence each other. The
 * two attributes skip these tests when the models or photos are unavailable.
 */
using System.Numerics;
using OpenCvSharp;
using Vestra.Device.Optics;
using Vestra.Device.RealCamera.Face;
using Vestra.Device.RealCamera.Models;
using Vestra.Testing.RealCamera;

namespace Vestra.Device.Tests.RealCamera;

/// <summary>A fact on real faces: skipped, with the reason, when the face models or the photos cannot be had.</summary>
public sealed class RealFaceFactAttribute : FactAttribute
{
    public RealFaceFactAttribute()
    {
        // The pattern matches any non-null reason. It is decided when the attribute is
        // constructed, before a test body tries to load a model or photo.
        if (FacePhotos.Unavailable is { } reason) Skip = "Needs the face models and photos of real faces: " + reason;
    }
}

/// <summary>A theory on real faces: skipped, with the reason, when the face models or the photos cannot be had.</summary>
public sealed class RealFaceTheoryAttribute : TheoryAttribute
{
    public RealFaceTheoryAttribute()
    {
        if (FacePhotos.Unavailable is { } reason) Skip = "Needs the face models and photos of real faces: " + reason;
    }
}

public sealed class FaceMeshTrackerTests
{
    [RealFaceFact]
    public void The_canonical_mesh_reads_with_its_eye_distance_face_edges_and_triangles()
    {
        var mesh = CanonicalFaceMesh.Load();
        Assert.Equal(CanonicalFaceMesh.PointCount, mesh.Points.Count);
        Assert.Equal(2694, mesh.Triangles.Count);
        Assert.InRange(FacePoseSolver.EyeDistance(mesh), 6.28f, 6.33f);
        // The edges mirror each other in X, with the left one on the negative side; the comparison
        // is to two decimals, in the mesh's own units.
        Assert.Equal(-7.66f, mesh.Points[FacePoseSolver.LeftEdge].X, 2);
        Assert.Equal(7.66f, mesh.Points[FacePoseSolver.RightEdge].X, 2);
        Assert.Equal(-2.44f, mesh.Points[FacePoseSolver.LeftEdge].Z, 2);
        Assert.NotEmpty(mesh.FitWeights);
    }

    [RealFaceFact]
    public void A_cut_or_damaged_mesh_file_is_refused_with_a_reason()
    {
        var bytes = File.ReadAllBytes(ModelFolder.Require(CanonicalFaceMesh.FileName));
        // Assert.Throws accepts this exact exception type only, so an index or overflow error
        // escaping from the parser would fail the test. The inputs are the real file cut at half
        // its length, three stray bytes, and nothing.
        Assert.Throws<InvalidDataException>(() => CanonicalFaceMesh.Parse(bytes.AsSpan(0, bytes.Length / 2)));
        Assert.Throws<InvalidDataException>(() => CanonicalFaceMesh.Parse([0x0a, 0x05, 0x1d]));
        Assert.Throws<InvalidDataException>(() => CanonicalFaceMesh.Parse([]));
    }

    [RealFaceFact]
    public void A_picture_without_a_face_gives_none_and_a_face_is_found_in_the_next()
    {
        using var tracker = new FaceMeshTracker();
        using var coffee = Cv2.ImRead(FacePhotos.Coffee);
        // The same tracker goes on to the next picture, so a miss must return null and leave it
        // able to find a face later.
        Assert.Null(tracker.Track(coffee, CameraOptics.Live(coffee.Width, coffee.Height)));
        var marked = MarkedFaces.All[1];
        using var face = marked.Picture();
        var found = tracker.Track(face, CameraOptics.Live(face.Width, face.Height));
        Assert.NotNull(found);
        // The tolerance is a tenth of the marked eye distance, so it follows the size of the face
        // and not that of the picture.
        Assert.True(Vector2.Distance(found.EyeMidpoint, marked.PupilMidpoint) < 0.1f * marked.EyeDistance);
    }

    /// <summary>Two marked faces side by side on one picture, the first at <paramref name="first"/> of its size and the other at <paramref name="second"/>.</summary>
    private static Mat Pair(float first, float second, out Vector2 firstEyes, out Vector2 secondEyes)
    {
        // Each face gets a 512 pixel square half of the canvas. The caller disposes the returned
        // Mat.
        var canvas = new Mat(512, 1024, MatType.CV_8UC3, new Scalar(100, 100, 100));
        var faces = new[] { (MarkedFaces.All[2], first, 0), (MarkedFaces.All[1], second, 512) };
        var eyes = new Vector2[2];
        for (int i = 0; i < 2; i++)
        {
            var (face, scale, left) = faces[i];
            using var picture = face.Picture();
            int side = (int)(512 * scale);
            using var small = new Mat();
            Cv2.Resize(picture, small, new Size(side, side), 0, 0, InterpolationFlags.Area);
            // Centres the scaled picture in its half. At scale 0.9 the side is 460, so top is 26
            // and the first face starts at x 26; at 0.6 the side is 307, and the second starts at
            // 512 + 102 = 614.
            int top = (512 - side) / 2, x = left + (512 - side) / 2;
            // The inner Mat is a view on the canvas's pixels, so the copy lands in the canvas. The
            // rectangle must match the small picture's size, or CopyTo would allocate a new buffer
            // and leave the canvas unchanged.
            small.CopyTo(new Mat(canvas, new Rect(x, top, side, side)));
            // Scale first, then shift: the marks are in the unscaled picture's pixels, the offset
            // in the canvas's.
            eyes[i] = face.PupilMidpoint * scale + new Vector2(x, top);
        }
        (firstEyes, secondEyes) = (eyes[0], eyes[1]);
        return canvas;
    }

    [RealFaceFact]
    public void Of_two_faces_the_largest_is_taken_and_held_while_the_other_grows_past_it()
    {
        using var tracker = new FaceMeshTracker();
        using (var start = Pair(0.9f, 0.6f, out var big, out _))
        {
            var first = tracker.Track(start, CameraOptics.Live(1024, 512));
            Assert.NotNull(first);
            Assert.True(Vector2.Distance(first.EyeMidpoint, big) < 20, $"the larger face is taken: {first.EyeMidpoint} vs {big}");
        }
        // The other face grows larger over the frames: the one followed stays the one followed.
        for (float s = 0.6f; s <= 1.0f; s += 0.1f)
        {
            using var frame = Pair(0.9f, s, out var held, out _);
            var next = tracker.Track(frame, CameraOptics.Live(1024, 512));
            Assert.NotNull(next);
            Assert.True(Vector2.Distance(next.EyeMidpoint, held) < 20, $"with the other face at {s:F1}: {next.EyeMidpoint} vs {held}");
        }
        // One detector run over all the frames shows that the face was followed from frame to
        // frame and not searched for again.
        Assert.Equal(1, tracker.DetectorRuns);
    }

    [RealFaceFact]
    public void The_pose_turns_with_the_picture_and_the_depth_follows_the_face_size()
    {
        var marked = MarkedFaces.All[2];
        using var picture = marked.Picture();
        // All three pictures share these optics, so a difference in depth can come only from the
        // face's size in the picture.
        var optics = CameraOptics.Live(512, 512);
        SubjectPoseOf(picture, 0, 1, out var level);
        SubjectPoseOf(picture, 15, 1, out var turned);
        SubjectPoseOf(picture, 0, 0.5f, out var small);
        // Turned counter-clockwise as seen: the head's roll grows by the turn.
        Assert.Equal(15f, Signed(turned.Roll - level.Roll), 1.5f);
        // Half the size in the picture means twice the distance, so the ratio should be near 2.
        Assert.InRange(small.Position.Z / level.Position.Z, 1.8f, 2.2f);

        void SubjectPoseOf(Mat photo, float degrees, float scale, out Vestra.Device.Scenarios.SubjectPose pose)
        {
            // A new tracker for each picture, so no pose carries over from the one before.
            using var tracker = new FaceMeshTracker();
            // Turning and scaling about the pupil midpoint keeps the eyes in place, so only roll
            // and size change.
            using var m = Cv2.GetRotationMatrix2D(new Point2f(marked.PupilMidpoint.X, marked.PupilMidpoint.Y), degrees, scale);
            using var moved = new Mat();
            Cv2.WarpAffine(photo, moved, m, new Size(512, 512), InterpolationFlags.Linear, BorderTypes.Constant, new Scalar(128, 128, 128));
            pose = (tracker.Track(moved, optics, settle: 2) ?? throw new Xunit.Sdk.XunitException("no face")).Pose;
        }
    }

    /// <summary>
    /// Wraps a difference of angles to the range -180 to 180, so that crossing the full turn does
    /// no harm: -345 rounds to -1 turn and gives 15, and 350 gives -10.
    /// </summary>
    private static float Signed(float degrees) => degrees - 360 * MathF.Round(degrees / 360);
}

/// <summary>
/// Places one marked photo at several sizes and positions in a camera-sized picture, to cover the
/// tracker's range from small faces near a corner to one that fills the height.
/// </summary>
public sealed class SmallFaceTests
{
    public static TheoryData<float, float, float> Places => new()
    {
        // face width in a 1280 x 720 picture, and where its centre is (fractions of the picture)
        { 80, 0.5f, 0.5f },
        { 90, 0.12f, 0.2f },
        { 100, 0.85f, 0.8f },
        { 700, 0.5f, 0.5f },
    };

    [RealFaceTheory]
    [MemberData(nameof(Places))]
    public void A_face_from_80_pixels_wide_to_the_whole_picture_is_found_anywhere_in_a_camera_picture(float faceWidth, float fx, float fy)
    {
        var marked = MarkedFaces.All[1];
        using var photo = marked.Picture();
        // The marked face is about 180 px wide in its own 512 px picture.
        float scale = faceWidth / 180f;
        var centre = new Vector2(fx * 1280, fy * 720);
        using var m = Cv2.GetRotationMatrix2D(new Point2f(marked.PupilMidpoint.X, marked.PupilMidpoint.Y), 0, scale);
        // The matrix so far keeps the pupil midpoint fixed, so adding the difference to its last
        // column moves that point onto the wanted centre. For 0.12 and 0.2 that is (153.6, 144).
        // OpenCV returns this matrix in doubles, hence the element type.
        m.Set(0, 2, m.At<double>(0, 2) + centre.X - marked.PupilMidpoint.X);
        m.Set(1, 2, m.At<double>(1, 2) + centre.Y - marked.PupilMidpoint.Y);
        using var picture = new Mat();
        Cv2.WarpAffine(photo, picture, m, new Size(1280, 720), InterpolationFlags.Area, BorderTypes.Constant, new Scalar(120, 110, 100));
        using var tracker = new FaceMeshTracker();
        var face = tracker.Track(picture, CameraOptics.Live(1280, 720), settle: 1);
        Assert.NotNull(face);
        // The marked eye distance at the new scale is the measure for both checks: 15 percent of
        // it for position, and the same share either way for size.
        float eyes = marked.EyeDistance * scale;
        Assert.True(Vector2.Distance(face.EyeMidpoint, centre) < 0.15f * eyes, $"eyes at {face.EyeMidpoint}, marked at {centre}");
        Assert.InRange(face.EyeDistance / eyes, 0.85f, 1.15f);
    }
}
