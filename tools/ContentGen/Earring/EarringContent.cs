using Vestra.ContentGen.Eyewear;
using Vestra.ContentGen.Geometry;
using Vestra.ContentGen.Templates;

namespace Vestra.ContentGen.Earring;

/// <summary>The earring kind's files: its models (also kept loose), its templates and "catalogs/earring.json" with its hash and bundle.</summary>
public static class EarringContent
{
    public const string Products = "products/earring";
    public const string CatalogName = "earring";

    public static void AddTo(IDictionary<string, byte[]> files)
    {
        var assets = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (name, root) in EarringModels.All())
        {
            var glb = GltfWriter.WriteGlb(root);
            files[$"{Products}/{name}/{name}.glb"] = glb;
            assets[$"earring/{name}.glb"] = glb;
        }
        foreach (var (key, bytes) in EarringTemplates.Files())
        {
            files[$"templates/{key}"] = bytes;
            assets[key] = bytes;
        }
        foreach (var (path, bytes) in EyewearCatalog.Build(assets, key => PrefabJson.Dependencies(key, assets), CatalogName))
            files[path] = bytes;
    }
}
