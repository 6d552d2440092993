namespace Vestra.Device.RealCamera.Hands;

/// <summary>What the hand tracker made of one frame: its index and the hand, or null when none was found.</summary>
public sealed record HandDetection(long Index, HandFix? Hand);
