using System.Numerics;

namespace Vestra.ContentGen.Geometry;

/// <summary>
/// A surface look, written as a glTF metallic-roughness material: alpha-blended when
/// <paramref name="Transparent"/>; with <paramref name="Transmission"/> above 0 a glass that lets that share
/// of the light through, tinted by the base colour (KHR_materials_transmission, with an index of refraction
/// and a thin volume), as modelling tools export lenses.
/// </summary>
public sealed record MaterialSpec(string Name, Vector4 BaseColor, float Metallic, float Roughness, bool Transparent = false, float Transmission = 0f);

/// <summary>One node of a model: a name, a place under its parent, optionally a mesh with its material.</summary>
public sealed class ModelNode(string name)
{
    public string Name { get; } = name;
    public Vector3 Translation { get; init; }
    public MeshData? Mesh { get; init; }
    public MaterialSpec? Material { get; init; }
    public List<ModelNode> Children { get; } = [];

    public ModelNode Add(ModelNode child)
    {
        Children.Add(child);
        return this;
    }
}
