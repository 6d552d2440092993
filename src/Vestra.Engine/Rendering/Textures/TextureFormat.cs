namespace Vestra.Engine.Rendering.Textures;

/// <summary>Formats of 2D textures and cubemaps. Every format is kept as 8-bit RGBA in GPU memory; the format
/// decides the byte order of raw data and which channels carry information.</summary>
public enum TextureFormat
{
    /// <summary>Bytes r, g, b, a.</summary>
    RGBA32,
    /// <summary>Bytes a, r, g, b (raw data order); stored like RGBA32.</summary>
    ARGB32,
    /// <summary>Bytes r, g, b; alpha reads 1.</summary>
    RGB24,
    /// <summary>One byte, red; green and blue read 0, alpha 1.</summary>
    R8,
    /// <summary>One byte, alpha; colour reads 0.</summary>
    Alpha8,
}
