using Vestra.ContentGen.Catalogs;
using Vestra.ContentGen.Earring;
using Vestra.ContentGen.Eyewear;
using Vestra.ContentGen.Kinds;
using Vestra.ContentGen.Ring;
using Vestra.ContentGen.Watch;

namespace Vestra.ContentGen;

/// <summary>Every generated file, by its path under content/ (forward slashes), built in memory.</summary>
public static class ContentSet
{
    /// <summary>The product kinds, one line each; each packs its own catalog.</summary>
    public static readonly IReadOnlyList<IContentKind> Kinds =
    [
        new EyewearContent(),
        new RingContent(),
        new EarringContent(),
        new WatchContent(),
    ];

    public static SortedDictionary<string, byte[]> Generate()
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var kind in Kinds)
        {
            var content = new KindContent();
            kind.Generate(content);
            foreach (var (path, bytes) in content.Files.Concat(CatalogPacker.Build(kind.Name, content.Assets, content.DependenciesOf).Select(f => KeyValuePair.Create(f.Path, f.Bytes))))
                if (!files.TryAdd(path, bytes)) throw new InvalidOperationException($"Two kinds generate '{path}'.");
        }
        return files;
    }
}
