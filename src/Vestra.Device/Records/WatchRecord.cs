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
}
