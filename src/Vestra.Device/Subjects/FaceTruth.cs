using System.Numerics;
using Vestra.Device.Optics;
using Vestra.Device.Scenarios;

namespace Vestra.Device.Subjects;

/// <summary>Where the face's features are for one pose, seen through one camera.</summary>
public sealed class FaceTruth
{
    private FaceTruth(SubjectPose pose, CameraOptics optics)
    {
        Pose = pose;
        Rotation = pose.Rotation;
        Optics = optics;
        FrameFrontCentre = Locate(Vector3.Zero);
        NoseBridge = Locate(FaceModel.NoseBridge);
        NoseTip = Locate(FaceModel.NoseTip);
        LeftEar = Locate(FaceModel.LeftEar);
        RightEar = Locate(FaceModel.RightEar);
        EyewearAnchors = FaceModel.EyewearAnchors.Select(Locate).ToArray();
    }

    public static FaceTruth Of(SubjectPose pose, CameraOptics optics) => new(pose, optics);

    public SubjectPose Pose { get; }

    /// <summary>Where the subject's frame origin is now, in camera space.</summary>
    public Vector3 Origin => ToCamera(Vector3.Zero);
    public Quaternion Rotation { get; }
    public CameraOptics Optics { get; }

    /// <summary>The tracked reference point: the centre of the front of the eyewear frame.</summary>
    public FeaturePoint FrameFrontCentre { get; }
    public FeaturePoint NoseBridge { get; }
    public FeaturePoint NoseTip { get; }
    public FeaturePoint LeftEar { get; }
    public FeaturePoint RightEar { get; }

    /// <summary>The 12 eyewear anchors (see <see cref="FaceModel.EyewearAnchors"/> for the order).</summary>
    public IReadOnlyList<FeaturePoint> EyewearAnchors { get; }

    /// <summary>Width of the frame front in pixels of an image of the given width (distance between the front's top corners).</summary>
    public float FrameWidthPixels(int width, int height) =>
        Vector2.Distance(EyewearAnchors[0].Pixel(width, height), EyewearAnchors[1].Pixel(width, height));

    /// <summary>Camera-space position of a point given in the head frame (the pose's position is the frame origin's place at rest; the head turns about its pivot).</summary>
    public Vector3 ToCamera(Vector3 headPoint) => Pose.Position + FaceModel.Pivot + Vector3.Transform(headPoint - FaceModel.Pivot, Rotation);

    private FeaturePoint Locate(Vector3 headPoint)
    {
        var world = ToCamera(headPoint);
        return new FeaturePoint(world, Optics.ToViewport(world));
    }
}
