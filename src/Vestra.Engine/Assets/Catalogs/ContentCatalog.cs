using System.Text.Json;
using Vestra.Engine.Assets.Fetching;
using Vestra.Engine.Serialization;

namespace Vestra.Engine.Assets.Catalogs;

/// <summary>
/// A content catalog: the bundles (zip archives) that hold content and the assets by key.
/// <code>
/// {
///   "bundles": [ { "name": "rings", "location": "rings.bundle", "sha256": "…64 hex…", "size": 1234 } ],
///   "assets":  [ { "key": "VestraRing.prefab", "bundle": "rings", "path": "VestraRing.prefab",
///                  "type": "prefab", "dependencies": [ "ring_gold.glb" ], "size": 5678 } ]
/// }
/// </code>
/// A relative bundle location is relative to the catalog's folder; a catalog read over http(s) may only
/// name http(s) bundles, never a local file. "path" defaults to the key and "type" to the path's
/// extension. An asset's "size" (optional) is the inflated size of its entry, which it may not pass. A hash file beside the catalog (same name, ".hash") holds the SHA-256 of the catalog's
/// bytes, which are UTF-8 text (a leading byte-order mark is allowed).
/// </summary>
public sealed class ContentCatalog
{
    private readonly Dictionary<string, CatalogBundle> _bundles;
    private readonly Dictionary<string, CatalogAsset> _assets;

    private ContentCatalog(string location, string hash, Dictionary<string, CatalogBundle> bundles, Dictionary<string, CatalogAsset> assets)
    {
        Location = location;
        Hash = hash;
        _bundles = bundles;
        _assets = assets;
    }

    /// <summary>Where the catalog was read from (after the location hook).</summary>
    public string Location { get; }

    /// <summary>Where its hash file was read from (after the location hook); empty for a catalog made in memory.</summary>
    public string HashLocation { get; internal set; } = string.Empty;

    /// <summary>SHA-256 of the catalog's bytes, as its hash file gave it.</summary>
    public string Hash { get; }

    public IReadOnlyDictionary<string, CatalogBundle> Bundles => _bundles;

    public IReadOnlyDictionary<string, CatalogAsset> Assets => _assets;

    public bool TryGetAsset(string key, out CatalogAsset asset) => _assets.TryGetValue(key, out asset!);

