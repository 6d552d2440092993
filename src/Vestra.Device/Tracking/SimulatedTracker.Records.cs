using System.Numerics;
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

    /// <summary>The result entry: one poll written into a native record of this tracker's kind.</summary>
    public void Poll(Span<byte> record)
    {
        switch (Kind)
        {
            case TrackerKind.Face: RecordWriter.Write(PollFace(), record); break;
            case TrackerKind.Ring: RecordWriter.Write(PollRing(), record); break;
            default: RecordWriter.Write(PollWatch(), record); break;
        }
        Rewrite?.Invoke(record);
    }

    public FaceRecord PollFace()
    {
        RequireKind(TrackerKind.Face);
        var r = new FaceRecord { Header = PollHeader(out long data) };
        r.AlgoUnit2Meter = TrackerAxes.UnitsPerMetre(UnitMillimetres);
        if (MaskTextureId != 0)
        {
            r.MaskTextureId = MaskTextureId;
            r.MaskTextureWidth = MaskWidth;
            r.MaskTextureHeight = MaskHeight;
        }
        if (data >= 0 && r.Header.Detected)
        {
            ReportedUnitMillimetres = _feed != null ? FeedUnitMillimetres(_estimate.Pose) : UnitMillimetres;
            FillFace(r, FaceTruth.Of(_estimate.Pose, Optics), ReportedUnitMillimetres);
        }
        return r;
    }

    public RingRecord PollRing()
    {
        RequireKind(TrackerKind.Ring);
        var r = new RingRecord { Header = PollHeader(out long data) };
        if (data >= 0 && r.Header.Detected) FillRing(r, HandTruth.Of(_estimate.Pose, Settings.Hand, Optics), UnitMillimetres, _fingerEnabled);
        return r;
    }

    public WatchRecord PollWatch()
    {
        RequireKind(TrackerKind.Watch);
        var r = new WatchRecord { Header = PollHeader(out long data) };
        if (MaskTextureId != 0)
        {
            r.MaskTextureId = MaskTextureId;
            r.MaskTextureWidth = MaskWidth;
            r.MaskTextureHeight = MaskHeight;
        }
        r.IsLeft = Settings.Hand == HandSide.Left;
        if (data >= 0 && r.Header.Detected) FillWatch(r, HandTruth.Of(_estimate.Pose, Settings.Hand, Optics), UnitMillimetres);
        return r;
    }

    private void RequireKind(TrackerKind kind)
    {
        if (Kind != kind) throw new InvalidOperationException($"The {Kind} tracker does not fill {kind} records.");
    }

    internal static void FillFace(FaceRecord r, FaceTruth face, float unit)
    {
        r.AlgoUnit2Meter = TrackerAxes.UnitsPerMetre(unit);
        Put(r.Translation, TrackerAxes.Position(face.FrameFrontCentre.World, unit));
        Put(r.RotationQuaternion, TrackerAxes.Rotation(face.Rotation));
        Put(r.RotationEuler, TrackerAxes.FaceEuler(face.Rotation));
        PutEar(r.LeftEarring, face.LeftEar, unit);
        PutEar(r.RightEarring, face.RightEar, unit);
        Put(r.LeftEarringTranslation, TrackerAxes.Offset(FaceModel.LeftEar, unit));
        Put(r.RightEarringTranslation, TrackerAxes.Offset(FaceModel.RightEar, unit));
        for (int k = 0; k < FaceModel.EyewearAnchors.Length; k++)
        {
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
            Put(r.Translation.AsSpan(3 * f), TrackerAxes.Position(hand.Rings[f].World, unit));
            Put(r.RotationQuaternion.AsSpan(4 * f), TrackerAxes.Rotation(q));
            Put(r.RotationEuler.AsSpan(3 * f), TrackerAxes.HandEuler(q));
            r.HeightRatio[f] = HandModel.Thickness[f] / unit;
            var v = hand.Rings[f].Viewport;
            r.FingerDetected[f] = enabled[f] && v.X is >= 0 and <= 1 && v.Y is >= 0 and <= 1;
        }
    }

    internal static void FillWatch(WatchRecord r, HandTruth hand, float unit)
    {
        Put(r.Translation, TrackerAxes.Position(hand.Wrist.World, unit));
        Put(r.RotationQuaternion, TrackerAxes.Rotation(hand.WristRotation));
        Put(r.RotationEuler, TrackerAxes.HandEuler(hand.WristRotation));
        r.HeightRatio = HandModel.WristThickness * 0.5f / unit;
        r.IsLeft = hand.Side == HandSide.Left;
    }

    private static void PutEar(float[] target, FeaturePoint ear, float unit)
    {
        var v = TrackerAxes.Viewport(ear.Viewport);
        target[0] = v.X;
        target[1] = v.Y;
        target[2] = TrackerAxes.Position(ear.World, unit).Z;
    }

    private static void Put(Span<float> target, Vector3 v)
    {
        target[0] = v.X;
        target[1] = v.Y;
        target[2] = v.Z;
    }

    private static void Put(Span<float> target, Quaternion q)
    {
        target[0] = q.X;
        target[1] = q.Y;
        target[2] = q.Z;
        target[3] = q.W;
    }
}
