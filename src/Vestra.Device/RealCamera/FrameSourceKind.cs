namespace Vestra.Device.RealCamera;

/// <summary>Where the real camera's pictures come from.</summary>
public enum FrameSourceKind
{
    /// <summary>A camera by its index, running at its own pace.</summary>
    Camera,

    /// <summary>A video file, played at its frame rate on the device's clock and looped.</summary>
    Video,

    /// <summary>A still photo shown as a steady camera stream.</summary>
    Photo,
}
