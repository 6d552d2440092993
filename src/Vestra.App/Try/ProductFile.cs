using System.Text.Json.Nodes;

namespace Vestra.App.Try;

/// <summary>
/// The product file a designer tries on: the model and, for a .gltf, the buffers and pictures it names
/// beside it. Its stamp (time and size of every file) tells when an export has replaced it.
/// </summary>
public sealed class ProductFile
{
    public ProductFile(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
    }

    public string Path { get; }

    public string Name => System.IO.Path.GetFileName(Path);

    /// <summary>What the files look like now; equal stamps mean nothing changed. Null while the model is missing.</summary>
    public string? Stamp()
    {
        var model = new FileInfo(Path);
        if (!model.Exists) return null;
        return string.Join("|", new[] { model }.Concat(References().Select(r => new FileInfo(r.File)))
            .Select(f => f.Exists ? $"{f.FullName}:{f.Length}:{f.LastWriteTimeUtc.Ticks}" : f.FullName + ":missing"));
    }

    /// <summary>
    /// The bundle entries of the product under <paramref name="key"/>: the model, and the files a .gltf
    /// refers to by relative path, beside the key as they are beside the model.
    /// </summary>
    public Dictionary<string, byte[]> Entries(string key)
    {
        var entries = new Dictionary<string, byte[]>(StringComparer.Ordinal) { [key] = File.ReadAllBytes(Path) };
        string folder = key.Contains('/', StringComparison.Ordinal) ? key[..(key.LastIndexOf('/') + 1)] : string.Empty;
        foreach (var (uri, file) in References())
            if (File.Exists(file)) entries[folder + uri] = File.ReadAllBytes(file);
        return entries;
    }

    /// <summary>The relative file names of a .gltf's buffers and images (none for a .glb or a file that does not read).</summary>
    private IEnumerable<(string Uri, string File)> References()
    {
        if (!Path.EndsWith(".gltf", StringComparison.OrdinalIgnoreCase) || !File.Exists(Path)) return [];
        JsonNode? json;
        try
        {
            json = JsonNode.Parse(File.ReadAllText(Path));
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or IOException)
        {
            return [];
        }
        string folder = System.IO.Path.GetDirectoryName(Path)!;
        var found = new List<(string, string)>();
        foreach (var list in new[] { "buffers", "images" })
        {
            if (json?[list] is not JsonArray items) continue;
            foreach (var item in items)
            {
                if (item?["uri"] is not JsonValue value || !value.TryGetValue(out string? uri)) continue;
                if (uri.Contains(':', StringComparison.Ordinal) || uri.StartsWith('/') || uri.Contains("..", StringComparison.Ordinal)) continue;
                string relative = Uri.UnescapeDataString(uri);
                found.Add((relative, System.IO.Path.Combine(folder, relative)));
            }
        }
        return found;
    }
}
