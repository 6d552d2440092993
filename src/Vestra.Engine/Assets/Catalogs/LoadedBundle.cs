namespace Vestra.Engine.Assets.Catalogs;

/// <summary>A verified bundle opened in memory: a zip archive whose entries are read by path, each under a size limit.</summary>
internal sealed class LoadedBundle
{
    private readonly BundleArchive _archive;

    /// <summary>Opens the archive's directory; refuses one whose entries state more than <paramref name="maxTotalBytes"/> in all.</summary>
    public LoadedBundle(CatalogBundle info, byte[] bytes, long maxTotalBytes)
    {
        Info = info;
        _archive = BundleArchive.Open(bytes, info.Name, maxTotalBytes);
    }

    public CatalogBundle Info { get; }

    /// <summary>Assets decoded from this bundle and still loaded.</summary>
    public int LoadedAssets { get; set; }

    public IEnumerable<string> EntryPaths => _archive.Entries.Keys;

    public bool Contains(string path) => _archive.Entries.ContainsKey(Normalize(path));

    /// <summary>
    /// The inflated bytes of an entry, which may not pass <paramref name="limit"/> (<paramref name="limitText"/>
    /// says whose limit it is) nor differ from its header's length and CRC-32.
    /// </summary>
    public byte[] Read(string path, long limit, string limitText)
    {
        if (!_archive.Entries.TryGetValue(Normalize(path), out var entry))
            throw new AssetException($"Bundle '{Info.Name}' has no entry '{path}'.");
        return _archive.Read(entry, limit, limitText);
    }

    /// <summary>Bundle paths use '/', never start with one, and have "." and ".." folded away.</summary>
    public static string Normalize(string path)
    {
        var parts = new List<string>();
        foreach (var part in path.Replace('\\', '/').Split('/'))
        {
            if (part.Length == 0 || part == ".") continue;
            if (part == "..")
            {
                if (parts.Count > 0) parts.RemoveAt(parts.Count - 1);
                continue;
            }
            parts.Add(part);
        }
        return string.Join('/', parts);
    }
}
