/*
 * Runs the whole path of a remote catalog: host commands go through the try-on rig, which fetches
 * catalog, hash and bundle from a local HTTP server. ProductCatalog builds a consistent set of the
 * three, and the test serves it from several folders with different pieces left out. The server's
 * request log then shows which folder the bundle was fetched from. The order of the commands
 * decides the result, since the first catalog that loads fixes the folder.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Vestra.Engine.Platform;
using Vestra.Testing.Assets;
using Vestra.TryOn.Tests.fixtures;
using Vestra.Testing.TryOn;
using static Vestra.Testing.TryOn.TryOnRig;

namespace Vestra.TryOn.Tests.bridge;

/// <summary>Catalogs served over HTTP on loopback, through the host's commands.</summary>
public class RemoteCatalogTests : IDisposable
{
    private readonly TryOnRig m_tryOn = TestContent.Rig();
    private readonly TestHttpServer m_server = new();

    public void Dispose()
    {
        m_server.Dispose();
        m_tryOn.Dispose();
    }

    /// <summary>The test product catalog with a bundle of its own (no earlier run has it cached), as catalog JSON, hash and bundle.</summary>
    private (byte[] Json, byte[] Hash, byte[] Bundle) ProductCatalog()
    {
        string folder = Path.Combine(Application.PackagedDataPath, Path.GetDirectoryName(TestCatalogs.ProductCatalog)!);
        // The stream starts empty and is filled by Write because a MemoryStream built over an
        // existing array cannot grow, and the added zip entry needs room.
        var bundle = new MemoryStream();
        bundle.Write(File.ReadAllBytes(Path.Combine(folder, "products.bundle")));
        // In Update mode the archive writes its changes when it is disposed, so the bytes may be
        // read only after this statement ends; leaveOpen keeps the stream itself open.
        using (var zip = new ZipArchive(bundle, ZipArchiveMode.Update, leaveOpen: true))
            zip.CreateEntry("nonce-" + Guid.NewGuid().ToString("N"));
        byte[] bytes = bundle.ToArray();
        var catalog = JsonNode.Parse(File.ReadAllBytes(Path.Combine(folder, "products.json")))!;
        // The extra entry changed the bundle's bytes, so the catalog's digest and size have to be
        // set again from the new bytes.
        catalog["bundles"]![0]!["sha256"] = Convert.ToHexStringLower(SHA256.HashData(bytes));
        catalog["bundles"]![0]!["size"] = bytes.Length;
        byte[] json = System.Text.Encoding.UTF8.GetBytes(catalog.ToJsonString());
        // The hash is taken over exactly the JSON bytes that are served, so every catalog edit
        // must come before the serialisation above.
        return (json, System.Text.Encoding.ASCII.GetBytes(Convert.ToHexStringLower(SHA256.HashData(json))), bytes);
    }

    [Fact]
    public void A_remote_catalog_that_failed_to_load_does_not_fix_the_bundle_folder_and_the_first_that_loaded_does()
    {
        var (json, hash, bundle) = ProductCatalog();
        m_server.Serve("failed/products.json", json); // its hash file answers 404
        m_server.Serve("first/products.json", json);
        m_server.Serve("first/products.hash", hash);
        m_server.Serve("first/products.bundle", bundle);
        m_server.Serve("later/products.json", json); // loads, but its folder holds no bundle
        m_server.Serve("later/products.hash", hash);

        m_tryOn.SendJson(Json("loadVestra", false));
        // Drops the notices of loadVestra, leaving only those of the four commands below to
        // compare.
        m_tryOn.Notices.Clear();
        m_tryOn.SendJson(Json("setCatalogPath", true, m_server.Url("failed/products.json")));
        m_tryOn.SendJson(Json("setCatalogPath", true, m_server.Url("first/products.json")));
        m_tryOn.SendJson(Json("setCatalogPath", true, m_server.Url("later/products.json")));
        m_tryOn.SendJson(Json("setProduct", true, TestCatalogs.TintedProduct, "red"));

        // One notice per command, in sending order: 5 for the catalog without a hash file, then 0
        // for the two that load and for the product.
        Assert.Equal(["Done(5)", "Done(0)", "Done(0)", "Done(0)"], m_tryOn.Notices.Calls);
        var bundleRequests = m_server.Requests.Where(r => r.EndsWith(".bundle", StringComparison.Ordinal)).ToArray();
        // The later catalog was loaded last, yet the only bundle request goes to the first folder.
        // Had the failed catalog fixed the folder, the request would have been for
        // /failed/products.bundle.
        Assert.Equal(["/first/products.bundle"], bundleRequests);
    }
}
