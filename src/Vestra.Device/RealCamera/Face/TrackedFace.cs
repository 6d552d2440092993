using System.Numerics;
using Vestra.Device.Scenarios;

namespace Vestra.Device.RealCamera.Face;

/// <summary>
/// A face the tracker followed in one picture: its 468 mesh points (picture pixels, y down, unmirrored), the
/// eye centres (the means of each eye's corners, "left" the one on the picture's left), the face's box, and
/// the head model's pose that puts the canonical face onto the mesh (millimetres, engine axes).
/// </summary>
public sealed record TrackedFace(Vector2[] Points, Vector2 LeftEye, Vector2 RightEye, PixelBox Box, SubjectPose Pose)
{
    public Vector2 EyeMidpoint => (LeftEye + RightEye) / 2;
    public float EyeDistance => Vector2.Distance(LeftEye, RightEye);
}
