using System.Numerics;

namespace Vestra.Device.Subjects;

/// <summary>
/// A feature of the subject: its camera-space position (millimetres, engine axes, the camera at the origin
/// looking along +z) and its viewport position (x, y from the bottom-left, 0..1; z is the depth in mm).
/// </summary>
public readonly record struct FeaturePoint(Vector3 World, Vector3 Viewport)
{
    /// <summary>Pixel position (x right, y down from the top-left) in an image of the given size.</summary>
    public Vector2 Pixel(int width, int height) => new(Viewport.X * width, (1 - Viewport.Y) * height);
}
