using System.Numerics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Scene;

namespace Vestra.Engine.UI;

/// <summary>
/// A rectangle of a canvas. Anchors are fractions of the canvas (0, 0 bottom-left; 1, 1 top-right); the
/// offsets move the rectangle's corners in pixels from the anchored points. The default fills the canvas.
/// </summary>
public abstract class UIElement : Behaviour
{
    public Vector2 AnchorMin { get; set; } = Vector2.Zero;
    public Vector2 AnchorMax { get; set; } = Vector2.One;
    public Vector2 OffsetMin { get; set; }
    public Vector2 OffsetMax { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Places the element at a fixed pixel rectangle from the canvas's top-left.</summary>
    public void SetScreenRect(Rect rect, float canvasHeight)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.Zero;
        OffsetMin = new Vector2(rect.X, canvasHeight - rect.YMax);
        OffsetMax = new Vector2(rect.XMax, canvasHeight - rect.Y);
    }

    /// <summary>The element's rectangle in a canvas of the given size, top-left origin.</summary>
    public Rect GetRect(float canvasWidth, float canvasHeight)
    {
        float x0 = AnchorMin.X * canvasWidth + OffsetMin.X;
        float y0 = AnchorMin.Y * canvasHeight + OffsetMin.Y;
        float x1 = AnchorMax.X * canvasWidth + OffsetMax.X;
        float y1 = AnchorMax.Y * canvasHeight + OffsetMax.Y;
        return new Rect(x0, canvasHeight - y1, x1 - x0, y1 - y0);
    }

    internal abstract void Draw(GraphicsDevice device, Rect rect);
}
