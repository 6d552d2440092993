using System.Numerics;
using OpenCvSharp;
using Vestra.Device.Optics;
using Vestra.Device.RealCamera.Models;

namespace Vestra.Device.RealCamera.Face;

/// <summary>
/// Follows one face through a run of pictures: the detector acquires the largest face, then the landmark
/// model runs on each picture in a region taken from the previous picture's mesh (so the face is held, never
/// swapped for another), and the detector looks again when the model's face flag drops. The mesh's pose is
/// fitted against the canonical face. Not thread-safe: one per worker.
/// </summary>
public sealed class FaceMeshTracker : IDisposable
{
    /// <summary>Below this face-presence probability the mesh is taken as lost.</summary>
    public const float MinPresence = 0.5f;

    /// <summary>The region around a mesh or a detected box, as a multiple of its size.</summary>
    private const float RegionScale = 1.5f;

    public static readonly string[] ModelFiles = [FaceDetector.FileName, FaceLandmarker.FileName, CanonicalFaceMesh.FileName];

    private readonly FaceDetector _detector;
    private readonly FaceLandmarker _landmarker;
    private readonly FacePoseSolver _solver;
    private readonly PupilFinder _pupils = new();
    private readonly Vector2[] _points = new Vector2[FaceLandmarker.PointCount];
    private FaceCrop? _region;

    public FaceMeshTracker()
    {
        var mesh = CanonicalFaceMesh.Load();
        _solver = new FacePoseSolver(mesh);
        _detector = new FaceDetector();
        try
        {
            _landmarker = new FaceLandmarker();
        }
        catch
        {
            _detector.Dispose();
            throw;
        }
    }

    /// <summary>Detections run so far (each acquisition or re-acquisition).</summary>
    public long DetectorRuns { get; private set; }

    /// <summary>Forgets the face followed; the next picture is searched afresh.</summary>
    public void Reset()
    {
        _region = null;
        _solver.Reset();
    }

    /// <summary>
    /// The face in the next picture of the run (BGR, as the camera saw it), or null when there is none.
    /// <paramref name="settle"/> refines a fresh acquisition by running the landmark model again on its own
    /// region (for a still picture, which is searched only once).
    /// </summary>
    public TrackedFace? Track(Mat bgr, CameraOptics optics, int settle = 0)
    {
        if (_region is { } held && Landmarks(bgr, held) is { } followed) return Finish(bgr, followed, optics);
        _region = null;
        _solver.Reset();
        DetectorRuns++;
        // The largest face whose mesh the landmark model confirms (a box on a face too turned or hidden gives none).
        foreach (var face in _detector.Detect(bgr))
        {
            FaceCrop? region = FromDetection(face);
            for (int i = 0; i <= settle && region != null; i++) region = Landmarks(bgr, region.Value);
            if (region != null) return Finish(bgr, region.Value, optics);
        }
        return null;
    }

    /// <summary>Runs the landmark model on a region; the region for the next picture, or null when no face is there.</summary>
    private FaceCrop? Landmarks(Mat bgr, FaceCrop region)
    {
        if (_landmarker.Run(bgr, region, _points) < MinPresence) return null;
        return FromMesh(_points);
    }

    private TrackedFace? Finish(Mat bgr, FaceCrop next, CameraOptics optics)
    {
        _region = next;
        var points = (Vector2[])_points.Clone();
        var left = _pupils.Find(bgr, points, FacePoseSolver.LeftEyeRing);
        var right = _pupils.Find(bgr, points, FacePoseSolver.RightEyeRing);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        if (_solver.Solve(points, optics) is not { } fitted)
        {
            _region = null;
            return null;
        }
        var pose = FacePoseSolver.Centred(fitted, (left + right) / 2, optics);
        var leftLobe = _solver.Lobe(pose, FacePoseSolver.LeftEdge, points[FacePoseSolver.LeftEdge], optics);
        var rightLobe = _solver.Lobe(pose, FacePoseSolver.RightEdge, points[FacePoseSolver.RightEdge], optics);
        return new TrackedFace(points, left, right, new PixelBox(min.X, min.Y, max.X - min.X, max.Y - min.Y), pose, leftLobe, rightLobe);
    }

    /// <summary>The landmark region of a detected face: its box, turned level with its eyes, enlarged.</summary>
    private static FaceCrop FromDetection(DetectedFace face)
    {
        var eyes = face.KeyPoints[1] - face.KeyPoints[0];
        float turn = MathF.Atan2(eyes.Y, eyes.X);
        return new FaceCrop(face.Centre, RegionScale * Math.Max(face.Size.X, face.Size.Y), turn);
    }

    /// <summary>The landmark region of a mesh: its extent along and across the outer eye corners' line, enlarged.</summary>
    private static FaceCrop FromMesh(Vector2[] points)
    {
        var eyes = points[263] - points[33];
        float turn = MathF.Atan2(eyes.Y, eyes.X);
        var along = Vector2.Normalize(eyes);
        var across = new Vector2(-along.Y, along.X);
        float minA = float.MaxValue, maxA = float.MinValue, minB = float.MaxValue, maxB = float.MinValue;
        foreach (var p in points)
        {
            float a = Vector2.Dot(p, along), b = Vector2.Dot(p, across);
            minA = Math.Min(minA, a);
            maxA = Math.Max(maxA, a);
            minB = Math.Min(minB, b);
            maxB = Math.Max(maxB, b);
        }
        var centre = along * (minA + maxA) / 2 + across * (minB + maxB) / 2;
        return new FaceCrop(centre, RegionScale * Math.Max(maxA - minA, maxB - minB), turn);
    }

    public void Dispose()
    {
        _detector.Dispose();
        _landmarker.Dispose();
    }
}
