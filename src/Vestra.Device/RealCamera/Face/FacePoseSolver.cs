using System.Numerics;
using OpenCvSharp;
using Vestra.Device.Optics;
using Vestra.Device.RealCamera.Models;
using Vestra.Device.Scenarios;
using Vestra.Device.Subjects;

namespace Vestra.Device.RealCamera.Face;

/// <summary>
/// The head's pose from its mesh points: a perspective-n-point fit of the canonical face mesh (its real size,
/// centimetres) to the points, with the camera's focal length from the picture's size and the lens's field
/// of view (<see cref="CameraOptics"/>). The fit is turned into the head model's pose (millimetres, engine
/// axes: x right, y up, z away from the camera), the model's eye midpoint on the mesh's. Not thread-safe:
/// it starts each fit from the last.
/// </summary>
public sealed class FacePoseSolver
{
    // The mesh's rings around the eye openings (the eye on the picture's left, then the other).
    public static readonly int[] LeftEyeRing = [33, 7, 163, 144, 145, 153, 154, 155, 133, 173, 157, 158, 159, 160, 161, 246];
    public static readonly int[] RightEyeRing = [263, 249, 390, 373, 374, 380, 381, 382, 362, 398, 384, 385, 386, 387, 388, 466];

    // Eye corners of the mesh: the eye on the picture's left (33, 133) and the other (362, 263).
    public static readonly int[] LeftEyeCorners = [33, 133];
    public static readonly int[] RightEyeCorners = [362, 263];

    // The mesh's face edges beside the ears (234 on the picture's left, 454), from which the lobes are placed.
    public const int LeftEdge = 234;
    public const int RightEdge = 454;

    /// <summary>
    /// Where an ear lobe hangs from the face edge beside it, in the head frame (millimetres, engine axes, x
    /// outwards): an average adult's lobe lies about 2.7 cm below the edge point, 1 cm behind it and a little outside.
    /// </summary>
    private static readonly Vector3 LobeFromEdge = new(6, -27, 10);

    private readonly CanonicalFaceMesh _mesh;
    private readonly int[] _fitted;
    private readonly Point3f[] _object;
    private readonly Point2f[] _image;
    private readonly Vector3 _offset;
    private double[] _rvec = new double[3];
    private double[] _tvec = new double[3];
    private bool _primed;

    public FacePoseSolver(CanonicalFaceMesh mesh)
    {
        _mesh = mesh;
        // The fit uses every third landmark (all of them cost three times the time for no better pose) and the rings
        // around the eyes, where the frame sits; in the camera's axes (y down, z away) from the mesh's (y up, z
        // towards the viewer).
        _fitted = Enumerable.Range(0, mesh.Points.Count).Where(i => i % 3 == 0).Concat(LeftEyeRing).Concat(RightEyeRing).Distinct().Order().ToArray();
        _object = _fitted.Select(i => mesh.Points[i]).Select(p => new Point3f(p.X, -p.Y, -p.Z)).ToArray();
        _image = new Point2f[_fitted.Length];
        var eyes = (Mean(mesh.Points, LeftEyeCorners) + Mean(mesh.Points, RightEyeCorners)) / 2;
        // Head-model millimetres of a canonical point c: (10 c.x, 10 c.y, -10 c.z) + offset, eye midpoints matched.
        var modelEyes = (FaceModel.LeftEye + FaceModel.RightEye) / 2;
        _offset = modelEyes - new Vector3(eyes.X, eyes.Y, -eyes.Z) * 10;
    }

    /// <summary>A canonical mesh point (centimetres) in the head model's frame (millimetres, engine axes).</summary>
    public Vector3 ToModelFrame(Vector3 canonical) => new Vector3(canonical.X, canonical.Y, -canonical.Z) * 10 + _offset;

    /// <summary>The canonical eye distance in centimetres (about 6.3).</summary>
    public static float EyeDistance(CanonicalFaceMesh mesh) => Vector3.Distance(Mean(mesh.Points, LeftEyeCorners), Mean(mesh.Points, RightEyeCorners));

    private static Vector3 Mean(IReadOnlyList<Vector3> points, int[] indices) => indices.Aggregate(Vector3.Zero, (s, i) => s + points[i]) / indices.Length;

    /// <summary>Forgets the last fit (a new face).</summary>
    public void Reset() => _primed = false;

