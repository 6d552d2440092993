/*
 * Turns the tracker's newest estimate into a face, ring or watch record. The native entry fills a
 * kept managed record, writes it into the caller's bytes and only then lets the rewrite hook at
 * them. Each kind's fill first takes its header, which moves the camera texture and brings the
 * estimate up to date, so everything read from the estimate must come after it. Pose fields are
 * filled only when that header reports data and a detection. The static fillers convert millimetre
 * truth into tracker axes and units.
 */
using System.Numerics;
using Vestra.Device.RealCamera.Hands;
using Vestra.Device.Records;
using Vestra.Device.Subjects;

namespace Vestra.Device.Tracking;

public sealed partial class SimulatedTracker
{
    /// <summary>The record size of this tracker's kind.</summary>
    public int RecordSize => Kind switch
    {
        TrackerKind.Face => RecordWriter.FaceSize,
        TrackerKind.Ring => RecordWriter.RingSize,
        _ => RecordWriter.WatchSize,
    };

    /// <summary>
    /// A broken tracker, for tests of what the module does with its output: rewrites every record after
    /// it is written (a NaN position, a zero rotation); null, the default, leaves records as written.
    /// </summary>
    public RecordRewrite? Rewrite { get; set; }

    // The result entry's records and the truth behind them, refilled by every poll: a poll allocates nothing.
    private FaceRecord? _faceRecord;
    private RingRecord? _ringRecord;
    private WatchRecord? _watchRecord;
    /// <summary>
    /// Kept between polls and overwritten by the next one, so a record must be filled from it
    /// before polling again.
    /// </summary>
    private FaceTruth? _polledFace;
    private HandTruth? _polledHand;

    /// <summary>The result entry: one poll written into a native record of this tracker's kind.</summary>
    public void Poll(Span<byte> record)
    {
        switch (Kind)
        {
            case TrackerKind.Face: RecordWriter.Write(PollFace(Reused(ref _faceRecord)), record); break;
            case TrackerKind.Ring: RecordWriter.Write(PollRing(Reused(ref _ringRecord)), record); break;
            default: RecordWriter.Write(PollWatch(Reused(ref _watchRecord)), record); break;
        }
        Rewrite?.Invoke(record);
    }

    /// <summary>One poll as a new record.</summary>
    public FaceRecord PollFace() => PollFace(new FaceRecord());

    /// <summary>
    /// The record is new but the poll is a real one: it counts, may move the camera texture, and
    /// uses up the Updated flag, so a second poll on the same data reports it as not updated.
    /// </summary>
    public RingRecord PollRing() => PollRing(new RingRecord());

    public WatchRecord PollWatch() => PollWatch(new WatchRecord());

    /// <summary>
    /// Clearing matters because the pose fields are written only on a detection; without it a lost
    /// face would leave its last pose in the record.
    /// </summary>
    private static FaceRecord Reused(ref FaceRecord? record)
    {
        if (record == null) return record = new FaceRecord();
        record.Clear();
        return record;
    }

    private static RingRecord Reused(ref RingRecord? record)
    {
        if (record == null) return record = new RingRecord();
        record.Clear();
        return record;
    }

    private static WatchRecord Reused(ref WatchRecord? record)
    {
        if (record == null) return record = new WatchRecord();
        record.Clear();
        return record;
    }

    /// <summary>The truth of the newest estimate, in the one instance the polls refill.</summary>
    private FaceTruth PolledFace()
    {
        // A real face hangs its earrings at the lobes found beside its own face; the studio's head has its own ears.
        var ears = _feed != null ? _feedLobes : null;
        if (_polledFace == null) return _polledFace = FaceTruth.Of(_estimate.Pose, Optics, ears);
        _polledFace.Set(_estimate.Pose, Optics, ears);
        return _polledFace;
    }

    /// <summary>
    /// Passes the hand side and optics on every refill, so a change of settings reaches the kept
    /// instance at the next poll.
    /// </summary>
    private HandTruth PolledHand()
    {
        if (_polledHand == null) return _polledHand = HandTruth.Of(_estimate.Pose, Settings.Hand, Optics);
        _polledHand.Set(_estimate.Pose, Settings.Hand, Optics);
        return _polledHand;
    }

    private FaceRecord PollFace(FaceRecord r)
    {
        // Checked before the header is taken, so a call for the wrong kind throws without counting
        // as a poll or using up new data.
        RequireKind(TrackerKind.Face);
        r.Header = PollHeader(out long data);
        // Gives a faceless record a scale too; with a face, FillFace replaces it with the unit
        // actually used.
        r.AlgoUnit2Meter = TrackerAxes.UnitsPerMetre(UnitMillimetres);
        if (MaskTextureId != 0)
        {
            r.MaskTextureId = MaskTextureId;
            r.MaskTextureWidth = MaskWidth;
            r.MaskTextureHeight = MaskHeight;
        }
        if (data >= 0 && r.Header.Detected)
        {
            // Without a face the last reported unit stands. A feed's face at 1200 mm is clamped to
            // 600, which doubles the unit and halves the reported depth.
            ReportedUnitMillimetres = _feed != null ? FeedUnitMillimetres(_estimate.Pose) : UnitMillimetres;
            FillFace(r, PolledFace(), ReportedUnitMillimetres);
        }
        return r;
    }

