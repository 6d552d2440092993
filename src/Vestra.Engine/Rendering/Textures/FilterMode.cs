namespace Vestra.Engine.Rendering.Textures;

public enum FilterMode
{
    /// <summary>Nearest texel.</summary>
    Point,
    Bilinear,
    /// <summary>Bilinear between mip levels (bilinear without mips).</summary>
    Trilinear,
}
