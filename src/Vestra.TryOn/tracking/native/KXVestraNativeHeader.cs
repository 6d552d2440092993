using System.Runtime.InteropServices;

namespace karvane.vestra;

/// <summary>
/// The 28 bytes every native result layout starts with: the camera frame shown now (its time stamp and
/// texture) and the frame the tracking data came from, with the tracker's flags; padding zero.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = Size)]
public struct KXVestraNativeHeader
{
    public const int Size = 28;

    [FieldOffset(0)] public uint timestamp;
    [FieldOffset(4)] public byte started;
    [FieldOffset(5)] public byte updated;
    [FieldOffset(8)] public uint cameraTextureId;
    [FieldOffset(12)] public int cameraTextureWidth;
    [FieldOffset(16)] public int cameraTextureHeight;
    [FieldOffset(20)] public uint dataTimestamp;
    [FieldOffset(24)] public byte detected;

    /// <summary>The leading fields of a module record, bools as one byte.</summary>
    internal void Set(uint timestamp, bool started, bool updated, uint cameraTextureId, int cameraTextureWidth,
        int cameraTextureHeight, uint dataTimestamp, bool detected)
    {
        this.timestamp = timestamp;
        this.started = KXVestraNativeCopy.ToByte(started);
        this.updated = KXVestraNativeCopy.ToByte(updated);
        this.cameraTextureId = cameraTextureId;
        this.cameraTextureWidth = cameraTextureWidth;
        this.cameraTextureHeight = cameraTextureHeight;
        this.dataTimestamp = dataTimestamp;
        this.detected = KXVestraNativeCopy.ToByte(detected);
    }

    /// <summary>Into the leading fields of a module record; a bool is true when its byte is not 0.</summary>
    internal readonly void Get(out uint timestamp, out bool started, out bool updated, out uint cameraTextureId,
        out int cameraTextureWidth, out int cameraTextureHeight, out uint dataTimestamp, out bool detected)
    {
        timestamp = this.timestamp;
        started = this.started != 0;
        updated = this.updated != 0;
        cameraTextureId = this.cameraTextureId;
        cameraTextureWidth = this.cameraTextureWidth;
        cameraTextureHeight = this.cameraTextureHeight;
        dataTimestamp = this.dataTimestamp;
        detected = this.detected != 0;
    }
}
