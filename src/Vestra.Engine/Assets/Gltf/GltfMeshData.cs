using System.Numerics;

namespace Vestra.Engine.Assets.Gltf;

/// <summary>
/// A model's mesh in CPU memory, in engine space: one vertex list shared by all primitives, one triangle
/// list (submesh) and one material per glTF primitive. Normals are empty when the file has none.
/// </summary>
public sealed record GltfMeshData(string Name, Vector3[] Positions, Vector3[] Normals, Vector2[] Uv, IReadOnlyList<int[]> SubMeshes, IReadOnlyList<GltfMaterialData> Materials);
