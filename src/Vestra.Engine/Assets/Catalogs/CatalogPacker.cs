using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vestra.Engine.Assets.Catalogs;

/// <summary>
/// Packs files into one bundle (a zip whose entry names are the asset keys and the files they refer to)
/// and writes the catalog that lists it, with the catalog's hash. The zip is stored uncompressed with
/// fixed entry times, so the same files always give the same bytes.
/// </summary>
public static class CatalogPacker
{
    /// <summary>
    /// The catalog <paramref name="name"/> of <paramref name="entries"/> (bundle entry name to bytes). Each of
    /// <paramref name="assetKeys"/> (entries by default) is listed as an asset with its dependencies; other
    /// entries travel in the bundle for the assets that refer to them (a glTF's buffers and pictures).
    /// </summary>
    public static PackedCatalog Pack(string name, IReadOnlyDictionary<string, byte[]> entries, Func<string, IReadOnlyList<string>> dependencies,
        IEnumerable<string>? assetKeys = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(entries);
        ArgumentNullException.ThrowIfNull(dependencies);
        var bundle = Zip(entries);
        var catalog = new JsonObject
        {
            ["bundles"] = new JsonArray(new JsonObject
            {
                ["name"] = name,
                ["location"] = name + ".bundle",
                ["sha256"] = Sha256(bundle),
                ["size"] = bundle.Length,
            }),
            ["assets"] = new JsonArray([.. (assetKeys ?? entries.Keys).Select(key => (JsonNode)new JsonObject
            {
                ["key"] = key,
                ["bundle"] = name,
                ["path"] = key,
                ["dependencies"] = new JsonArray([.. dependencies(key).Select(d => (JsonNode)JsonValue.Create(d))]),
            })]),
        };
        var json = Encoding.UTF8.GetBytes(catalog.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
        return new PackedCatalog(name, bundle, json, Encoding.ASCII.GetBytes(Sha256(json) + "\n"));
    }

    private static byte[] Zip(IReadOnlyDictionary<string, byte[]> entries)
    {
        using var stream = new MemoryStream();
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var key in entries.Keys.Order(StringComparer.Ordinal))
            {
                var entry = zip.CreateEntry(key, CompressionLevel.NoCompression);
                entry.LastWriteTime = new DateTimeOffset(2024, 1, 1, 0, 0, 0, TimeSpan.Zero);
                using var s = entry.Open();
                s.Write(entries[key]);
            }
        }
        return stream.ToArray();
    }

    private static string Sha256(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));
}
