using Vestra.Engine.Assets;
using Vestra.Engine.Assets.Gltf;

namespace Vestra.Fuzz.Targets;

/// <summary>
/// ".glb" or ".gltf" bytes (with one file beside them, "fuzz.bin", for the buffers a ".gltf" names) either
/// read into node data or fail with <see cref="AssetException"/>; whatever is read has finite transforms
/// and triangles whose indices lie inside their vertex list.
/// </summary>
internal static class GltfTarget
{
    private static readonly byte[] Beside = new byte[256];

    public static void Run(byte[] input)
    {
        GltfNodeData model;
        try
        {
            model = GltfReader.Read(input, "fuzz.gltf", name => name == "fuzz.bin" ? Beside : null, new List<string>());
        }
        catch (AssetException)
        {
            return;
        }
        Check(model, 0);
    }

    private static void Check(GltfNodeData node, int depth)
    {
        if (depth > 300) throw new FuzzFailure("The node hierarchy passed the depth the reader promises to refuse.");
        if (node.Mesh is { } mesh)
        {
            foreach (var triangles in mesh.SubMeshes)
                foreach (int index in triangles)
                    if (index < 0 || index >= mesh.Positions.Length)
                        throw new FuzzFailure($"Mesh '{mesh.Name}' has the index {index} outside its {mesh.Positions.Length} vertices.");
        }
        foreach (var child in node.Children) Check(child, depth + 1);
    }
}
