using Vestra.Device.Optics;
using Vestra.Device.Scenarios;
using Vestra.Device.Subjects;

namespace Vestra.Device.Tracking;

/// <summary>
/// One frame of a tracker's camera: when it was captured, by which camera, and where the subjects were.
/// The front camera sees the face, the back camera the hand; a subject out of view is not in the picture.
/// The tracker refills the frames of its running camera for later ones (see <see cref="SimulatedTracker.Frame"/>),
/// the subjects' truths with them.
/// </summary>
public sealed class CameraFrame
{
    private FaceTruth? _face;
    private HandTruth? _hand;
    private bool _faceCurrent;
    private bool _handCurrent;

    public CameraFrame(long index, uint timestamp, double captureSeconds, bool frontFacing, CameraOptics optics,
        SubjectPose facePose, SubjectPose handPose, HandSide handSide)
    {
        Optics = optics;
        Set(index, timestamp, captureSeconds, frontFacing, optics, facePose, handPose, handSide);
    }

    /// <summary>Makes this object another frame, in place; its truths follow when next asked for.</summary>
    internal void Set(long index, uint timestamp, double captureSeconds, bool frontFacing, CameraOptics optics,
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
        _faceCurrent = _handCurrent = false;
    }

    /// <summary>Index of the frame since its camera started.</summary>
    public long Index { get; private set; }

    /// <summary>The tracker clock's milliseconds at capture.</summary>
    public uint Timestamp { get; private set; }

    public double CaptureSeconds { get; private set; }
    public bool FrontFacing { get; private set; }
    public CameraOptics Optics { get; private set; }
    public SubjectPose FacePose { get; private set; }
    public SubjectPose HandPose { get; private set; }
    public HandSide HandSide { get; private set; }

    /// <summary>The picture of a real camera source; null for the studio's frames, which the painter draws from the poses.</summary>
    public RealCamera.CameraPicture? Picture { get; init; }

    /// <summary>The real hand found in this frame's picture (its mask is drawn from it); null elsewhere.</summary>
    public RealCamera.Hands.HandFix? RealHand { get; init; }

    /// <summary>The face in this frame, or null when the camera does not see it.</summary>
    public FaceTruth? Face => FrontFacing && FacePose.InView ? CurrentFace() : null;

    /// <summary>The hand in this frame, or null when the camera does not see it.</summary>
    public HandTruth? Hand => !FrontFacing && HandPose.InView ? CurrentHand() : null;

    private FaceTruth CurrentFace()
    {
        if (_faceCurrent) return _face!;
        if (_face == null) _face = FaceTruth.Of(FacePose, Optics);
        else _face.Set(FacePose, Optics);
        _faceCurrent = true;
        return _face;
    }

    private HandTruth CurrentHand()
    {
        if (_handCurrent) return _hand!;
        if (_hand == null) _hand = HandTruth.Of(HandPose, HandSide, Optics);
        else _hand.Set(HandPose, HandSide, Optics);
        _handCurrent = true;
        return _hand;
    }
}
