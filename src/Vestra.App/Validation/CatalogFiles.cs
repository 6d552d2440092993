using System.Security.Cryptography;
using System.Text.Json;
using Vestra.Engine.Assets;
using Vestra.Engine.Assets.Catalogs;

namespace Vestra.App.Validation;

/// <summary>A local catalog's files: its hash file beside it, and each bundle's size and SHA-256 against what the catalog lists.</summary>
public static class CatalogFiles
{
    /// <summary>
    /// Adds a line per problem; returns the names of bundles whose file does not match (their assets cannot
    /// load) and whether the hash file is wrong (the catalog then does not load either).
    /// </summary>
    public static (HashSet<string> BrokenBundles, bool HashFileWrong) Check(string catalogPath, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(catalogPath);
        ArgumentNullException.ThrowIfNull(problems);
        var broken = new HashSet<string>(StringComparer.Ordinal);
        if (catalogPath.Contains("://", StringComparison.Ordinal) || !File.Exists(catalogPath)) return (broken, false);
        string name = Path.GetFileName(catalogPath);
        byte[] bytes = File.ReadAllBytes(catalogPath);
        string actual = Convert.ToHexStringLower(SHA256.HashData(bytes));
        string hashFile = Path.ChangeExtension(catalogPath, ".hash");
        bool hashFileWrong = true;
        if (!File.Exists(hashFile))
            problems.Add($"{name}: its hash file {Path.GetFileName(hashFile)} is missing; it must hold the catalog's SHA-256, {actual}");
        else if (!string.Equals(File.ReadAllText(hashFile).Trim(), actual, StringComparison.OrdinalIgnoreCase))
            problems.Add($"{name}: its hash file {Path.GetFileName(hashFile)} does not hold the catalog's SHA-256, {actual}");
        else
            hashFileWrong = false;

        ContentCatalog catalog;
        try
        {
            catalog = ContentCatalog.Parse(bytes, catalogPath);
        }
        catch (Exception e) when (e is AssetException or JsonException)
        {
            // The engine's load reports what is wrong with the catalog itself.
            return (broken, hashFileWrong);
        }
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
        return (broken, hashFileWrong);
    }
}
