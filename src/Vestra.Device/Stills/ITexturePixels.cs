namespace Vestra.Device.Stills;

/// <summary>Reads a texture of the engine's rendering context by its native name (the still input).</summary>
public interface ITexturePixels
{
    /// <summary>RGBA pixels, bottom row first; false when no readable texture has that name.</summary>
    bool TryRead(uint nativeId, out int width, out int height, out byte[] rgba);
}
