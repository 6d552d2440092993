namespace Vestra.Device.Tracking;

/// <summary>The three trackers: the face tracker (eyewear and earrings), the ring and the watch tracker.</summary>
public enum TrackerKind
{
    Face,
    Ring,
    Watch,
}