    /// <summary>Parses a catalog's bytes: UTF-8 text (a leading byte-order mark is dropped) holding catalog JSON.</summary>
    public static ContentCatalog Parse(byte[] bytes, string location, string hash = "")
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (!JsonText.TryDecodeUtf8(bytes, out string json, out int bad))
            throw new AssetException($"Catalog '{location}' is not UTF-8 text: byte {bad} is not part of a UTF-8 character.");
        return Parse(json, location, hash);
    }

    /// <summary>Parses catalog JSON; every problem names the catalog and the entry.</summary>
    public static ContentCatalog Parse(string json, string location, string hash = "")
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new AssetException($"Catalog '{location}' is not valid JSON: {e.Message}", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (JsonText.FindInvalidString(root) is { } notText)
                throw Bad(location, $"{notText} is not text (it holds an unpaired surrogate escape)");
            if (root.ValueKind != JsonValueKind.Object) throw Bad(location, "the top level must be an object");
            bool remote = ResourceLocations.IsHttp(location);
            var bundles = new Dictionary<string, CatalogBundle>(StringComparer.Ordinal);
            var assets = new Dictionary<string, CatalogAsset>(StringComparer.Ordinal);

            if (root.TryGetProperty("bundles", out var bundleList))
            {
                if (bundleList.ValueKind != JsonValueKind.Array) throw Bad(location, "\"bundles\" must be an array");
                int i = 0;
                foreach (var b in bundleList.EnumerateArray())
                {
                    string where = $"bundles[{i++}]";
                    if (b.ValueKind != JsonValueKind.Object) throw Bad(location, $"{where} must be an object");
                    string name = RequiredString(b, "name", location, where);
                    string bundleLocation = RequiredString(b, "location", location, where);
                    string sha = RequiredString(b, "sha256", location, where).ToLowerInvariant();
                    if (sha.Length != 64 || !sha.All(char.IsAsciiHexDigit))
                        throw Bad(location, $"{where}.sha256 must be 64 hexadecimal digits");
                    long size = -1;
                    if (b.TryGetProperty("size", out var s))
                    {
                        if (s.ValueKind != JsonValueKind.Number || !s.TryGetInt64(out size) || size < 0)
                            throw Bad(location, $"{where}.size must be a non-negative whole number");
                    }
                    string resolved = ResourceLocations.Resolve(location, bundleLocation);
                    // What a server writes must not reach the files of this device.
                    if (remote && !ResourceLocations.IsHttp(resolved))
                        throw Bad(location, $"{where}.location ('{name}') names '{bundleLocation}', which is not an http(s) URL; a remote catalog's bundles are remote too");
                    if (!bundles.TryAdd(name, new CatalogBundle(name, resolved, sha, size)))
                        throw Bad(location, $"{where}: bundle name '{name}' is listed twice");
                }
            }

            if (root.TryGetProperty("assets", out var assetList))
            {
                if (assetList.ValueKind != JsonValueKind.Array) throw Bad(location, "\"assets\" must be an array");
                int i = 0;
                foreach (var a in assetList.EnumerateArray())
                {
                    string where = $"assets[{i++}]";
                    if (a.ValueKind != JsonValueKind.Object) throw Bad(location, $"{where} must be an object");
                    string key = RequiredString(a, "key", location, where);
                    string bundle = RequiredString(a, "bundle", location, where);
                    if (!bundles.ContainsKey(bundle)) throw Bad(location, $"{where} ('{key}') names the unknown bundle '{bundle}'");
                    string path = OptionalString(a, "path", key, location, where) ?? key;
                    string type = (OptionalString(a, "type", key, location, where) ?? System.IO.Path.GetExtension(path)).TrimStart('.').ToLowerInvariant();
                    var deps = new List<string>();
                    if (a.TryGetProperty("dependencies", out var d))
                    {
                        if (d.ValueKind != JsonValueKind.Array) throw Bad(location, $"{where}.dependencies must be an array of keys");
                        foreach (var dep in d.EnumerateArray())
                        {
                            if (dep.ValueKind != JsonValueKind.String) throw Bad(location, $"{where}.dependencies must be an array of keys");
                            deps.Add(dep.GetString()!);
                        }
                    }
                    long size = -1;
                    if (a.TryGetProperty("size", out var s))
                    {
                        if (s.ValueKind != JsonValueKind.Number || !s.TryGetInt64(out size) || size < 0)
                            throw Bad(location, $"{where}.size ('{key}') must be a non-negative whole number");
                    }
                    if (!assets.TryAdd(key, new CatalogAsset(key, bundle, path, type, deps, size)))
                        throw Bad(location, $"{where}: key '{key}' is listed twice");
                }
            }

            foreach (var asset in assets.Values)
                foreach (var dep in asset.Dependencies)
                    if (!assets.ContainsKey(dep))
                        throw Bad(location, $"asset '{asset.Key}' depends on the unknown key '{dep}'");

            return new ContentCatalog(location, hash, bundles, assets);
        }
    }

    private static string RequiredString(JsonElement obj, string name, string location, string where)
    {
        if (!obj.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(value.GetString()))
            throw Bad(location, $"{where}.{name} must be a non-empty string");
        return value.GetString()!;
    }

    /// <summary>A field that may be left out, but when given must be a non-empty string.</summary>
    private static string? OptionalString(JsonElement obj, string name, string key, string location, string where)
    {
        if (!obj.TryGetProperty(name, out var value)) return null;
        if (value.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(value.GetString()))
            throw Bad(location, $"{where}.{name} ('{key}') must be a non-empty string");
        return value.GetString();
    }

    private static AssetException Bad(string location, string problem) => new($"Catalog '{location}': {problem}.");
}
