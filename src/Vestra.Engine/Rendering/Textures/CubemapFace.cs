namespace Vestra.Engine.Rendering.Textures;

/// <summary>Faces of a cubemap in the order of OpenGL's cube map targets.</summary>
public enum CubemapFace
{
    PositiveX,
    NegativeX,
    PositiveY,
    NegativeY,
    PositiveZ,
    NegativeZ,
}
