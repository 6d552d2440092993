using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Vestra.Engine.Assets.Catalogs;
using Vestra.Engine.Assets.Fetching;
using Vestra.Engine.Hosting;
using Vestra.Testing.Assets;

namespace Vestra.Engine.Tests.Assets;

/// <summary>Builds bundles and catalogs in a temporary folder, and steps a host until an operation is done.</summary>
public sealed class AssetTestKit : IDisposable
{
    public AssetTestKit()
    {
        Folder = Path.Combine(Path.GetTempPath(), "vestra-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        CacheFolder = Path.Combine(Folder, "cache");
    }

    public string Folder { get; }

    public string CacheFolder { get; }

    public static byte[] Zip(params (string Path, string Text)[] entries)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (path, text) in entries)
            {
                var entry = zip.CreateEntry(path, CompressionLevel.Fastest);
                entry.LastWriteTime = new DateTimeOffset(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);
                using var s = entry.Open();
                s.Write(Encoding.UTF8.GetBytes(text));
            }
        }
        return memory.ToArray();
    }

    public static string Sha(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>Catalog JSON: bundles given as (name, location, bytes), assets as (key, bundle, path, dependencies).</summary>
    public static string Catalog(IEnumerable<(string Name, string Location, byte[] Bytes)> bundles,
        IEnumerable<(string Key, string Bundle, string Path, string[] Dependencies)> assets) =>
        JsonSerializer.Serialize(new
        {
            bundles = bundles.Select(b => new { name = b.Name, location = b.Location, sha256 = Sha(b.Bytes), size = b.Bytes.Length }),
            assets = assets.Select(a => new { key = a.Key, bundle = a.Bundle, path = a.Path, dependencies = a.Dependencies }),
        });

    /// <summary>Writes catalog JSON and its hash file; returns the catalog's path.</summary>
    public string WriteCatalog(string name, string json)
    {
        string path = Path.Combine(Folder, name);
        File.WriteAllText(path, json);
        File.WriteAllText(ResourceLocations.HashLocationOf(path), Sha(Encoding.UTF8.GetBytes(json)));
        return path;
    }

    public string WriteFile(string name, byte[] bytes)
    {
        string path = Path.Combine(Folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>A catalog service on <paramref name="host"/> that runs its work inline, so waits count frames.</summary>
    /// <summary>A request limit that a loaded machine never reaches: for tests that are not about time-outs.</summary>
    public const double PatientSeconds = 60;

    public AssetCatalogService Service(HeadlessHost host, double timeoutSeconds = PatientSeconds) =>
        AssetWork.RunInline(host.Context, new AssetCatalogOptions { CacheFolder = CacheFolder, Timeout = TimeSpan.FromSeconds(timeoutSeconds) });

    /// <summary>Runs frames until the operation is done (see <see cref="AssetWork"/>).</summary>
    public static void RunUntilDone(HeadlessHost host, AssetOperation op) => AssetWork.RunUntilDone(host, op);

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
