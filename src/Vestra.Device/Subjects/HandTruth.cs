using System.Numerics;
using Vestra.Device.Optics;
using Vestra.Device.Scenarios;

namespace Vestra.Device.Subjects;

/// <summary>Where the hand's features are for one pose, seen through one camera.</summary>
public sealed class HandTruth
{
    private HandTruth(SubjectPose pose, HandSide side, CameraOptics optics)
    {
        Pose = pose;
        Side = side;
        Rotation = pose.Rotation;
        Optics = optics;
        var rings = new FeaturePoint[HandModel.FingerCount];
        var fingerRotations = new Quaternion[HandModel.FingerCount];
        var tips = new FeaturePoint[HandModel.FingerCount];
        var bases = new FeaturePoint[HandModel.FingerCount];
        for (int f = 0; f < HandModel.FingerCount; f++)
        {
            rings[f] = Locate(HandModel.RingPosition(side, f));
            tips[f] = Locate(HandModel.FingerTip(side, f));
            bases[f] = Locate(HandModel.FingerBase(side, f));
            fingerRotations[f] = Quaternion.Normalize(Rotation * HandModel.FingerRotation(side, f));
        }
        Rings = rings;
        FingerRotations = fingerRotations;
        FingerTips = tips;
        FingerBases = bases;
        Centre = Locate(Vector3.Zero);
        Wrist = Locate(HandModel.Wrist);
        WristRotation = Quaternion.Normalize(Rotation * HandModel.WristRotation(side));
    }

    public static HandTruth Of(SubjectPose pose, HandSide side, CameraOptics optics) => new(pose, side, optics);

    public SubjectPose Pose { get; }

    /// <summary>Where the subject's frame origin is now, in camera space.</summary>
    public Vector3 Origin => ToCamera(Vector3.Zero);
    public HandSide Side { get; }
    public Quaternion Rotation { get; }
    public CameraOptics Optics { get; }

    /// <summary>The tracked reference point: the centre of the back of the hand.</summary>
    public FeaturePoint Centre { get; }

    /// <summary>Ring position of each finger (thumb, index, middle, ring, little), on the finger's axis.</summary>
    public IReadOnlyList<FeaturePoint> Rings { get; }

    /// <summary>Each finger's frame: +y along the finger towards the tip, +z into the palm.</summary>
    public IReadOnlyList<Quaternion> FingerRotations { get; }
    public IReadOnlyList<FeaturePoint> FingerTips { get; }
    public IReadOnlyList<FeaturePoint> FingerBases { get; }

    /// <summary>Centre of the wrist's cross-section.</summary>
    public FeaturePoint Wrist { get; }

    /// <summary>The wrist frame (see <see cref="HandModel.WristRotation"/>).</summary>
    public Quaternion WristRotation { get; }

    public Vector3 ToCamera(Vector3 handPoint) => Pose.Position + HandModel.Pivot + Vector3.Transform(handPoint - HandModel.Pivot, Rotation);

    private FeaturePoint Locate(Vector3 handPoint)
    {
        var world = ToCamera(handPoint);
        return new FeaturePoint(world, Optics.ToViewport(world));
    }
}
