using System.Numerics;

namespace Vestra.Device.RealCamera.Face;

/// <summary>
/// A face the detector found, in the picture's pixels (y down): its box, its score and the detector's six
/// key points, in the model's order (the eye on the picture's left, the other eye, nose tip, mouth, the ear
/// tragion on the picture's left, the other tragion).
/// </summary>
public sealed record DetectedFace(Vector2 Min, Vector2 Max, float Score, Vector2[] KeyPoints)
{
    public const int KeyPointCount = 6;

    public Vector2 Size => Max - Min;
    public float Area => Math.Max(0, Size.X) * Math.Max(0, Size.Y);
    public Vector2 Centre => (Min + Max) / 2;

    public float Overlap(DetectedFace other)
    {
        var lo = Vector2.Max(Min, other.Min);
        var hi = Vector2.Min(Max, other.Max);
        var i = Vector2.Max(Vector2.Zero, hi - lo);
        float inter = i.X * i.Y, union = Area + other.Area - inter;
        return union > 0 ? inter / union : 0;
    }
}
