using System.Numerics;

namespace Vestra.Device.RealCamera.Hands;

/// <summary>
/// A square region of a picture turned so the hand points up in it: its centre and side in picture pixels
/// (x right, y down) and the unit direction, in the picture, of the region's "up" (from the wrist towards
/// the fingers). The landmark model runs on this region cut out and turned upright.
/// </summary>
public readonly record struct HandRegion(Vector2 Centre, float Side, Vector2 Up)
{
    /// <summary>The region's "right" in the picture: "up" turned a quarter clockwise on screen.</summary>
    public Vector2 Right => new(-Up.Y, Up.X);

    /// <summary>Where point (u, v) of the upright crop of size <paramref name="n"/> (pixels, y down) lies in the picture.</summary>
    public Vector2 ToPicture(Vector2 crop, int n) =>
        Centre + (crop.X / n - 0.5f) * Side * Right - (crop.Y / n - 0.5f) * Side * Up;

    /// <summary>The palm detector's box and keypoints as a region around the whole hand.</summary>
    public static HandRegion FromPalm(PalmDetection palm)
    {
        var up = Direction(palm.Keypoints[0], palm.Keypoints[2]);
        float side = MathF.Max(palm.Size.X, palm.Size.Y);
        // The palm box covers the palm only: grow it to take in the fingers, shifted towards them.
        return new HandRegion(palm.Centre + 0.5f * side * up, side * 2.6f, up);
    }

    /// <summary>Landmark rows that frame the next region: the wrist, the thumb's lower joints and each finger's two lowest.</summary>
    private static readonly int[] FramingPoints = [0, 1, 2, 3, 5, 6, 9, 10, 13, 14, 17, 18];

    /// <summary>The region for the next picture from this one's 21 landmarks (picture pixels).</summary>
    public static HandRegion FromLandmarks(ReadOnlySpan<Vector2> points)
    {
        var knuckles = ((points[5] + points[13]) / 2 + points[9]) / 2;
        var up = Direction(points[0], knuckles);
        var right = new Vector2(-up.Y, up.X);
        float minU = float.MaxValue, maxU = float.MinValue, minV = float.MaxValue, maxV = float.MinValue;
        foreach (int i in FramingPoints)
        {
            float u = Vector2.Dot(points[i], right), v = Vector2.Dot(points[i], up);
            minU = MathF.Min(minU, u); maxU = MathF.Max(maxU, u);
            minV = MathF.Min(minV, v); maxV = MathF.Max(maxV, v);
        }
        var centre = right * (minU + maxU) / 2 + up * (minV + maxV) / 2;
        float height = maxV - minV;
        float side = MathF.Max(maxU - minU, height) * 2f;
        return new HandRegion(centre + 0.1f * height * up, side, up);
    }

    private static Vector2 Direction(Vector2 from, Vector2 to)
    {
        var d = to - from;
        return d.LengthSquared() > 1e-6f ? Vector2.Normalize(d) : new Vector2(0, -1);
    }
}
