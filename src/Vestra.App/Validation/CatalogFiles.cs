using System.Security.Cryptography;
using System.Text.Json;
using Vestra.Engine.Assets;
using Vestra.Engine.Assets.Catalogs;

namespace Vestra.App.Validation;

/// <summary>A local catalog's files: its hash file beside it, and each bundle's size and SHA-256 against what the catalog lists.</summary>
public static class CatalogFiles
{
    /// <summary>
    /// Adds a line per problem: a catalog file that is missing or is not a catalog, a hash file that does
    /// not match, a bundle whose file does not match what the catalog lists.
    /// </summary>
    public static CatalogFileReport Check(string catalogPath, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(catalogPath);
        ArgumentNullException.ThrowIfNull(problems);
        var broken = new HashSet<string>(StringComparer.Ordinal);
        if (catalogPath.Contains("://", StringComparison.Ordinal)) return new(broken, false, null, false);
        string name = Path.GetFileName(catalogPath);
        if (!File.Exists(catalogPath))
        {
            problems.Add($"{catalogPath}: there is no catalog file (NAME.json) here");
            return new(broken, false, null, true);
        }
        byte[] bytes = File.ReadAllBytes(catalogPath);
        ContentCatalog catalog;
        try
        {
            catalog = ContentCatalog.Parse(bytes, catalogPath);
            if (!LooksLikeCatalog(bytes)) throw new AssetException("it has neither \"bundles\" nor \"assets\"");
        }
        catch (Exception e) when (e is AssetException or JsonException)
        {
            problems.Add($"{name}: is not a content catalog: {e.Message}");
            return new(broken, false, null, true);
        }

        string actual = Convert.ToHexStringLower(SHA256.HashData(bytes));
        string hashFile = Path.ChangeExtension(catalogPath, ".hash");
        bool hashFileWrong = true;
        if (!File.Exists(hashFile))
            problems.Add($"{name}: its hash file {Path.GetFileName(hashFile)} is missing; it must hold the catalog's SHA-256, {actual}");
        else if (!string.Equals(File.ReadAllText(hashFile).Trim(), actual, StringComparison.OrdinalIgnoreCase))
            problems.Add($"{name}: its hash file {Path.GetFileName(hashFile)} does not hold the catalog's SHA-256, {actual}");
        else
            hashFileWrong = false;

        string folder = Path.GetDirectoryName(Path.GetFullPath(catalogPath))!;
        foreach (var bundle in catalog.Bundles.Values.OrderBy(b => b.Name, StringComparer.Ordinal))
        {
            if (bundle.Location.Contains("://", StringComparison.Ordinal)) continue;
            string path = Path.GetFullPath(Path.Combine(folder, bundle.Location));
            string? problem = !File.Exists(path) ? $"its file {bundle.Location} is missing"
                : new FileInfo(path).Length != bundle.Size ? $"{bundle.Location} has {new FileInfo(path).Length} bytes where the catalog says {bundle.Size}"
                : !string.Equals(Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(path))), bundle.Sha256, StringComparison.OrdinalIgnoreCase) ? $"{bundle.Location} does not have the SHA-256 the catalog gives"
                : null;
            if (problem == null) continue;
            problems.Add($"bundle {bundle.Name}: {problem.Replace(bundle.Location, Path.GetFileName(path), StringComparison.Ordinal)} (its assets are not checked)");
            broken.Add(bundle.Name);
        }
        return new(broken, hashFileWrong, catalog, false);
    }

    /// <summary>A catalog lists bundles or assets; JSON with neither (a glTF, a scene, settings) is some other file.</summary>
    private static bool LooksLikeCatalog(byte[] bytes)
    {
        using var json = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        return json.RootElement.TryGetProperty("bundles", out _) || json.RootElement.TryGetProperty("assets", out _);
    }
}
