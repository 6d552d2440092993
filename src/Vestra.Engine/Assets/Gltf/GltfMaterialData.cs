using System.Numerics;

namespace Vestra.Engine.Assets.Gltf;

/// <summary>
/// A metallic-roughness material of a model, in CPU memory: factors and the base colour picture's file
/// bytes (PNG or JPEG), alpha blending, and what makes it see-through as glass: the transmitted share of
/// light (KHR_materials_transmission), the index of refraction (KHR_materials_ior) and the volume's
/// thickness and attenuation (KHR_materials_volume; attenuation distance infinite when absent).
/// </summary>
public sealed record GltfMaterialData(string Name, Vector4 BaseColor, float Metallic, float Roughness, byte[]? BaseColorImage, bool Transparent, bool DoubleSided)
{
    public static readonly GltfMaterialData Default = new("Default", Vector4.One, 1f, 1f, null, false, false);

    public float Transmission { get; init; }

    public float IndexOfRefraction { get; init; } = 1.5f;

    public Vector3 AttenuationColor { get; init; } = Vector3.One;

    public float AttenuationDistance { get; init; } = float.PositiveInfinity;

    public float Thickness { get; init; }

    /// <summary>An alpha-masked material's cutoff: parts whose alpha is below it are holes. 0 for every other material.</summary>
    public float AlphaCutoff { get; init; }
}
