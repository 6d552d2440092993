using Silk.NET.OpenGL;

namespace Vestra.Engine.Rendering.Raylib;

/// <summary>A linked program and its active uniforms.</summary>
internal sealed class GpuShader
{
    public uint Program;
    public List<Uniform> Uniforms = new();

    // What each uniform was last set to, by index in Uniforms: a program keeps its uniforms between uses and
    // only the device sets them, so a value equal to the last one needs no upload.
    public bool[] Known = Array.Empty<bool>();
    public System.Numerics.Vector4[] Values = Array.Empty<System.Numerics.Vector4>();
    public System.Numerics.Matrix4x4[] Matrices = Array.Empty<System.Numerics.Matrix4x4>();

    /// <summary>Values the engine supplies rather than the material.</summary>
    public enum BuiltIn
    {
        None,
        ModelViewProjection,
        Model,
        View,
        Projection,
        NormalMatrix,
        CameraPosition,
        LightDirection,
        LightColor,
        Ambient,
        EnvironmentIntensity,
        ScreenParams,
        EnvironmentCube,
    }

    /// <summary>
    /// One active uniform, with what each draw needs to set it worked out once: which engine value it is, and
    /// for a "_ST" vector the texture whose scale and offset it carries.
    /// </summary>
    public sealed record Uniform(string Name, int Location, UniformType Type, int TextureUnit)
    {
        public BuiltIn Source { get; } = Name switch
        {
            "vestra_MVP" => BuiltIn.ModelViewProjection,
            "vestra_Model" => BuiltIn.Model,
            "vestra_View" => BuiltIn.View,
            "vestra_Projection" => BuiltIn.Projection,
            "vestra_NormalMatrix" => BuiltIn.NormalMatrix,
            "vestra_CameraPos" => BuiltIn.CameraPosition,
            "vestra_LightDir" => BuiltIn.LightDirection,
            "vestra_LightColor" => BuiltIn.LightColor,
            "vestra_Ambient" => BuiltIn.Ambient,
            "vestra_EnvIntensity" => BuiltIn.EnvironmentIntensity,
            "vestra_ScreenParams" => BuiltIn.ScreenParams,
            "_EnvCube" => BuiltIn.EnvironmentCube,
            _ => BuiltIn.None,
        };

        /// <summary>"_BaseMap" for "_BaseMap_ST"; null for other uniforms.</summary>
        public string? ScaleOffsetOf { get; } =
            Type == UniformType.FloatVec4 && Name.EndsWith("_ST", StringComparison.Ordinal) ? Name[..^3] : null;
    }
}
