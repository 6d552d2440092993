namespace karvane.vestra;

/// <summary>
/// One poll of the hand tracker for the ring try-on; finger f owns elements 3f..3f+2 of the
/// angle and position arrays, 4f..4f+3 of the quaternions and f of the rest. A value: copies share
/// the arrays.
/// </summary>
public struct KXVestraRingResult : IKXVestraTrackingResult<KXVestraRingResult>
{
    public uint timestamp;
    public bool started;
    public bool updated;
    public uint cameraTextureId;
    public int cameraTextureWidth;
    public int cameraTextureHeight;
    public uint dataTimestamp;
    public bool detected;

    public float[] rotationEuler;
    public float[] rotationQuaternion;
    public float[] translation;
    public float[] heightRatio;
    public bool[] fingerDetected;

    /// <summary>A zero record with arrays of its own at their fixed lengths.</summary>
    public static KXVestraRingResult CreateResult() => new()
    {
        rotationEuler = new float[KXVestraRingResultNative.EulerLength],
        rotationQuaternion = new float[KXVestraRingResultNative.QuaternionLength],
        translation = new float[KXVestraRingResultNative.TranslationLength],
        heightRatio = new float[KXVestraRingResultNative.FingerCount],
        fingerDetected = new bool[KXVestraRingResultNative.FingerCount],
    };

    readonly bool IKXVestraTrackingResult<KXVestraRingResult>.Started => started;

    // The rotation of every finger the tracker found must have a length; the others are not used.
    readonly bool IKXVestraTrackingResult<KXVestraRingResult>.PoseUsable
    {
        get
        {
            Span<int> found = stackalloc int[KXVestraRingResultNative.FingerCount];
            int count = 0;
            for (int f = 0; detected && fingerDetected != null && f < fingerDetected.Length && f < found.Length; f++)
                if (fingerDetected[f]) found[count++] = 4 * f;
            return KXVestraPoseCheck.Usable([rotationEuler, rotationQuaternion, translation, heightRatio], [], rotationQuaternion, found[..count]);
        }
    }

    void IKXVestraTrackingResult<KXVestraRingResult>.MarkNotUpdated() => updated = false;

    readonly void IKXVestraTrackingResult<KXVestraRingResult>.CopyTo(ref KXVestraRingResult destination)
    {
        var copy = this;
        copy.rotationEuler = KXVestraResultArrays.CopyInto(rotationEuler, destination.rotationEuler);
        copy.rotationQuaternion = KXVestraResultArrays.CopyInto(rotationQuaternion, destination.rotationQuaternion);
        copy.translation = KXVestraResultArrays.CopyInto(translation, destination.translation);
        copy.heightRatio = KXVestraResultArrays.CopyInto(heightRatio, destination.heightRatio);
        copy.fingerDetected = KXVestraResultArrays.CopyInto(fingerDetected, destination.fingerDetected);
        destination = copy;
    }

    void IKXVestraTrackingResult<KXVestraRingResult>.Reset()
    {
        this = new KXVestraRingResult
        {
            rotationEuler = KXVestraResultArrays.Zero(rotationEuler, KXVestraRingResultNative.EulerLength),
            rotationQuaternion = KXVestraResultArrays.Zero(rotationQuaternion, KXVestraRingResultNative.QuaternionLength),
            translation = KXVestraResultArrays.Zero(translation, KXVestraRingResultNative.TranslationLength),
            heightRatio = KXVestraResultArrays.Zero(heightRatio, KXVestraRingResultNative.FingerCount),
            fingerDetected = KXVestraResultArrays.Zero(fingerDetected, KXVestraRingResultNative.FingerCount),
        };
    }
}
