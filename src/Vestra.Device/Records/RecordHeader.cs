namespace Vestra.Device.Records;

/// <summary>The leading fields every tracking record carries, whatever its kind.</summary>
public struct RecordHeader
{
    /// <summary>Clock time (ms) of the camera frame now held in the camera texture.</summary>
    public uint Timestamp;
    public bool Started;
    public bool Updated;
    public uint CameraTextureId;
    public int CameraTextureWidth;
    public int CameraTextureHeight;
    /// <summary>Clock time (ms) of the camera frame the tracking data was computed from.</summary>
    public uint DataTimestamp;
    public bool Detected;
}
