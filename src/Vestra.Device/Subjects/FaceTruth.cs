using System.Numerics;
using Vestra.Device.Optics;
using Vestra.Device.Scenarios;

namespace Vestra.Device.Subjects;

/// <summary>
/// Where the face's features are for one pose, seen through one camera. The device refills the ones it
/// keeps for its camera frames and polls (<see cref="Set"/>), so a running camera allocates none.
/// </summary>
public sealed class FaceTruth
{
    private readonly FeaturePoint[] _eyewearAnchors = new FeaturePoint[FaceModel.EyewearAnchors.Length];

    private FaceTruth(SubjectPose pose, CameraOptics optics, (Vector3 Left, Vector3 Right)? ears)
    {
        Optics = optics;
        Set(pose, optics, ears);
    }

    /// <param name="ears">The ear lobes in the head frame; null: the head model's.</param>
    public static FaceTruth Of(SubjectPose pose, CameraOptics optics, (Vector3 Left, Vector3 Right)? ears = null) => new(pose, optics, ears);

    /// <summary>Makes this the truth of another pose or camera, in place.</summary>
    internal void Set(SubjectPose pose, CameraOptics optics, (Vector3 Left, Vector3 Right)? ears = null)
    {
        LeftEarHead = ears?.Left ?? FaceModel.LeftEar;
        RightEarHead = ears?.Right ?? FaceModel.RightEar;
        Pose = pose;
        Rotation = pose.Rotation;
        Optics = optics;
        FrameFrontCentre = Locate(Vector3.Zero);
        NoseBridge = Locate(FaceModel.NoseBridge);
        NoseTip = Locate(FaceModel.NoseTip);
        LeftEar = Locate(LeftEarHead);
        RightEar = Locate(RightEarHead);
        for (int k = 0; k < _eyewearAnchors.Length; k++) _eyewearAnchors[k] = Locate(FaceModel.EyewearAnchors[k]);
    }

    public SubjectPose Pose { get; private set; }

    /// <summary>Where the subject's frame origin is now, in camera space.</summary>
    public Vector3 Origin => ToCamera(Vector3.Zero);
    public Quaternion Rotation { get; private set; }
    public CameraOptics Optics { get; private set; }

    /// <summary>The tracked reference point: the centre of the front of the eyewear frame.</summary>
    public FeaturePoint FrameFrontCentre { get; private set; }
    public FeaturePoint NoseBridge { get; private set; }
    public FeaturePoint NoseTip { get; private set; }
    public FeaturePoint LeftEar { get; private set; }
    public FeaturePoint RightEar { get; private set; }

    /// <summary>The ear points in the head frame (millimetres, engine axes).</summary>
    public Vector3 LeftEarHead { get; private set; }
    public Vector3 RightEarHead { get; private set; }

    /// <summary>The 12 eyewear anchors (see <see cref="FaceModel.EyewearAnchors"/> for the order).</summary>
    public IReadOnlyList<FeaturePoint> EyewearAnchors => _eyewearAnchors;

    /// <summary>Width of the frame front in pixels of an image of the given width (distance between the front's top corners).</summary>
    public float FrameWidthPixels(int width, int height) =>
        Vector2.Distance(EyewearAnchors[0].Pixel(width, height), EyewearAnchors[1].Pixel(width, height));

    /// <summary>Camera-space position of a point given in the head frame (the pose's position is the frame origin's place at rest; the head turns about its pivot).</summary>
    public Vector3 ToCamera(Vector3 headPoint) => ToCamera(Pose.Position, Rotation, headPoint);

    /// <summary>Camera-space position of a head-frame point at a pose.</summary>
    public static Vector3 ToCamera(SubjectPose pose, Vector3 headPoint) => ToCamera(pose.Position, pose.Rotation, headPoint);

    /// <summary>The head-frame point at a pose of a camera-space point (the inverse of <see cref="ToCamera(SubjectPose, Vector3)"/>).</summary>
    public static Vector3 ToHead(SubjectPose pose, Vector3 cameraPoint) =>
        FaceModel.Pivot + Vector3.Transform(cameraPoint - pose.Position - FaceModel.Pivot, Quaternion.Conjugate(pose.Rotation));

    private static Vector3 ToCamera(Vector3 position, Quaternion rotation, Vector3 headPoint) => position + FaceModel.Pivot + Vector3.Transform(headPoint - FaceModel.Pivot, rotation);

    private FeaturePoint Locate(Vector3 headPoint)
    {
        var world = ToCamera(headPoint);
        return new FeaturePoint(world, Optics.ToViewport(world));
    }
}
