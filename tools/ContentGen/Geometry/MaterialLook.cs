using System.Numerics;

namespace Vestra.ContentGen.Geometry;

/// <summary>
/// A surface look, written as a glTF metallic-roughness material: alpha-blended when
/// <paramref name="Transparent"/>; with <paramref name="Transmission"/> above 0 a glass that lets that share
/// of the light through, tinted by the base colour (KHR_materials_transmission, with an index of refraction
/// and a thin volume), as modelling tools export lenses.
/// </summary>
public sealed record MaterialLook(string Name, Vector4 BaseColor, float Metallic, float Roughness, bool Transparent = false, float Transmission = 0f);
