using System.Numerics;

namespace Vestra.ContentGen.Geometry;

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
    public MaterialLook? Material { get; init; }
    public BodyExtras? Body { get; init; }
    public JointExtras? Joint { get; init; }
    public List<ModelNode> Children { get; } = [];

    public ModelNode Add(ModelNode child)
    {
        Children.Add(child);
        return this;
    }
}
