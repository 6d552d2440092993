using Vestra.Engine.Assets.Catalogs;
using Vestra.Session.Kinds;

namespace Vestra.App.Packing;

/// <summary>
/// A designer's folder of products, one subfolder per kind (eyewear/, earring/, ring/, watch/), packed
/// into a catalog: every file under a kind folder goes into the bundle under its path from the folder
/// ("eyewear/my_glasses.glb", "eyewear/textures/rim.png"), and every .glb, .gltf or .prefab directly in a
/// kind folder is listed as a product. Other folders and files beside the kind folders are left out
/// with a line each.
/// </summary>
public static class ProductFolder
{
    public static readonly IReadOnlyList<string> KindFolders = ProductKinds.All.Select(k => k.Name).ToArray();

    private static readonly string[] ProductExtensions = [".glb", ".gltf", ".prefab"];

    /// <summary>Reads <paramref name="folder"/>; <paramref name="say"/> hears what is left out. Throws <see cref="PackException"/> when nothing can be packed.</summary>
    public static PackedCatalog Pack(string folder, string catalogName, Action<string> say)
    {
        ArgumentNullException.ThrowIfNull(say);
        if (!Directory.Exists(folder)) throw new PackException($"There is no folder '{folder}'.");
        var entries = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var products = new List<string>();
        foreach (var sub in Directory.EnumerateDirectories(folder).Order(StringComparer.Ordinal))
        {
            string kind = Path.GetFileName(sub);
            if (!KindFolders.Contains(kind))
            {
                say($"vestra pack: left out {kind}/: not a kind folder ({string.Join(", ", KindFolders)})");
                continue;
            }
            foreach (var file in Directory.EnumerateFiles(sub, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                string key = Path.GetRelativePath(folder, file).Replace(Path.DirectorySeparatorChar, '/');
                if (Path.GetFileName(file).StartsWith('.')) continue; // editor and system files (.DS_Store, backups)
                entries[key] = File.ReadAllBytes(file);
                if (Path.GetDirectoryName(file) == sub && ProductExtensions.Contains(Path.GetExtension(file).ToLowerInvariant()))
                    products.Add(key);
            }
        }
        foreach (var file in Directory.EnumerateFiles(folder).Order(StringComparer.Ordinal))
            say($"vestra pack: left out {Path.GetFileName(file)}: products go in a kind folder ({string.Join("/, ", KindFolders)}/)");
        if (products.Count == 0)
            throw new PackException($"'{folder}' holds no product: put .glb files in its kind folders ({string.Join("/, ", KindFolders)}/).");
        foreach (var product in products) say("vestra pack: product " + product);
        return CatalogPacker.Pack(catalogName, entries, _ => [], products);
    }
}
