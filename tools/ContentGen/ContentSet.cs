using Vestra.ContentGen.Eyewear;
using Vestra.ContentGen.Geometry;

namespace Vestra.ContentGen;

/// <summary>Every generated file, by its path under content/ (forward slashes), built in memory.</summary>
public static class ContentSet
{
    public const string EyewearProducts = "products/eyewear";

    public static SortedDictionary<string, byte[]> Generate()
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (name, root) in EyewearModels.All())
            files[$"{EyewearProducts}/{name}/{name}.glb"] = GltfWriter.WriteGlb(root);
        foreach (var product in Eyewear25DPictures.All())
            foreach (var (file, bytes) in product.Files)
                files[$"{EyewearProducts}/{product.Name}/{file}"] = bytes;
        return files;
    }
}
