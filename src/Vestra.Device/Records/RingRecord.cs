namespace Vestra.Device.Records;

/// <summary>What the ring tracker reports for one poll or one still picture; finger f owns elements 3f.., 4f.. and f.</summary>
public sealed class RingRecord
{
    public const int FingerCount = 5;

    public RecordHeader Header;
    public float[] RotationEuler { get; } = new float[15];
    public float[] RotationQuaternion { get; } = new float[20];
    public float[] Translation { get; } = new float[15];
    public float[] HeightRatio { get; } = new float[FingerCount];
    public bool[] FingerDetected { get; } = new bool[FingerCount];

    /// <summary>Back to a zero record, keeping the arrays: the tracker reuses one record for its polls.</summary>
    internal void Clear()
    {
        Header = default;
        Array.Clear(RotationEuler);
        Array.Clear(RotationQuaternion);
        Array.Clear(Translation);
        Array.Clear(HeightRatio);
        Array.Clear(FingerDetected);
    }
}
