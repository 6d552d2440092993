using System.Numerics;

namespace Vestra.Engine.Assets;

/// <summary>A metallic-roughness material of a model, in CPU memory: factors and the base colour picture's file bytes (PNG or JPEG).</summary>
public sealed record GltfMaterialData(string Name, Vector4 BaseColor, float Metallic, float Roughness, byte[]? BaseColorImage, bool Transparent, bool DoubleSided)
{
    public static readonly GltfMaterialData Default = new("Default", Vector4.One, 1f, 1f, null, false, false);
}
