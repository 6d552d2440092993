/*
 * Chooses how texture coordinates outside 0 to 1 are handled.
 */
namespace Vestra.Engine.Rendering.Textures;

public enum TextureWrapMode
{
    /// <summary>
    /// Value 0, so an unset field means Repeat.
    /// </summary>
    Repeat,
    Clamp,
}
