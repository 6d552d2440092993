using System.Numerics;
using Vestra.Device.Subjects;

namespace Vestra.Device.RealCamera.Hands;

/// <summary>
/// A hand found in one picture: its 21 landmarks in that picture's pixels (x right, y down, unmirrored)
/// with their relative depths (same pixel scale), and which hand it is.
/// </summary>
public sealed record HandFix(Vector2[] Points, float[] Depths, HandSide Side, float Presence)
{
    /// <summary>The same hand in a picture scaled by <paramref name="scale"/>.</summary>
    public HandFix Scaled(float scale) =>
        this with { Points = Points.Select(p => p * scale).ToArray(), Depths = Depths.Select(d => d * scale).ToArray() };
}
