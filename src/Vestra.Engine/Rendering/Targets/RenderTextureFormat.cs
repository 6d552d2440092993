namespace Vestra.Engine.Rendering.Targets;

/// <summary>Colour formats of render textures.</summary>
public enum RenderTextureFormat
{
    /// <summary>8 bits per channel with alpha.</summary>
    ARGB32,
    /// <summary>The platform default: 8 bits per channel with alpha.</summary>
    Default,
    /// <summary>16-bit float per channel with alpha.</summary>
    ARGBHalf,
    /// <summary>One 8-bit channel.</summary>
    R8,
}
