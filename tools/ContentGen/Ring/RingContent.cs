using Vestra.ContentGen.Geometry;
using Vestra.ContentGen.Kinds;

namespace Vestra.ContentGen.Ring;

/// <summary>The ring kind: the ring models, the controller template and its meshes and materials.</summary>
public sealed class RingContent : IContentKind
{
    public const string Products = "products/ring";

    public string Name => "ring";

    public void Generate(KindContent content)
    {
        foreach (var (name, root) in RingModels.All())
            content.Add($"{Products}/{name}/{name}.glb", $"ring/{name}.glb", GltfWriter.WriteGlb(root));
        foreach (var (key, bytes) in RingTemplates.Files())
            content.Add($"templates/{key}", key, bytes);
    }
}
