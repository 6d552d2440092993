using Vestra.ContentGen.Geometry;
using Vestra.ContentGen.Kinds;

namespace Vestra.ContentGen.Watch;

/// <summary>The watch kind: the watch models, the controller template and its meshes and materials ("catalogs/watch.json").</summary>
public sealed class WatchContent : IContentKind
{
    public const string Products = "products/watch";

    public string Name => "watch";

    public void Generate(KindContent content)
    {
        foreach (var (name, root) in WatchModels.All())
            content.Add($"{Products}/{name}/{name}.glb", $"watch/{name}.glb", GltfWriter.WriteGlb(root));
        foreach (var (key, bytes) in WatchTemplates.Files())
            content.Add($"templates/{key}", key, bytes);
    }
}
