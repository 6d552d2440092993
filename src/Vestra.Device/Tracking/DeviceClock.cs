namespace Vestra.Device.Tracking;

/// <summary>
/// The device's time: seconds since the device started, read from a source the host feeds (the engine's
/// unscaled time), and the trackers' unsigned 32-bit millisecond clock, which wraps after about 49.7
/// days and may be started anywhere (a scenario can start it just before the wrap).
/// </summary>
public sealed class DeviceClock
{
    private readonly Func<double> _seconds;
    private readonly double _origin;

    public DeviceClock(Func<double> seconds, uint startMilliseconds)
    {
        _seconds = seconds;
        _origin = seconds();
        StartMilliseconds = startMilliseconds;
    }

    public uint StartMilliseconds { get; set; }

    /// <summary>Seconds since the device started.</summary>
    public double Now => _seconds() - _origin;

    /// <summary>The millisecond clock at a device time.</summary>
    public uint Milliseconds(double deviceSeconds) =>
        unchecked(StartMilliseconds + (uint)(long)Math.Round(deviceSeconds * 1000.0));

    public uint NowMilliseconds => Milliseconds(Now);
}
