using System.CommandLine;
using System.Text.Json;

namespace Vestra.App.Cli;

/// <summary>
/// `--catalog PATH|URL` of the commands that show products: a catalog file anywhere on disk (loaded by
/// the app, as the host it plays), an http(s) URL, or a path inside the packaged data folder (both sent
/// with "setCatalogPath").
/// </summary>
public static class CatalogOption
{
    public static Option<string?> Create(string description) => new("--catalog") { Description = description, HelpName = "PATH|URL" };

    /// <summary>The full path of <paramref name="value"/> when it names a catalog file on disk; null for a URL, a packaged path or none.</summary>
    public static string? OnDisk(string? value)
    {
        if (value == null || value.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || value.StartsWith("https://", StringComparison.OrdinalIgnoreCase)) return null;
        string path = Path.GetFullPath(value);
        return File.Exists(path) ? path : null;
    }

    /// <summary>The products of a kind that the catalog file lists (keys one folder down in the kind's folder), each in its own colours.</summary>
    public static IReadOnlyList<(string Key, string Colour)> Products(string catalogPath, string kindFolder)
    {
        using var json = JsonDocument.Parse(File.ReadAllBytes(catalogPath));
        var keys = new List<(string, string)>();
        if (!json.RootElement.TryGetProperty("assets", out var assets) || assets.ValueKind != JsonValueKind.Array) return keys;
        foreach (var asset in assets.EnumerateArray())
        {
            if (!asset.TryGetProperty("key", out var keyElement) || keyElement.GetString() is not { } key) continue;
            string prefix = kindFolder + "/";
            if (key.StartsWith(prefix, StringComparison.Ordinal) && !key[prefix.Length..].Contains('/', StringComparison.Ordinal)
                && Path.GetExtension(key) is ".glb" or ".gltf" or ".prefab")
                keys.Add((key, string.Empty));
        }
        return keys;
    }
}
