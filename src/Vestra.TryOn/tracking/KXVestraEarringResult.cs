using System.Runtime.CompilerServices;

namespace karvane.vestra;

/// <summary>
/// One poll of the face tracker for the earring try-on. A value: copies share the arrays, so a copy
/// sees in-place changes made through the original and the other way round. It has the eyewear record's
/// fields in the same order, as the same face tracker fills both, and takes its behaviour from that record.
/// </summary>
public struct KXVestraEarringResult : IKXVestraTrackingResult<KXVestraEarringResult>
{
    public uint timestamp;
    public bool started;
    public bool updated;
    public uint cameraTextureId;
    public int cameraTextureWidth;
    public int cameraTextureHeight;
    public uint dataTimestamp;
    public bool detected;

    public float[] leftEarring;
    public float[] leftEarringTranslation;
    public float[] rightEarring;
    public float[] rightEarringTranslation;
    public float[] rotationEuler;
    public float[] rotationQuaternion;
    public float[] translation;
    public float[] eyewearAnchors;
    public float algoUnit2Meter;
    public uint maskTextureId;
    public int maskTextureWidth;
    public int maskTextureHeight;

    /// <summary>A zero record with arrays of its own at their fixed lengths.</summary>
    public static KXVestraEarringResult CreateResult()
    {
        var face = KXVestraEyewearResult.CreateResult();
        return Unsafe.As<KXVestraEyewearResult, KXVestraEarringResult>(ref face);
    }

    /// <summary>
    /// The same record seen as the eyewear record: the two types declare the same fields in the same order,
    /// so they have the same layout, and the face record's reads, writes and checks are written once.
    /// </summary>
    internal static ref KXVestraEyewearResult AsFace(ref KXVestraEarringResult result) =>
        ref Unsafe.As<KXVestraEarringResult, KXVestraEyewearResult>(ref result);

    internal static ref readonly KXVestraEyewearResult AsFaceReadOnly(in KXVestraEarringResult result) =>
        ref Unsafe.As<KXVestraEarringResult, KXVestraEyewearResult>(ref Unsafe.AsRef(in result));

    readonly bool IKXVestraTrackingResult<KXVestraEarringResult>.Started => started;

    readonly bool IKXVestraTrackingResult<KXVestraEarringResult>.PoseUsable => AsFaceReadOnly(in this).PoseUsable;

    void IKXVestraTrackingResult<KXVestraEarringResult>.MarkNotUpdated() => updated = false;

    readonly void IKXVestraTrackingResult<KXVestraEarringResult>.CopyTo(ref KXVestraEarringResult destination) =>
        AsFaceReadOnly(in this).CopyTo(ref AsFace(ref destination));

    void IKXVestraTrackingResult<KXVestraEarringResult>.Reset() => AsFace(ref this).Reset();
}
