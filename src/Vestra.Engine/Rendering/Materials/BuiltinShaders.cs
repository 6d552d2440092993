namespace Vestra.Engine.Rendering.Materials;

/// <summary>Names of the shaders that come with the engine (content/shaders/Vestra/).</summary>
public static class BuiltinShaders
{
    /// <summary>Lit: _BaseColor, _BaseMap, _Metallic, _Smoothness, probe reflection, one directional light and ambient.</summary>
    public const string Standard = "Vestra/Standard";

    /// <summary>
    /// <see cref="Standard"/> seen through, premultiplied: _BaseColor's alpha is coverage, _Transmission the
    /// share of light a glass passes tinted by _BaseColor and _Attenuation, _Ior its reflectance.
    /// </summary>
    public const string StandardTransparent = "Vestra/StandardTransparent";

    /// <summary>_MainTex times _Color, opaque.</summary>
    public const string Unlit = "Vestra/Unlit";

    /// <summary>_MainTex times _Color, blended by alpha, no depth writes.</summary>
    public const string UnlitTransparent = "Vestra/UnlitTransparent";

    /// <summary>Writes depth only; colour and alpha behind it stay untouched.</summary>
    public const string DepthMask = "Vestra/DepthMask";

    /// <summary>_PreviewTex with _LayerCount layers _Layer0Tex.. laid over it.</summary>
    public const string Composite = "Vestra/Composite";

    public static Shader Get(string name) => Shader.Find(name) ?? throw new Diagnostics.EngineException($"The shader '{name}' was not found in the content folder.");
}
