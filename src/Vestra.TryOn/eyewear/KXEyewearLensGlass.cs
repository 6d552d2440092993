using Vestra.Engine.Rendering;
using Vestra.Engine.Scene;

namespace karvane.vestra.eyewear;

/// <summary>
/// Clear lenses as glass. Modelling tools often export a clear lens as a faint alpha-blended surface; lit,
/// that lays a grey veil over the eyes. A real clear lens lets the light through, a little tinted, and
/// reflects the room: such a lens is drawn as glass that transmits what its colour lets through.
/// </summary>
internal static class KXEyewearLensGlass
{
    private const string TransparentShader = "Vestra/StandardTransparent";

    /// <summary>The index of refraction whose reflectance matches an anti-reflective coating's (about 1 %).</summary>
    internal const float CoatedIor = 1.22f;

    /// <summary>Below this coverage an alpha-blended lens is taken for clear glass.</summary>
    private const float ClearCoverage = 0.5f;

    /// <summary>Turns the faint alpha-blended lenses under <paramref name="lenses"/> into transmitting glass; lenses that are glass already, or opaque, stay as they are.</summary>
    public static void MakeClear(SceneObject? lenses)
    {
        if (!lenses.IsAlive()) return;
        foreach (var renderer in lenses!.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var material = renderer.Material;
            if (material == null || material.Shader.Name != TransparentShader) continue;
            if (material.GetFloat("_Transmission") > 0 || material.GetFloat("_Metallic") > 0.5f) continue;
            var colour = material.GetColor("_BaseColor");
            if (colour.A >= ClearCoverage) continue;
            // Neutral: the shader adds a coloured filter's excess as light of its own, which over a dim
            // picture would read as a veil again; a clear lens only dims a little.
            float passed = Math.Clamp(MathF.Min(colour.R, MathF.Min(colour.G, colour.B)), 0.8f, 0.95f);
            material.SetFloat("_Transmission", 1f);
            // Clear spectacle lenses are coated against reflections: about 1 % at normal incidence, as glass
            // of this index gives, rather than the 4 % of bare glass that would lay the room over the eyes.
            material.SetFloat("_Ior", CoatedIor);
            material.SetColor("_BaseColor", new Color(passed, passed, passed, 1f));
        }
    }
}
