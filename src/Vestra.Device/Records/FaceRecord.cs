namespace Vestra.Device.Records;

/// <summary>
/// What the face tracker reports for one poll, in the tracker's own axes and units (see
/// <see cref="Tracking.TrackerAxes"/>). Written to the 276-byte native layout by <see cref="RecordWriter"/>.
/// </summary>
public sealed class FaceRecord
{
    public RecordHeader Header;
    public float[] LeftEarring { get; } = new float[3];
    public float[] LeftEarringTranslation { get; } = new float[3];
    public float[] RightEarring { get; } = new float[3];
    public float[] RightEarringTranslation { get; } = new float[3];
    public float[] RotationEuler { get; } = new float[3];
    public float[] RotationQuaternion { get; } = new float[4];
    public float[] Translation { get; } = new float[3];
    public float[] EyewearAnchors { get; } = new float[36];
    public float AlgoUnit2Meter;
    public uint MaskTextureId;
    public int MaskTextureWidth;
    public int MaskTextureHeight;

    /// <summary>Back to a zero record, keeping the arrays: the tracker reuses one record for its polls.</summary>
    internal void Clear()
    {
        Header = default;
        Array.Clear(LeftEarring);
        Array.Clear(LeftEarringTranslation);
        Array.Clear(RightEarring);
        Array.Clear(RightEarringTranslation);
        Array.Clear(RotationEuler);
        Array.Clear(RotationQuaternion);
        Array.Clear(Translation);
        Array.Clear(EyewearAnchors);
        AlgoUnit2Meter = 0;
        MaskTextureId = 0;
        MaskTextureWidth = MaskTextureHeight = 0;
    }
}