    /// <summary>The pose, or null when no fit is found (the next fit starts afresh).</summary>
    public SubjectPose? Solve(Vector2[] points, CameraOptics optics)
    {
        var image = _image;
        for (int i = 0; i < _fitted.Length; i++) image[i] = new Point2f(points[_fitted[i]].X, points[_fitted[i]].Y);
        double f = optics.FocalPixels, fy = optics.Height * 0.5 / optics.TanHalfY;
        var camera = new double[,] { { f, 0, optics.Width / 2.0 }, { 0, fy, optics.Height / 2.0 }, { 0, 0, 1 } };
        using var objectMat = Mat.FromArray(_object);
        using var imageMat = Mat.FromArray(image);
        using var cameraMat = Mat.FromArray(camera);
        using var dist = new Mat();
        using var rvec = Mat.FromArray(_rvec);
        using var tvec = Mat.FromArray(_tvec);
        bool ok = true;
        try
        {
            // A new face: a closed-form fit first, refined iteratively; later fits refine the last one.
            if (!_primed) Cv2.SolvePnP(objectMat, imageMat, cameraMat, dist, rvec, tvec, useExtrinsicGuess: false, flags: SolvePnPMethod.EPNP);
            Cv2.SolvePnP(objectMat, imageMat, cameraMat, dist, rvec, tvec, useExtrinsicGuess: true, flags: SolvePnPMethod.Iterative);
        }
        catch (OpenCVException)
        {
            ok = false;
        }
        var r = new double[3];
        var t = new double[3];
        for (int i = 0; i < 3; i++)
        {
            r[i] = rvec.At<double>(i);
            t[i] = tvec.At<double>(i);
        }
        if (!ok || t[2] <= 0 || r.Concat(t).Any(v => !double.IsFinite(v)))
        {
            _primed = false;
            return null;
        }
        _rvec = r;
        _tvec = t;
        _primed = true;
        return ToModel(r, t);
    }

    /// <summary>
    /// The pose moved across the line of sight, its depth kept, so that the frame's front centre shows at
    /// <paramref name="lensCentre"/> (picture pixels): the fit puts the average face's eyes where this face's
    /// shape and the fit's error allow, while the pupils found on the picture say where the lenses belong.
    /// </summary>
    public static SubjectPose Centred(SubjectPose pose, Vector2 lensCentre, CameraOptics optics)
    {
        var front = FaceTruth.ToCamera(pose, Vector3.Zero);
        if (front.Z <= 0) return pose;
        return pose with { Position = pose.Position + optics.FromPixel(lensCentre, front.Z) - front };
    }

    /// <summary>
    /// An ear lobe in the head frame from the face edge beside it as the mesh found it on the picture
    /// (<paramref name="edgePixel"/>, mesh point <paramref name="edge"/>): the edge at the depth the pose gives
    /// the canonical face's edge, then moved to the lobe along the head's own axes. The edge point found on
    /// the face, not the canonical face's at the fitted pose, carries this face's width and the fit's error
    /// at the sides, where a pose a few degrees off moves the ears most.
    /// </summary>
    public Vector3 Lobe(SubjectPose pose, int edge, Vector2 edgePixel, CameraOptics optics)
    {
        var canonical = FaceTruth.ToCamera(pose, ToModelFrame(_mesh.Points[edge]));
        if (canonical.Z <= 0) return ToModelFrame(_mesh.Points[edge]) + LobeOffset(edge);
        var seen = optics.FromPixel(edgePixel, canonical.Z);
        return FaceTruth.ToHead(pose, seen) + LobeOffset(edge);
    }

    private static Vector3 LobeOffset(int edge) => edge == LeftEdge ? LobeFromEdge with { X = -LobeFromEdge.X } : LobeFromEdge;

    /// <summary>The fit (rotation vector, translation in centimetres, camera axes) as the head model's pose.</summary>
    private SubjectPose ToModel(double[] rvec, double[] tvec)
    {
        using var rv = Mat.FromArray(rvec);
        using var rm = new Mat();
        Cv2.Rodrigues(rv, rm);
        // The camera's y down is the engine's y up: conjugate by that flip.
        var m = new float[3, 3];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++) m[i, j] = (float)rm.At<double>(i, j) * (i == 1 ? -1 : 1) * (j == 1 ? -1 : 1);
        // System.Numerics turns row vectors: its matrix is the transpose.
        var q = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(new Matrix4x4(
            m[0, 0], m[1, 0], m[2, 0], 0,
            m[0, 1], m[1, 1], m[2, 1], 0,
            m[0, 2], m[1, 2], m[2, 2], 0,
            0, 0, 0, 1)));
        var t = new Vector3((float)tvec[0], -(float)tvec[1], (float)tvec[2]) * 10;
        // A model point m lands at R (m - offset) + t; the pose turns the model about its pivot.
        var position = t - Vector3.Transform(_offset, q) - FaceModel.Pivot + Vector3.Transform(FaceModel.Pivot, q);
        var e = Tracking.TrackerAxes.SignedEuler(q);
        return new SubjectPose(position, e.Y, e.X, e.Z);
    }
}
