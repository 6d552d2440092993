namespace Vestra.Device.Records;

/// <summary>What the watch tracker reports for one poll or one still picture.</summary>
public sealed class WatchRecord
{
    public RecordHeader Header;
    public float[] RotationEuler { get; } = new float[3];
    public float[] RotationQuaternion { get; } = new float[4];
    public float[] Translation { get; } = new float[3];
    public float HeightRatio;
    public bool IsLeft;
    public uint MaskTextureId;
    public int MaskTextureWidth;
    public int MaskTextureHeight;

    /// <summary>Back to a zero record, keeping the arrays: the tracker reuses one record for its polls.</summary>
    internal void Clear()
    {
        Header = default;
        Array.Clear(RotationEuler);
        Array.Clear(RotationQuaternion);
        Array.Clear(Translation);
        HeightRatio = 0;
        IsLeft = false;
        MaskTextureId = 0;
        MaskTextureWidth = MaskTextureHeight = 0;
    }
}
