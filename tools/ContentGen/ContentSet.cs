using Vestra.ContentGen.Eyewear;
using Vestra.ContentGen.Geometry;
using Vestra.ContentGen.Ring;
using Vestra.ContentGen.Templates;

namespace Vestra.ContentGen;

/// <summary>Every generated file, by its path under content/ (forward slashes), built in memory.</summary>
public static class ContentSet
{
    public const string EyewearProducts = "products/eyewear";
    public const string RingProducts = "products/ring";

    public static SortedDictionary<string, byte[]> Generate()
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        // Asset keys of the eyewear catalog, each also kept as a loose file for tools and tests.
        var eyewearAssets = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (name, root) in EyewearModels.All())
        {
            var glb = GltfWriter.WriteGlb(root);
            files[$"{EyewearProducts}/{name}/{name}.glb"] = glb;
            eyewearAssets[$"eyewear/{name}.glb"] = glb;
        }
        var flat = Eyewear25DPictures.All().ToList();
        foreach (var product in flat)
            foreach (var (file, bytes) in product.Files)
            {
                files[$"{EyewearProducts}/{product.Name}/{file}"] = bytes;
                eyewearAssets[$"eyewear/{product.Name}/{file}"] = bytes;
            }
        foreach (var (key, bytes) in EyewearTemplates.Files(flat))
        {
            files[$"templates/{key}"] = bytes;
            eyewearAssets[key] = bytes;
        }
        foreach (var (path, bytes) in EyewearCatalog.Build(eyewearAssets, key => EyewearTemplates.Dependencies(key, eyewearAssets)))
            files[path] = bytes;
        AddRing(files);
        return files;
    }

    private static void AddRing(SortedDictionary<string, byte[]> files)
    {
        var assets = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (name, root) in RingModels.All())
        {
            var glb = GltfWriter.WriteGlb(root);
            files[$"{RingProducts}/{name}/{name}.glb"] = glb;
            assets[$"ring/{name}.glb"] = glb;
        }
        foreach (var (key, bytes) in RingTemplates.Files())
        {
            files[$"templates/{key}"] = bytes;
            assets[key] = bytes;
        }
        foreach (var (path, bytes) in EyewearCatalog.Build(assets, key => PrefabJson.Dependencies(key, assets), "ring"))
            files[path] = bytes;
    }
}
