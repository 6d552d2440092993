namespace Vestra.Engine.Rendering.Materials;

/// <summary>The kind of a declared shader property.</summary>
public enum ShaderPropertyType
{
    Float,
    Int,
    Color,
    Vector,
    Texture,
}
