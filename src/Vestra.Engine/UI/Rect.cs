using System.Numerics;

namespace Vestra.Engine.UI;

/// <summary>A rectangle in screen pixels with the origin at the top-left and y growing downwards (the GUI's frame).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 point) => point.X >= X && point.X < XMax && point.Y >= Y && point.Y < YMax;

    public Rect Offset(float dx, float dy) => this with { X = X + dx, Y = Y + dy };
}
