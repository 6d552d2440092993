using System.Numerics;

namespace Vestra.Engine.Assets.Gltf;

/// <summary>A node of a model in CPU memory, in engine space.</summary>
public sealed class GltfNodeData
{
    public string Name { get; init; } = "Node";
    public Vector3 LocalPosition { get; init; }
    public Quaternion LocalRotation { get; init; } = Quaternion.Identity;
    public Vector3 LocalScale { get; init; } = Vector3.One;
    public GltfMeshData? Mesh { get; init; }
    public RigidBodyDescription? Body { get; init; }
    public JointDescription? Joint { get; init; }
    public List<GltfNodeData> Children { get; } = new();
}
