/*
 * Supplies the eyewear kind's files to the content build. Generate adds the 3D frames as GLB, then
 * the 2.5D pictures, then the templates that refer to those pictures. Each file goes in under an
 * output path and a separate asset key.
 */
using Vestra.ContentGen.Geometry;
using Vestra.ContentGen.Kinds;

namespace Vestra.ContentGen.Eyewear;

/// <summary>The eyewear kind: 3D models, 2.5D pictures and templates, the controller template and its meshes and materials.</summary>
public sealed class EyewearContent : IContentKind
{
    public const string Products = "products/eyewear";

    public string Name => "eyewear";

    public void Generate(KindContent content)
    {
        foreach (var (name, root) in EyewearModels.All())
            content.Add($"{Products}/{name}/{name}.glb", $"eyewear/{name}.glb", GltfWriter.WriteGlb(root));
        // Held as a list because the picture loop and the templates both read it; prefabs name
        // textures as eyewear/product/file, matching the keys added below.
        var flat = Eyewear25DPictures.All().ToList();
        foreach (var product in flat)
            foreach (var (file, bytes) in product.Files)
                content.Add($"{Products}/{product.Name}/{file}", $"eyewear/{product.Name}/{file}", bytes);
        foreach (var (key, bytes) in EyewearTemplates.Files(flat))
            content.Add($"templates/{key}", key, bytes);
    }
}
