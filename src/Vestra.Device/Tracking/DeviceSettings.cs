using Vestra.Device.Subjects;

namespace Vestra.Device.Tracking;

/// <summary>
/// How the simulated phone behaves. The defaults model a phone whose preview is held back a little so that
/// it can be shown together with its own tracking data: the tracking data of a frame is ready
/// <see cref="ProcessingLatencyMs"/> (50 ms, 1.5 frames) after capture, and the frame is due for the camera
/// texture <see cref="DisplayDelayMs"/> (100 ms, 3 frames) after capture (the first poll from then on puts it
/// there, and it stays until a later poll replaces it). A result therefore carries tracking
/// data about 50 ms newer than the frame on screen, and the data of the frame on screen arrived with an
/// earlier poll: the renders' synchronisation buffers find it and place the product on the frame shown.
/// Set the display delay below the latency to see what happens without that.
/// </summary>
public sealed class DeviceSettings
{
    /// <summary>A quiet phone: its tracker adds no pose noise, so every pose is the subject's ground truth (a new instance each time).</summary>
    public static DeviceSettings Quiet => new() { PositionNoiseMm = 0, RotationNoiseDegrees = 0 };

    public int FrameRate { get; set; } = 30;
    public int FrameWidth { get; set; } = 720;
    public int FrameHeight { get; set; } = 1280;
    public int ProcessingLatencyMs { get; set; } = 50;
    public int DisplayDelayMs { get; set; } = 100;

    /// <summary>Engine frames between a start request and the first result that reports the tracker started.</summary>
    public int StartDelayFrames { get; set; } = 5;

    /// <summary>Engine frames between a stop request and the first result that reports it stopped.</summary>
    public int StopDelayFrames { get; set; } = 3;

    /// <summary>Standard deviation of the pose noise on each position axis, in millimetres.</summary>
    public float PositionNoiseMm { get; set; } = 0.5f;

    /// <summary>Standard deviation of the pose noise about each axis, in degrees.</summary>
    public float RotationNoiseDegrees { get; set; } = 0.25f;

    public ulong NoiseSeed { get; set; } = 1;

    /// <summary>The hand in front of the back camera.</summary>
    public HandSide Hand { get; set; } = HandSide.Left;

    /// <summary>Mask textures are this fraction of the camera frame in each direction.</summary>
    public int MaskDivisor { get; set; } = 2;

    public void Validate()
    {
        if (FrameRate is < 1 or > 240) throw new ArgumentOutOfRangeException(nameof(FrameRate), FrameRate, "Frame rate must be 1 to 240 per second.");
        if (FrameWidth is < 16 or > 8192 || FrameHeight is < 16 or > 8192)
            throw new ArgumentOutOfRangeException(nameof(FrameWidth), $"{FrameWidth} x {FrameHeight}", "Frame size must be 16 to 8192 pixels.");
        if (ProcessingLatencyMs < 0 || DisplayDelayMs < 0) throw new ArgumentOutOfRangeException(nameof(ProcessingLatencyMs), "Delays cannot be negative.");
        if (StartDelayFrames < 1 || StopDelayFrames < 1) throw new ArgumentOutOfRangeException(nameof(StartDelayFrames), "Start and stop take at least one frame.");
        if (PositionNoiseMm < 0 || RotationNoiseDegrees < 0) throw new ArgumentOutOfRangeException(nameof(PositionNoiseMm), "Noise cannot be negative.");
        if (MaskDivisor is < 1 or > 16) throw new ArgumentOutOfRangeException(nameof(MaskDivisor), MaskDivisor, "Mask divisor must be 1 to 16.");
    }
}
