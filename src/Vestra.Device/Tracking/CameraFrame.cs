using Vestra.Device.Optics;
using Vestra.Device.Scenarios;
using Vestra.Device.Subjects;

namespace Vestra.Device.Tracking;

/// <summary>
/// One frame of a tracker's camera: when it was captured, by which camera, and where the subjects were.
/// The front camera sees the face, the back camera the hand; a subject out of view is not in the picture.
/// </summary>
public sealed class CameraFrame
{
    private FaceTruth? _face;
    private HandTruth? _hand;

    public CameraFrame(long index, uint timestamp, double captureSeconds, bool frontFacing, CameraOptics optics,
        SubjectPose facePose, SubjectPose handPose, HandSide handSide)
    {
        Index = index;
        Timestamp = timestamp;
        CaptureSeconds = captureSeconds;
        FrontFacing = frontFacing;
        Optics = optics;
        FacePose = facePose;
        HandPose = handPose;
        HandSide = handSide;
    }

    /// <summary>Index of the frame since its camera started.</summary>
    public long Index { get; }

    /// <summary>The tracker clock's milliseconds at capture.</summary>
    public uint Timestamp { get; }

    public double CaptureSeconds { get; }
    public bool FrontFacing { get; }
    public CameraOptics Optics { get; }
    public SubjectPose FacePose { get; }
    public SubjectPose HandPose { get; }
    public HandSide HandSide { get; }

    /// <summary>The picture of a real camera source; null for the studio's frames, which the painter draws from the poses.</summary>
    public RealCamera.CameraPicture? Picture { get; init; }

    /// <summary>The face in this frame, or null when the camera does not see it.</summary>
    public FaceTruth? Face => FrontFacing && FacePose.InView ? _face ??= FaceTruth.Of(FacePose, Optics) : null;

    /// <summary>The hand in this frame, or null when the camera does not see it.</summary>
    public HandTruth? Hand => !FrontFacing && HandPose.InView ? _hand ??= HandTruth.Of(HandPose, HandSide, Optics) : null;
}
