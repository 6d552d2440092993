using System.Numerics;

namespace Vestra.Device.RealCamera;

/// <summary>A rectangle in a picture's pixels (x right, y down from the top-left corner).</summary>
public readonly record struct PixelBox(float X, float Y, float Width, float Height)
{
    public Vector2 Centre => new(X + Width / 2, Y + Height / 2);

    public PixelBox Scaled(float scale) => new(X * scale, Y * scale, Width * scale, Height * scale);
}
