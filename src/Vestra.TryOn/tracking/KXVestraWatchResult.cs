namespace karvane.vestra;

/// <summary>One poll of the hand tracker for the watch try-on. A value: copies share the arrays.</summary>
public struct KXVestraWatchResult : IKXVestraTrackingResult<KXVestraWatchResult>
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
    public float heightRatio;
    public bool isLeft;
    public uint maskTextureId;
    public int maskTextureWidth;
    public int maskTextureHeight;

    /// <summary>A zero record with arrays of its own at their fixed lengths.</summary>
    public static KXVestraWatchResult CreateResult() => new()
    {
        rotationEuler = new float[KXVestraWatchResultNative.PointLength],
        rotationQuaternion = new float[KXVestraWatchResultNative.QuaternionLength],
        translation = new float[KXVestraWatchResultNative.PointLength],
    };

    readonly bool IKXVestraTrackingResult<KXVestraWatchResult>.Started => started;

    readonly bool IKXVestraTrackingResult<KXVestraWatchResult>.PoseUsable => KXVestraPoseCheck.Usable(
        [rotationEuler, rotationQuaternion, translation], [heightRatio], rotationQuaternion, detected ? KXVestraPoseCheck.OneRotation : []);

    void IKXVestraTrackingResult<KXVestraWatchResult>.MarkNotUpdated() => updated = false;

    readonly void IKXVestraTrackingResult<KXVestraWatchResult>.CopyTo(ref KXVestraWatchResult destination)
    {
        var copy = this;
        copy.rotationEuler = destination.rotationEuler;
        copy.rotationQuaternion = destination.rotationQuaternion;
        copy.translation = destination.translation;
        KXVestraResultArrays.CopyInto(rotationEuler, ref copy.rotationEuler);
        KXVestraResultArrays.CopyInto(rotationQuaternion, ref copy.rotationQuaternion);
        KXVestraResultArrays.CopyInto(translation, ref copy.translation);
        destination = copy;
    }

    void IKXVestraTrackingResult<KXVestraWatchResult>.Reset()
    {
        var zero = new KXVestraWatchResult
        {
            rotationEuler = rotationEuler,
            rotationQuaternion = rotationQuaternion,
            translation = translation,
        };
        KXVestraResultArrays.Zero(ref zero.rotationEuler, KXVestraWatchResultNative.PointLength);
        KXVestraResultArrays.Zero(ref zero.rotationQuaternion, KXVestraWatchResultNative.QuaternionLength);
        KXVestraResultArrays.Zero(ref zero.translation, KXVestraWatchResultNative.PointLength);
        this = zero;
    }
}
