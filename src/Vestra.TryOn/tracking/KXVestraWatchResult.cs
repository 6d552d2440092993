/*
 * Holds one watch poll as plain fields plus three arrays that are meant to be reused. Plain
 * assignment shares those arrays, so a separate record must come from CreateResult or CopyTo.
 * CopyTo and Reset keep the arrays a record already has when their lengths fit, and rebuild them
 * otherwise.
 */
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

    /// <summary>
    /// Without a detection the list of rotations is empty, so the zero quaternion of a cleared
    /// record is not put up for the rotation check.
    /// </summary>
    readonly bool IKXVestraTrackingResult<KXVestraWatchResult>.PoseUsable => KXVestraPoseCheck.Usable(
        [rotationEuler, rotationQuaternion, translation], [heightRatio], rotationQuaternion, detected ? KXVestraPoseCheck.OneRotation : []);

    void IKXVestraTrackingResult<KXVestraWatchResult>.MarkNotUpdated() => updated = false;

    readonly void IKXVestraTrackingResult<KXVestraWatchResult>.CopyTo(ref KXVestraWatchResult destination)
    {
        // This takes the plain fields but also this record's array references; each one is
        // replaced below before destination is assigned, or both records would share arrays.
        var copy = this;
        copy.rotationEuler = KXVestraResultArrays.CopyInto(rotationEuler, destination.rotationEuler);
        copy.rotationQuaternion = KXVestraResultArrays.CopyInto(rotationQuaternion, destination.rotationQuaternion);
        copy.translation = KXVestraResultArrays.CopyInto(translation, destination.translation);
        destination = copy;
    }

    void IKXVestraTrackingResult<KXVestraWatchResult>.Reset()
    {
        // The new value is built in full before it replaces this one, so Zero still sees the old
        // arrays.
        this = new KXVestraWatchResult
        {
            rotationEuler = KXVestraResultArrays.Zero(rotationEuler, KXVestraWatchResultNative.PointLength),
            rotationQuaternion = KXVestraResultArrays.Zero(rotationQuaternion, KXVestraWatchResultNative.QuaternionLength),
            translation = KXVestraResultArrays.Zero(translation, KXVestraWatchResultNative.PointLength),
        };
    }
}
