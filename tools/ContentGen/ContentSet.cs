using Vestra.ContentGen.Catalogs;
using Vestra.ContentGen.Demo;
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
        var kinds = new List<KindContent>();
        foreach (var kind in Kinds)
        {
            var content = new KindContent();
            kind.Generate(content);
            kinds.Add(content);
            foreach (var (path, bytes) in content.Files.Concat(CatalogPacker.Build(kind.Name, content.Assets, content.DependenciesOf).Select(f => KeyValuePair.Create(f.Path, f.Bytes))))
                if (!files.TryAdd(path, bytes)) throw new InvalidOperationException($"Two kinds generate '{path}'.");
        }
        // The demo scenes and the default catalog hold every kind, so they come after all of them.
        foreach (var (path, bytes) in DemoContent.Build(kinds))
            if (!files.TryAdd(path, bytes)) throw new InvalidOperationException($"The demo content and a kind both generate '{path}'.");
        return files;
    }
}
