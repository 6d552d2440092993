using Silk.NET.OpenGL;

namespace Vestra.Engine.Rendering.Raylib;

/// <summary>A linked program and its active uniforms.</summary>
internal sealed class GpuShader
{
    public uint Program;
    public List<Uniform> Uniforms = new();

    public sealed record Uniform(string Name, int Location, UniformType Type, int TextureUnit);
}
