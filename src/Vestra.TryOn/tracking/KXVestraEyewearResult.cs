namespace karvane.vestra;

/// <summary>
/// One poll of the face tracker for the eyewear try-on. A value: copies share the arrays, so a copy
/// sees in-place changes made through the original and the other way round.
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

    readonly bool IKXVestraTrackingResult<KXVestraEyewearResult>.PoseUsable => KXVestraPoseCheck.Usable(
        [leftEarring, leftEarringTranslation, rightEarring, rightEarringTranslation, rotationEuler, rotationQuaternion, translation, eyewearAnchors],
        [algoUnit2Meter], rotationQuaternion, detected ? [0] : []);

    void IKXVestraTrackingResult<KXVestraEyewearResult>.MarkNotUpdated() => updated = false;
}
