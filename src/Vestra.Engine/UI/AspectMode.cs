namespace Vestra.Engine.UI;

/// <summary>How an element's rectangle follows <see cref="Image.AspectRatio"/>.</summary>
public enum AspectMode
{
    None,
    /// <summary>The largest rectangle of that ratio inside the laid-out one, centred.</summary>
    FitInParent,
    /// <summary>The smallest rectangle of that ratio that covers the laid-out one, centred.</summary>
    EnvelopeParent,
}
