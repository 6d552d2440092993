using System.Numerics;
using Vestra.Device.Optics;
using Vestra.Device.Scenarios;

namespace Vestra.Device.Subjects;

/// <summary>
/// Where the hand's features are for one pose, seen through one camera. The device refills the ones it
/// keeps for its camera frames and polls (<see cref="Set"/>), so a running camera allocates none.
/// </summary>
public sealed class HandTruth
{
    private readonly FeaturePoint[] _rings = new FeaturePoint[HandModel.FingerCount];
    private readonly Quaternion[] _fingerRotations = new Quaternion[HandModel.FingerCount];
    private readonly FeaturePoint[] _tips = new FeaturePoint[HandModel.FingerCount];
    private readonly FeaturePoint[] _bases = new FeaturePoint[HandModel.FingerCount];

    private HandTruth(SubjectPose pose, HandSide side, CameraOptics optics)
    {
        Optics = optics;
        Set(pose, side, optics);
    }

    public static HandTruth Of(SubjectPose pose, HandSide side, CameraOptics optics) => new(pose, side, optics);

    /// <summary>Makes this the truth of another pose, hand or camera, in place.</summary>
    internal void Set(SubjectPose pose, HandSide side, CameraOptics optics)
    {
        Pose = pose;
        Side = side;
        Rotation = pose.Rotation;
        Optics = optics;
        for (int f = 0; f < HandModel.FingerCount; f++)
        {
            _rings[f] = Locate(HandModel.RingPosition(side, f));
            _tips[f] = Locate(HandModel.FingerTip(side, f));
            _bases[f] = Locate(HandModel.FingerBase(side, f));
            _fingerRotations[f] = Quaternion.Normalize(Rotation * HandModel.FingerRotation(side, f));
        }
        Centre = Locate(Vector3.Zero);
        Wrist = Locate(HandModel.Wrist);
        WristRotation = Quaternion.Normalize(Rotation * HandModel.WristRotation(side));
    }

    public SubjectPose Pose { get; private set; }

    /// <summary>Where the subject's frame origin is now, in camera space.</summary>
    public Vector3 Origin => ToCamera(Vector3.Zero);
    public HandSide Side { get; private set; }
    public Quaternion Rotation { get; private set; }
    public CameraOptics Optics { get; private set; }

    /// <summary>The tracked reference point: the centre of the back of the hand.</summary>
    public FeaturePoint Centre { get; private set; }

    /// <summary>Ring position of each finger (thumb, index, middle, ring, little), on the finger's axis.</summary>
    public IReadOnlyList<FeaturePoint> Rings => _rings;

    /// <summary>Each finger's frame: +y along the finger towards the tip, +z into the palm.</summary>
    public IReadOnlyList<Quaternion> FingerRotations => _fingerRotations;
    public IReadOnlyList<FeaturePoint> FingerTips => _tips;
    public IReadOnlyList<FeaturePoint> FingerBases => _bases;

    /// <summary>Centre of the wrist's cross-section.</summary>
    public FeaturePoint Wrist { get; private set; }

    /// <summary>The wrist frame (see <see cref="HandModel.WristRotation"/>).</summary>
    public Quaternion WristRotation { get; private set; }

    public Vector3 ToCamera(Vector3 handPoint) => Pose.Position + HandModel.Pivot + Vector3.Transform(handPoint - HandModel.Pivot, Rotation);

    private FeaturePoint Locate(Vector3 handPoint)
    {
        var world = ToCamera(handPoint);
        return new FeaturePoint(world, Optics.ToViewport(world));
    }
}
