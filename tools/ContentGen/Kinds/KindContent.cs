using Vestra.ContentGen.Templates;

namespace Vestra.ContentGen.Kinds;

/// <summary>What a kind generates: files kept loose under content/ for tools and tests, and the assets its catalog packs, by key.</summary>
public sealed class KindContent
{
    /// <summary>Loose files by path under content/ (forward slashes).</summary>
    public SortedDictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);

    /// <summary>Catalog assets by key (which is also the path inside the bundle).</summary>
    public SortedDictionary<string, byte[]> Assets { get; } = new(StringComparer.Ordinal);

    /// <summary>The keys an asset needs loaded with it; by default those a template or material names.</summary>
    public Func<string, IReadOnlyList<string>>? Dependencies { get; set; }

    /// <summary>Adds a catalog asset that is also kept as a loose file.</summary>
    public void Add(string file, string key, byte[] bytes)
    {
        AddFile(file, bytes);
        AddAsset(key, bytes);
    }

    public void AddFile(string file, byte[] bytes)
    {
        if (!Files.TryAdd(file, bytes)) throw new InvalidOperationException($"Two files at '{file}'.");
    }

    public void AddAsset(string key, byte[] bytes)
    {
        if (!Assets.TryAdd(key, bytes)) throw new InvalidOperationException($"Two assets under the key '{key}'.");
    }

    internal IReadOnlyList<string> DependenciesOf(string key) => Dependencies?.Invoke(key) ?? PrefabJson.Dependencies(key, Assets);
}
