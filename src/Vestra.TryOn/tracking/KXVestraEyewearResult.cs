/*
 * Holds one poll's timestamps, texture data and face pose, and lends its checks and copying to the
 * earring record through a reinterpreting cast. PoseUsable judges the numbers, CopyTo carries a
 * record into another one, and Reset clears it. Scalars travel with the struct while arrays are
 * references, so CopyTo and Reset handle the arrays one by one.
 */
namespace karvane.vestra;

/// <summary>
/// One poll of the face tracker for the eyewear try-on. A value: copies share the arrays, so a copy
/// sees in-place changes made through the original and the other way round. The earring record has the
/// same fields and takes its behaviour from here (<see cref="KXVestraEarringResult.AsFace(ref KXVestraEarringResult)"/>).
/// </summary>
public struct KXVestraEyewearResult : IKXVestraTrackingResult<KXVestraEyewearResult>
{
    /// <summary>
    /// A field added, moved or retyped here needs the same change in KXVestraEarringResult: the
    /// cast between them is unchecked, so swapping rotationEuler and translation, both float[],
    /// would compile and silently mix them up.
    /// </summary>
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

    /// <summary>
    /// Binds to the struct's own property, since an explicit interface member has no simple name to
    /// call, so this does not recurse; CopyTo and Reset forward likewise.
    /// </summary>
    readonly bool IKXVestraTrackingResult<KXVestraEyewearResult>.PoseUsable => PoseUsable;

    /// <summary>
    /// Clears the flag alone and keeps the pose. Through an interface-typed variable it would
    /// change only a boxed copy.
    /// </summary>
    void IKXVestraTrackingResult<KXVestraEyewearResult>.MarkNotUpdated() => updated = false;

    readonly void IKXVestraTrackingResult<KXVestraEyewearResult>.CopyTo(ref KXVestraEyewearResult destination) => CopyTo(ref destination);

    void IKXVestraTrackingResult<KXVestraEyewearResult>.Reset() => Reset();

    /// <summary>
    /// NaN or infinity in an array or in algoUnit2Meter fails, detected or not; null arrays are
    /// skipped. Rotation length counts only when detected: an all-zero quaternion passes while
    /// detected is false, but once it is true the squared length 0 is not above 1e-12 and fails.
    /// </summary>
    internal readonly bool PoseUsable => KXVestraPoseCheck.Usable(
        [leftEarring, leftEarringTranslation, rightEarring, rightEarringTranslation, rotationEuler, rotationQuaternion, translation, eyewearAnchors],
        [algoUnit2Meter], rotationQuaternion, detected ? KXVestraPoseCheck.OneRotation : []);

    internal readonly void CopyTo(ref KXVestraEyewearResult destination)
    {
        // Brings the scalars over in one step, but this record's array references too, so an array
        // field left out below would end up shared by both records.
        var copy = this;
        copy.leftEarring = KXVestraResultArrays.CopyInto(leftEarring, destination.leftEarring);
        copy.leftEarringTranslation = KXVestraResultArrays.CopyInto(leftEarringTranslation, destination.leftEarringTranslation);
        copy.rightEarring = KXVestraResultArrays.CopyInto(rightEarring, destination.rightEarring);
        copy.rightEarringTranslation = KXVestraResultArrays.CopyInto(rightEarringTranslation, destination.rightEarringTranslation);
        copy.rotationEuler = KXVestraResultArrays.CopyInto(rotationEuler, destination.rotationEuler);
        copy.rotationQuaternion = KXVestraResultArrays.CopyInto(rotationQuaternion, destination.rotationQuaternion);
        copy.translation = KXVestraResultArrays.CopyInto(translation, destination.translation);
        copy.eyewearAnchors = KXVestraResultArrays.CopyInto(eyewearAnchors, destination.eyewearAnchors);
        // Comes last because the lines above still read the destination's own arrays.
        destination = copy;
    }

    internal void Reset()
    {
        // The initialiser is evaluated before the assignment, so it still sees the old arrays;
        // fields it does not name become zero or false.
        this = new KXVestraEyewearResult
        {
            leftEarring = KXVestraResultArrays.Zero(leftEarring, KXVestraFaceResultNative.PointLength),
            leftEarringTranslation = KXVestraResultArrays.Zero(leftEarringTranslation, KXVestraFaceResultNative.PointLength),
            rightEarring = KXVestraResultArrays.Zero(rightEarring, KXVestraFaceResultNative.PointLength),
            rightEarringTranslation = KXVestraResultArrays.Zero(rightEarringTranslation, KXVestraFaceResultNative.PointLength),
            rotationEuler = KXVestraResultArrays.Zero(rotationEuler, KXVestraFaceResultNative.PointLength),
            rotationQuaternion = KXVestraResultArrays.Zero(rotationQuaternion, KXVestraFaceResultNative.QuaternionLength),
            translation = KXVestraResultArrays.Zero(translation, KXVestraFaceResultNative.PointLength),
            eyewearAnchors = KXVestraResultArrays.Zero(eyewearAnchors, KXVestraFaceResultNative.AnchorsLength),
        };
    }
}
