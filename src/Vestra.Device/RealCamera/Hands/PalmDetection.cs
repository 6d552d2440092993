using System.Numerics;

namespace Vestra.Device.RealCamera.Hands;

/// <summary>
/// A palm found by the detector, in picture pixels (x right, y down): its box and seven keypoints (0 the
/// wrist's centre, 2 the middle finger's base; the rest around the palm and thumb).
/// </summary>
public sealed record PalmDetection(Vector2 Min, Vector2 Max, Vector2[] Keypoints, float Score)
{
    public Vector2 Centre => (Min + Max) / 2;
    public Vector2 Size => Max - Min;

    internal PalmDetection Mapped(Func<Vector2, Vector2> map) =>
        new(map(Min), map(Max), Keypoints.Select(map).ToArray(), Score);
}
