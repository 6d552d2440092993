namespace Vestra.Engine.Rendering;

/// <summary>A rectangle of whole pixels; y counts from the bottom row of a texture or render target.</summary>
public readonly record struct RectInt(int X, int Y, int Width, int Height)
{
    /// <summary>No width or no height: no pixel at all.</summary>
    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>The smallest rectangle holding both (an empty one adds nothing).</summary>
    public static RectInt Union(RectInt a, RectInt b)
    {
        if (a.IsEmpty) return b.IsEmpty ? default : b;
        if (b.IsEmpty) return a;
        int x0 = Math.Min(a.X, b.X), y0 = Math.Min(a.Y, b.Y);
        int x1 = Math.Max(a.X + a.Width, b.X + b.Width), y1 = Math.Max(a.Y + a.Height, b.Y + b.Height);
        return new RectInt(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The pixels in both; empty when they do not meet.</summary>
    public static RectInt Intersect(RectInt a, RectInt b)
    {
        int x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        int x1 = Math.Min(a.X + a.Width, b.X + b.Width), y1 = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return x1 > x0 && y1 > y0 ? new RectInt(x0, y0, x1 - x0, y1 - y0) : default;
    }
}
