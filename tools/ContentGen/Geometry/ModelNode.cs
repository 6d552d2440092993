using System.Numerics;

namespace Vestra.ContentGen.Geometry;

/// <summary>
/// A surface look, written as a glTF metallic-roughness material: alpha-blended when
/// <paramref name="Transparent"/>; with <paramref name="Transmission"/> above 0 a glass that lets that share
/// of the light through, tinted by the base colour (KHR_materials_transmission, with an index of refraction
/// and a thin volume), as modelling tools export lenses.
/// </summary>
public sealed record MaterialSpec(string Name, Vector4 BaseColor, float Metallic, float Roughness, bool Transparent = false, float Transmission = 0f);

/// <summary>
/// One node of a model: a name, a place under its parent (translation, rotation, scale, in glTF space),
/// optionally a mesh with its material, and optionally the physics the engine's reader builds from the
/// node's extras: a rigid body and a joint to another node's body.
/// </summary>
public sealed class ModelNode(string name)
{
    public string Name { get; } = name;
    public Vector3 Translation { get; init; }
    public Quaternion Rotation { get; init; } = Quaternion.Identity;
    public Vector3 Scale { get; init; } = Vector3.One;
    public MeshData? Mesh { get; init; }
    public MaterialSpec? Material { get; init; }
    public BodyExtras? Body { get; init; }
    public JointExtras? Joint { get; init; }
    public List<ModelNode> Children { get; } = [];

    public ModelNode Add(ModelNode child)
    {
        Children.Add(child);
        return this;
    }
}
