using Vestra.ContentGen.Geometry;
using Vestra.ContentGen.Kinds;

namespace Vestra.ContentGen.Earring;

/// <summary>The earring kind: the earring pairs, the controller template and its meshes and materials ("catalogs/earring.json").</summary>
public sealed class EarringContent : IContentKind
{
    public const string Products = "products/earring";

    public string Name => "earring";

    public void Generate(KindContent content)
    {
        foreach (var (name, root) in EarringModels.All())
            content.Add($"{Products}/{name}/{name}.glb", $"earring/{name}.glb", GltfWriter.WriteGlb(root));
        foreach (var (key, bytes) in EarringTemplates.Files())
            content.Add($"templates/{key}", key, bytes);
    }
}
