using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vestra.ContentGen.Eyewear;

/// <summary>
/// Packs the eyewear assets into one bundle (a zip whose entries are the asset keys) and writes the
/// catalog that lists it, with the catalog's hash file. The zip is stored uncompressed with fixed entry
/// times so that the same assets always give the same bytes.
/// </summary>
public static class EyewearCatalog
{
    public const string Folder = "catalogs";
    public const string CatalogName = "eyewear";

    /// <param name="catalogName">The stem of the catalog, bundle and hash files (other kinds pack with the same rule).</param>
    public static IEnumerable<(string Path, byte[] Bytes)> Build(IReadOnlyDictionary<string, byte[]> assets, Func<string, IReadOnlyList<string>> dependencies,
        string catalogName = CatalogName)
    {
        var bundle = Zip(assets);
        var catalog = new JsonObject
        {
            ["bundles"] = new JsonArray(new JsonObject
            {
                ["name"] = catalogName,
                ["location"] = catalogName + ".bundle",
                ["sha256"] = Sha256(bundle),
                ["size"] = bundle.Length,
            }),
            ["assets"] = new JsonArray([.. assets.Keys.Select(key => (JsonNode)new JsonObject
            {
                ["key"] = key,
                ["bundle"] = catalogName,
                ["path"] = key,
                ["dependencies"] = new JsonArray([.. dependencies(key).Select(d => (JsonNode)JsonValue.Create(d))]),
            })]),
        };
        var catalogBytes = Encoding.UTF8.GetBytes(catalog.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
        yield return ($"{Folder}/{catalogName}.bundle", bundle);
        yield return ($"{Folder}/{catalogName}.json", catalogBytes);
        yield return ($"{Folder}/{catalogName}.hash", Encoding.ASCII.GetBytes(Sha256(catalogBytes) + "\n"));
    }

    private static byte[] Zip(IReadOnlyDictionary<string, byte[]> assets)
    {
        using var stream = new MemoryStream();
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var key in assets.Keys.Order(StringComparer.Ordinal))
            {
                var entry = zip.CreateEntry(key, CompressionLevel.NoCompression);
                entry.LastWriteTime = new DateTimeOffset(2024, 1, 1, 0, 0, 0, TimeSpan.Zero);
                using var s = entry.Open();
                s.Write(assets[key]);
            }
        }
        return stream.ToArray();
    }

    private static string Sha256(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));
}
