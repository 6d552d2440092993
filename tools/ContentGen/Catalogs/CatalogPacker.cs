using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vestra.ContentGen.Catalogs;

/// <summary>
/// Packs a kind's assets into one bundle (a zip whose entries are the asset keys) and writes the
/// catalog that lists it, with the catalog's hash file. The zip is stored uncompressed with fixed entry
/// times so that the same assets always give the same bytes.
/// </summary>
public static class CatalogPacker
{
    public const string Folder = "catalogs";

    /// <summary>"FOLDER/NAME.bundle", "FOLDER/NAME.json" and "FOLDER/NAME.hash" for the assets by key (by default in "catalogs").</summary>
    public static IEnumerable<(string Path, byte[] Bytes)> Build(string catalogName, IReadOnlyDictionary<string, byte[]> assets, Func<string, IReadOnlyList<string>> dependencies,
        string folder = Folder)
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
        yield return ($"{folder}/{catalogName}.bundle", bundle);
        yield return ($"{folder}/{catalogName}.json", catalogBytes);
        yield return ($"{folder}/{catalogName}.hash", Encoding.ASCII.GetBytes(Sha256(catalogBytes) + "\n"));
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
