using System.IO.Compression;

namespace Vestra.Engine.Assets.Catalogs;

/// <summary>A verified bundle opened in memory: a zip archive whose entries are read by path.</summary>
internal sealed class LoadedBundle : IDisposable
{
    private readonly ZipArchive _archive;
    private readonly Dictionary<string, ZipArchiveEntry> _entries = new(StringComparer.Ordinal);

    public LoadedBundle(CatalogBundle info, byte[] bytes)
    {
        Info = info;
        try
        {
            _archive = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            foreach (var entry in _archive.Entries)
                _entries.TryAdd(Normalize(entry.FullName), entry);
        }
        catch (InvalidDataException e)
        {
            throw new AssetException($"Bundle '{info.Name}' ({info.Location}) is not a zip archive: {e.Message}", e);
        }
    }

    public CatalogBundle Info { get; }

    /// <summary>Assets decoded from this bundle and still loaded.</summary>
    public int LoadedAssets { get; set; }

    public IEnumerable<string> EntryPaths => _entries.Keys;

    public bool Contains(string path) => _entries.ContainsKey(Normalize(path));

    public byte[] Read(string path)
    {
        if (!_entries.TryGetValue(Normalize(path), out var entry))
            throw new AssetException($"Bundle '{Info.Name}' has no entry '{path}'.");
        try
        {
            using var stream = entry.Open();
            using var copy = new MemoryStream((int)Math.Min(entry.Length, int.MaxValue));
            stream.CopyTo(copy);
            return copy.ToArray();
        }
        catch (InvalidDataException e)
        {
            throw new AssetException($"Bundle '{Info.Name}': entry '{path}' is damaged: {e.Message}", e);
        }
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

    public void Dispose() => _archive.Dispose();
}
