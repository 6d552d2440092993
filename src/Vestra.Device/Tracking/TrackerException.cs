namespace Vestra.Device.Tracking;

/// <summary>A failure inside the tracker, raised to the caller as the Java side would raise it.</summary>
public sealed class TrackerException : Exception
{
    public TrackerException(string message) : base(message) { }
}
