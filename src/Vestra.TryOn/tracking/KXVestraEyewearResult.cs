namespace karvane.vestra;

/// <summary>
/// One poll of the face tracker for the eyewear try-on. A value: copies share the arrays, so a copy
/// sees in-place changes made through the original and the other way round. The earring record has the
/// same fields and takes its behaviour from here (<see cref="KXVestraEarringResult.AsFace(ref KXVestraEarringResult)"/>).
/// </summary>
public struct KXVestraEyewearResult : IKXVestraTrackingResult<KXVestraEyewearResult>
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
    public static KXVestraEyewearResult CreateResult() => new()
    {
        leftEarring = new float[KXVestraFaceResultNative.PointLength],
        leftEarringTranslation = new float[KXVestraFaceResultNative.PointLength],
        rightEarring = new float[KXVestraFaceResultNative.PointLength],
        rightEarringTranslation = new float[KXVestraFaceResultNative.PointLength],
        rotationEuler = new float[KXVestraFaceResultNative.PointLength],
        rotationQuaternion = new float[KXVestraFaceResultNative.QuaternionLength],
        translation = new float[KXVestraFaceResultNative.PointLength],
        eyewearAnchors = new float[KXVestraFaceResultNative.AnchorsLength],
    };

    readonly bool IKXVestraTrackingResult<KXVestraEyewearResult>.Started => started;

    readonly bool IKXVestraTrackingResult<KXVestraEyewearResult>.PoseUsable => PoseUsable;

    void IKXVestraTrackingResult<KXVestraEyewearResult>.MarkNotUpdated() => updated = false;

    readonly void IKXVestraTrackingResult<KXVestraEyewearResult>.CopyTo(ref KXVestraEyewearResult destination) => CopyTo(ref destination);

    void IKXVestraTrackingResult<KXVestraEyewearResult>.Reset() => Reset();

    internal readonly bool PoseUsable => KXVestraPoseCheck.Usable(
        [leftEarring, leftEarringTranslation, rightEarring, rightEarringTranslation, rotationEuler, rotationQuaternion, translation, eyewearAnchors],
        [algoUnit2Meter], rotationQuaternion, detected ? KXVestraPoseCheck.OneRotation : []);

    internal readonly void CopyTo(ref KXVestraEyewearResult destination)
    {
        var copy = this;
        copy.leftEarring = destination.leftEarring;
        copy.leftEarringTranslation = destination.leftEarringTranslation;
        copy.rightEarring = destination.rightEarring;
        copy.rightEarringTranslation = destination.rightEarringTranslation;
        copy.rotationEuler = destination.rotationEuler;
        copy.rotationQuaternion = destination.rotationQuaternion;
        copy.translation = destination.translation;
        copy.eyewearAnchors = destination.eyewearAnchors;
        KXVestraResultArrays.CopyInto(leftEarring, ref copy.leftEarring);
        KXVestraResultArrays.CopyInto(leftEarringTranslation, ref copy.leftEarringTranslation);
        KXVestraResultArrays.CopyInto(rightEarring, ref copy.rightEarring);
        KXVestraResultArrays.CopyInto(rightEarringTranslation, ref copy.rightEarringTranslation);
        KXVestraResultArrays.CopyInto(rotationEuler, ref copy.rotationEuler);
        KXVestraResultArrays.CopyInto(rotationQuaternion, ref copy.rotationQuaternion);
        KXVestraResultArrays.CopyInto(translation, ref copy.translation);
        KXVestraResultArrays.CopyInto(eyewearAnchors, ref copy.eyewearAnchors);
        destination = copy;
    }

    internal void Reset()
    {
        var zero = new KXVestraEyewearResult
        {
            leftEarring = leftEarring,
            leftEarringTranslation = leftEarringTranslation,
            rightEarring = rightEarring,
            rightEarringTranslation = rightEarringTranslation,
            rotationEuler = rotationEuler,
            rotationQuaternion = rotationQuaternion,
            translation = translation,
            eyewearAnchors = eyewearAnchors,
        };
        KXVestraResultArrays.Zero(ref zero.leftEarring, KXVestraFaceResultNative.PointLength);
        KXVestraResultArrays.Zero(ref zero.leftEarringTranslation, KXVestraFaceResultNative.PointLength);
        KXVestraResultArrays.Zero(ref zero.rightEarring, KXVestraFaceResultNative.PointLength);
        KXVestraResultArrays.Zero(ref zero.rightEarringTranslation, KXVestraFaceResultNative.PointLength);
        KXVestraResultArrays.Zero(ref zero.rotationEuler, KXVestraFaceResultNative.PointLength);
        KXVestraResultArrays.Zero(ref zero.rotationQuaternion, KXVestraFaceResultNative.QuaternionLength);
        KXVestraResultArrays.Zero(ref zero.translation, KXVestraFaceResultNative.PointLength);
        KXVestraResultArrays.Zero(ref zero.eyewearAnchors, KXVestraFaceResultNative.AnchorsLength);
        this = zero;
    }
}
