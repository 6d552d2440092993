using Vestra.Device.RealCamera.Face;

namespace Vestra.Device.RealCamera;

/// <summary>What the face tracker made of one frame: its index and the face, or null when none was found.</summary>
public sealed record FaceDetection(long Index, TrackedFace? Face);
