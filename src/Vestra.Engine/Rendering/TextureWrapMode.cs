/*
 * Chooses the wrap setting that Texture hands to the device's sampler.
 */
namespace Vestra.Engine.Rendering;

public enum TextureWrapMode
{
    Repeat,
    Clamp,
}
