using System.Numerics;
using Vestra.Device.Scenarios;

namespace Vestra.Device.RealCamera.Face;

/// <summary>
/// A face the tracker followed in one picture: its 468 mesh points (picture pixels, y down, unmirrored), the
/// pupils found in the mesh's eye openings ("left" the one on the picture's left), the face's box, the head
/// model's pose that puts the canonical face onto the mesh with the frame's front centre on the pupils'
/// midpoint (millimetres, engine axes), and the ear lobes in the head frame, from the face's own edges.
/// </summary>
public sealed record TrackedFace(Vector2[] Points, Vector2 LeftEye, Vector2 RightEye, PixelBox Box, SubjectPose Pose, Vector3 LeftLobe, Vector3 RightLobe)
{
    public Vector2 EyeMidpoint => (LeftEye + RightEye) / 2;
    public float EyeDistance => Vector2.Distance(LeftEye, RightEye);
}
