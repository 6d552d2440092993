namespace Vestra.Device.RealCamera;

/// <summary>What the face locator made of one frame: its index and the face, or null when none was found.</summary>
public sealed record FaceDetection(long Index, FaceFix? Face);
