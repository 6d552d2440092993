/*
 * Builds one material record by starting from default values and overwriting those whose channel
 * the SharpGLTF material has. Read looks the channels up by name, Decodable picks the picture's
 * bytes, and FormatOf words the note when there are none to use. The class keeps no state:
 * GltfMeshReader stores each result, which is also why a material's note appears once however many
 * primitives use it.
 */
using System.Numerics;
using SharpGLTF.Schema2;

namespace Vestra.Engine.Assets.Gltf;

/// <summary>
/// Reads a glTF material into <see cref="GltfMaterialData"/>: metallic-roughness factors, the base colour
/// picture (PNG or JPEG, the texture's own or its fallback), alpha blending, and the see-through of
/// KHR_materials_transmission with KHR_materials_ior and KHR_materials_volume. A base colour picture in a
/// format the engine does not decode (KTX2, WebP, DDS) is left out with a note naming it.
/// </summary>
internal static class GltfMaterialReader
{
    public static GltfMaterialData Read(Material material, string file, ICollection<string>? notes)
    {
        // An unnamed material is called by its index in the file, so the one at index 2 becomes
        // "Material2".
        string name = string.IsNullOrEmpty(material.Name) ? $"Material{material.LogicalIndex}" : material.Name;
        var baseColor = Vector4.One;
        byte[]? image = null;
        float metallic = 1f, roughness = 1f;
        if (material.FindChannel("BaseColor") is { } channel)
        {
            baseColor = channel.Color;
            if (channel.Texture is { } texture)
            {
                // The fallback is tried only if the primary picture is missing or cannot be
                // decoded. When it serves, no note is written.
                image = Decodable(texture.PrimaryImage) ?? Decodable(texture.FallbackImage);
                if (image == null)
                {
                    // The note names the primary picture's format even if a fallback was tried as
                    // well. A missing primary picture gives default content, which FormatOf
                    // reports as "empty".
                    var content = texture.PrimaryImage?.Content ?? default;
                    notes?.Add($"glTF '{file}': the base colour texture of material '{name}' is left out: {FormatOf(content)} pictures are not supported "
                        + "(PNG and JPEG are); the material shows its base colour factor only.");
                }
            }
        }
        if (material.FindChannel("MetallicRoughness") is { } mr)
        {
            metallic = mr.GetFactor("MetallicFactor");
            roughness = mr.GetFactor("RoughnessFactor");
        }

        // Without the channel the share is 0, so the material lets no light through; a factor
        // outside 0 to 1 is brought back into that range.
        float transmission = material.FindChannel("Transmission") is { } t ? Math.Clamp(t.GetFactor("TransmissionFactor"), 0f, 1f) : 0f;
        var attenuation = Vector3.One;
        float attenuationDistance = float.PositiveInfinity, thickness = 0f;
        if (material.FindChannel("VolumeThickness") is { } volume) thickness = Math.Max(0f, volume.GetFactor("ThicknessFactor"));
        if (material.FindChannel("VolumeAttenuation") is { } att)
        {
            // The channel's colour has four components; the fourth has no meaning for attenuation
            // and is dropped.
            var c = att.Color;
            attenuation = new Vector3(c.X, c.Y, c.Z);
            attenuationDistance = att.GetFactor("AttenuationDistance");
        }
        // A cutoff of 0 in the record means "not masked", so a masked material never gets it: a
        // cutoff of 0 in the file is raised to 0.0001. Blended and opaque materials get 0 whatever
        // cutoff they carry.
        return new GltfMaterialData(name, baseColor, metallic, roughness, image, material.Alpha == AlphaMode.BLEND, material.DoubleSided)
        {
            Transmission = transmission,
            AlphaCutoff = material.Alpha == AlphaMode.MASK ? Math.Clamp(material.AlphaCutoff, 1e-4f, 1f) : 0f,
            IndexOfRefraction = material.IndexOfRefraction,
            AttenuationColor = attenuation,
            AttenuationDistance = attenuationDistance,
            Thickness = thickness,
        };
    }

    /// <summary>
    /// Null stands for a missing image, empty content and any other format alike, which lets Read
    /// chain two calls with "??". The bytes are copied into an array of their own.
    /// </summary>
    private static byte[]? Decodable(Image? image) =>
        image?.Content is { IsEmpty: false } c && (c.IsPng || c.IsJpg) ? c.Content.ToArray() : null;

    /// <summary>
    /// Emptiness is tested first, since content without bytes has no format to recognise.
    /// </summary>
    private static string FormatOf(SharpGLTF.Memory.MemoryImage content) =>
        content.IsEmpty ? "empty" : content.IsKtx2 ? "KTX2" : content.IsWebp ? "WebP" : content.IsDds ? "DDS" : "unrecognised";
}
