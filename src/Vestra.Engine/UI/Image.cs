using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Textures;

namespace Vestra.Engine.UI;

/// <summary>Shows a texture (or a plain colour without one) in its rectangle, tinted by <see cref="UIElement.Color"/>.</summary>
public sealed class Image : UIElement
{
    public Texture? Texture { get; set; }

    /// <summary>Keep the texture's aspect: the picture is fitted inside the rectangle, centred.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Width over height the rectangle is made to follow, per <see cref="AspectMode"/>.</summary>
    public float AspectRatio { get; set; } = 1f;

    public AspectMode AspectMode { get; set; } = AspectMode.None;

    /// <summary>The rectangle drawn for a laid-out rectangle, after aspect rules.</summary>
    public Rect DrawRect(Rect rect)
    {
        if (AspectMode != AspectMode.None && AspectRatio > 0) rect = Fit(rect, AspectRatio, AspectMode == AspectMode.EnvelopeParent);
        var t = Texture;
        if (PreserveAspect && t != null && !t.IsDestroyed && t.Height > 0) rect = Fit(rect, (float)t.Width / t.Height, envelope: false);
        return rect;
    }

    private static Rect Fit(Rect r, float aspect, bool envelope)
    {
        float w = r.Width, h = r.Height;
        bool wider = w / MathF.Max(h, 1e-6f) > aspect;
        if (wider ^ envelope) w = h * aspect;
        else h = w / aspect;
        return new Rect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
    }

    internal override void Draw(GraphicsDevice device, Rect rect)
    {
        var r = DrawRect(rect);
        var t = Texture;
        if (t != null && !t.IsDestroyed) device.DrawTexture2D(t, r.X, r.Y, r.Width, r.Height, Color);
        else device.DrawRect2D(r.X, r.Y, r.Width, r.Height, Color);
    }
}