    private RingRecord PollRing(RingRecord r)
    {
        RequireKind(TrackerKind.Ring);
        r.Header = PollHeader(out long data);
        if (data >= 0 && r.Header.Detected)
        {
            // A feed's hand has its own pose and filler, since its estimate carries only a default
            // pose; the studio's hand is built from the estimate.
            if (_handFeed != null && _handPose != null) HandRecords.FillRing(r, _handPose, UnitMillimetres, _fingerEnabled, Settings.FrameWidth, Settings.FrameHeight);
            else FillRing(r, PolledHand(), UnitMillimetres, _fingerEnabled);
        }
        return r;
    }

    private WatchRecord PollWatch(WatchRecord r)
    {
        RequireKind(TrackerKind.Watch);
        r.Header = PollHeader(out long data);
        if (MaskTextureId != 0)
        {
            r.MaskTextureId = MaskTextureId;
            r.MaskTextureWidth = MaskWidth;
            r.MaskTextureHeight = MaskHeight;
        }
        // Set ahead of the detection test so that a record without a hand still tells the side.
        r.IsLeft = Settings.Hand == HandSide.Left;
        if (data >= 0 && r.Header.Detected)
        {
            if (_handFeed != null && _handPose != null) HandRecords.FillWatch(r, _handPose, UnitMillimetres);
            else FillWatch(r, PolledHand(), UnitMillimetres);
        }
        return r;
    }

    private void RequireKind(TrackerKind kind)
    {
        if (Kind != kind) throw new InvalidOperationException($"The {Kind} tracker does not fill {kind} records.");
    }

    /// <summary>
    /// One unit must serve every length here, and the scale written with them; mixing units would
    /// shift earrings and anchors against the face.
    /// </summary>
    internal static void FillFace(FaceRecord r, FaceTruth face, float unit)
    {
        r.AlgoUnit2Meter = TrackerAxes.UnitsPerMetre(unit);
        Put(r.Translation, TrackerAxes.Position(face.FrameFrontCentre.World, unit));
        Put(r.RotationQuaternion, TrackerAxes.Rotation(face.Rotation));
        Put(r.RotationEuler, TrackerAxes.FaceEuler(face.Rotation));
        PutEar(r.LeftEarring, face.LeftEar, unit);
        PutEar(r.RightEarring, face.RightEar, unit);
        Put(r.LeftEarringTranslation, TrackerAxes.Offset(face.LeftEarHead, unit));
        Put(r.RightEarringTranslation, TrackerAxes.Offset(face.RightEarHead, unit));
        for (int k = 0; k < FaceModel.EyewearAnchors.Length; k++)
        {
            // Anchors lie flat, three floats each: anchor 2 fills elements 6 to 8.
            var a = TrackerAxes.Anchor(FaceModel.EyewearAnchors[k], unit);
            r.EyewearAnchors[3 * k] = a.X;
            r.EyewearAnchors[3 * k + 1] = a.Y;
            r.EyewearAnchors[3 * k + 2] = a.Z;
        }
    }

    internal static void FillRing(RingRecord r, HandTruth hand, float unit, IReadOnlyList<bool> enabled)
    {
        for (int f = 0; f < HandModel.FingerCount; f++)
        {
            var q = hand.FingerRotations[f];
            // Fingers share flat arrays, so finger 2 starts at 6 in the positions and Euler angles
            // but at 8 in the quaternions.
            Put(r.Translation.AsSpan(3 * f), TrackerAxes.Position(hand.Rings[f].World, unit));
            Put(r.RotationQuaternion.AsSpan(4 * f), TrackerAxes.Rotation(q));
            Put(r.RotationEuler.AsSpan(3 * f), TrackerAxes.HandEuler(q));
            r.HeightRatio[f] = HandModel.Thickness[f] / unit;
            var v = hand.Rings[f].Viewport;
            // A disabled or out-of-picture finger keeps its pose and loses only this flag. The
            // picture's edges count as inside: 1.0 passes, 1.01 does not.
            r.FingerDetected[f] = enabled[f] && v.X is >= 0 and <= 1 && v.Y is >= 0 and <= 1;
        }
    }

    internal static void FillWatch(WatchRecord r, HandTruth hand, float unit)
    {
        Put(r.Translation, TrackerAxes.Position(hand.Wrist.World, unit));
        Put(r.RotationQuaternion, TrackerAxes.Rotation(hand.WristRotation));
        Put(r.RotationEuler, TrackerAxes.HandEuler(hand.WristRotation));
        // Half the wrist's thickness, in tracker units: 40 mm at 10 mm per unit would give 2.
        r.HeightRatio = HandModel.WristThickness * 0.5f / unit;
        r.IsLeft = hand.Side == HandSide.Left;
    }

    /// <summary>
    /// Mixes two spaces: the first two values are the viewport position, the third is the depth in
    /// tracker units.
    /// </summary>
    private static void PutEar(float[] target, FeaturePoint ear, float unit)
    {
        var v = TrackerAxes.Viewport(ear.Viewport);
        target[0] = v.X;
        target[1] = v.Y;
        target[2] = TrackerAxes.Position(ear.World, unit).Z;
    }

    /// <summary>
    /// Writes the first three elements and leaves the rest alone, which lets FillRing pass a slice
    /// running to the array's end; a shorter span throws.
    /// </summary>
    internal static void Put(Span<float> target, Vector3 v)
    {
        target[0] = v.X;
        target[1] = v.Y;
        target[2] = v.Z;
    }

    /// <summary>
    /// The scalar part goes last, in the order X, Y, Z, W.
    /// </summary>
    internal static void Put(Span<float> target, Quaternion q)
    {
        target[0] = q.X;
        target[1] = q.Y;
        target[2] = q.Z;
        target[3] = q.W;
    }
}
