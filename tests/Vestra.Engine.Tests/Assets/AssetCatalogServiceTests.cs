/*
 * Exercises the asset catalog service from end to end: catalogs and zip bundles are built in
 * memory, written to a temporary kit folder or served by a local HTTP server, then loaded through
 * the service by key. Each test makes its own kit and headless host, and operations that need file
 * or network work advance only while the host runs frames, which is what AssetTestKit.RunUntilDone
 * is for. Failures are read from an operation's Status and Error, not caught as exceptions. The
 * cube prefab and its picture sit in separate bundles, so loading the one key covers dependencies,
 * importers and reference wiring together.
 */
using System.Text;
using karvane.vestra.testing;
using Vestra.Engine.Assets.Catalogs;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Scene;
using Vestra.Testing.Assertions;
using Vestra.Testing.Assets;

namespace Vestra.Engine.Tests.Assets;

public class AssetCatalogServiceTests
{
    /// <summary>
    /// The key is what callers ask for. It differs from the entry path inside the zip,
    /// prefabs/Cube.prefab, and only the catalog connects the two.
    /// </summary>
    private const string CubeKey = "Assets/Prefabs/Cube.prefab";

    /// <summary>
    /// Holds both kinds of reference a prefab can make here: m_picture names another asset by its
    /// catalog key, m_target names an object inside the same prefab.
    /// </summary>
    private const string CubePrefab = """
    { "root": { "name": "Cube", "components": [
        { "type": "KXTemplateProbe", "fields": { "m_picture": { "asset": "Assets/Pictures/cube.res" }, "m_target": { "ref": "Face" } } } ],
      "children": [ { "name": "Face" } ] } }
    """;

    /// <summary>Two bundles: the prefab in one, the resource it refers to in the other.</summary>
    private static (byte[] Prefabs, byte[] Pictures) Bundles() =>
        (AssetTestKit.Zip(("prefabs/Cube.prefab", CubePrefab), ("notes/readme.txt", "hello")),
         AssetTestKit.Zip(("cube.res", "a picture")));

    /// <summary>
    /// Builds a catalog of two bundles and three assets. The cube lists the picture as a
    /// dependency, which is why asking for CubeKey alone brings in both bundles. The real bundle
    /// bytes are passed along with the locations because the service checks what it fetches against
    /// the catalog; a test that serves other bytes provokes a refusal.
    /// </summary>
    private static string CatalogJson(string prefabsLocation, string picturesLocation, byte[] prefabs, byte[] pictures) =>
        AssetTestKit.Catalog(
            new[] { ("prefabs", prefabsLocation, prefabs), ("pictures", picturesLocation, pictures) },
            new[]
            {
                (CubeKey, "prefabs", "prefabs/Cube.prefab", new[] { "Assets/Pictures/cube.res" }),
                ("readme", "prefabs", "notes/readme.txt", Array.Empty<string>()),
                ("Assets/Pictures/cube.res", "pictures", "cube.res", Array.Empty<string>()),
            });

    /// <summary>
    /// Teaches a service to read .res entries, keyed by extension without the dot. It must be
    /// called on each new service before the cube is loaded, as the prefab's picture has this type.
    /// </summary>
    private static void AddResourceImporter(AssetCatalogService service) =>
        service.Importers["res"] = c =>
        {
            // The new resource is also added to CreatedResources, which hands it to the service to
            // own; the unloading test expects the picture to be destroyed with the rest.
            var r = new ProbeResource { Name = c.Key, Text = Encoding.UTF8.GetString(c.Bytes) };
            c.CreatedResources.Add(r);
            return r;
        };

    /// <summary>
    /// Checks that an instance is complete: named as a clone, attached to the scene, and with both
    /// references resolved.
    /// </summary>
    private static void AssertCubeInstance(SceneObject? cube)
    {
        Assert.NotNull(cube);
        Assert.Equal("Cube(Clone)", cube.Name);
        Assert.False(cube.IsDetached);
        var probe = cube.GetComponent<KXTemplateProbe>()!;
        // The target must be the instance's own Face child. A reference still pointing at the
        // template's child would have the same name but fail Same.
        Assert.Same(cube.Transform.Find("Face")!.SceneObject, probe.Target);
        Assert.Equal("a picture", probe.Picture!.Text);
    }

    [Fact]
    public void Local_catalog_downloads_loads_and_instantiates_by_key()
    {
        using var kit = new AssetTestKit();
        using var host = new HeadlessHost();
        var (prefabs, pictures) = Bundles();
        kit.WriteFile("prefabs.bundle", prefabs);
        kit.WriteFile("pictures.bundle", pictures);
        // The bundle locations are bare file names, resolved relative to the catalog's own place.
        string catalogPath = kit.WriteCatalog("catalog.json", CatalogJson("prefabs.bundle", "pictures.bundle", prefabs, pictures));
        var service = kit.Service(host);
        AddResourceImporter(service);

        // With autoReleaseHandle off the caller owns the handle, so it is released below once the
        // asset count has been read.
        var catalog = service.LoadContentCatalogAsync(catalogPath, autoReleaseHandle: false);
        // Loading has only been queued here; it finishes while the host runs frames.
        Assert.False(catalog.IsDone);
        AssetTestKit.RunUntilDone(host, catalog);
        Assert.Equal(AssetOperationStatus.Succeeded, catalog.Status);
        Assert.Equal(3, catalog.Result!.Assets.Count);
        catalog.Release();

        var download = service.DownloadDependenciesAsync(CubeKey);
        AssetTestKit.RunUntilDone(host, download);
        Assert.Equal(AssetOperationStatus.Succeeded, download.Status);
        Assert.False(Directory.Exists(kit.CacheFolder) && Directory.EnumerateFiles(kit.CacheFolder).Any()); // local bundles are read in place

        // Everything is in memory now: instantiation completes before the call returns.
        var instance = service.InstantiateAsync(CubeKey);
        Assert.True(instance.IsDone);
        AssertCubeInstance(instance.Result);

        var text = service.LoadAssetAsync<string>("readme");
        // No frames are run before reading the result, because the bundle holding the text is
        // already open.
        Assert.Equal("hello", text.Result);
        // Asking for a component type gives the component on the shared template, not on a copy,
        // so its object is detached from the scene, unlike the instance above.
        var asComponent = service.LoadAssetAsync<KXTemplateProbe>(CubeKey);
        Assert.True(asComponent.Result!.SceneObject.IsDetached);
        // The key exists but holds another type. That ends in a failed operation naming both types
        // instead of a cast exception.
        var wrongType = service.LoadAssetAsync<ProbeResource>(CubeKey);
        Assert.Equal(AssetOperationStatus.Failed, wrongType.Status);
        Assert.Contains("is a SceneObject, not a ProbeResource", wrongType.Error);
        var unknown = service.InstantiateAsync("Assets/Prefabs/Sphere.prefab");
        Assert.Equal(AssetOperationStatus.Failed, unknown.Status);
        Assert.Equal("No loaded catalog has the key 'Assets/Prefabs/Sphere.prefab'.", unknown.Error);
    }

    [Fact]
    public void Catalog_served_over_http_caches_bundles_by_hash_and_the_hook_sees_every_location_in_order()
    {
        using var kit = new AssetTestKit();
        using var server = new TestHttpServer();
        using var host = new HeadlessHost();
        var (prefabs, pictures) = Bundles();
        // The catalog names bundles on a host that does not exist; the hook sends them to the catalog's folder.
        string json = CatalogJson("http://cdn.invalid/old/prefabs.bundle", "http://cdn.invalid/old/pictures.bundle", prefabs, pictures);
        server.Serve("content/catalog.json", Encoding.UTF8.GetBytes(json));
        // The hash file ends in a newline, as command-line tools write it, so the service has to
        // ignore trailing white space when comparing.
        server.Serve("content/catalog.hash", Encoding.UTF8.GetBytes(AssetTestKit.Sha(Encoding.UTF8.GetBytes(json)) + "\n"));
        server.Serve("content/prefabs.bundle", prefabs);
        server.Serve("content/pictures.bundle", pictures);
        var service = kit.Service(host);
        AddResourceImporter(service);
        var seen = new List<string>();
        service.LocationHook = location =>
        {
            seen.Add(location);
            return location.StartsWith("http://cdn.invalid/", StringComparison.Ordinal) ? server.Url("content/" + location[(location.LastIndexOf('/') + 1)..]) : location;
        };

        var catalog = service.LoadContentCatalogAsync(server.Url("content/catalog.json"));
        AssetTestKit.RunUntilDone(host, catalog);
        Assert.Equal(AssetOperationStatus.Succeeded, catalog.Status);
        var download = service.DownloadDependenciesAsync(CubeKey);
        AssetTestKit.RunUntilDone(host, download);
        Assert.Equal(AssetOperationStatus.Succeeded, download.Status);

        // The list holds locations as they came in, before rewriting, so the old host names
        // appear. The hook's order is fixed: hash, catalog, then bundles.
        Assert.Equal(new[]
        {
            server.Url("content/catalog.hash"), server.Url("content/catalog.json"),
            "http://cdn.invalid/old/prefabs.bundle", "http://cdn.invalid/old/pictures.bundle",
        }, seen);
        var requests = server.Requests.ToArray();
        Assert.Equal(new[] { "/content/catalog.hash", "/content/catalog.json" }, requests[..2]);
        // Arrival order of parallel requests can vary, so they are sorted first, which puts
        // pictures before prefabs.
        Assert.Equal(new[] { "/content/pictures.bundle", "/content/prefabs.bundle" }, requests[2..].Order()); // fetched side by side
        // Cache entries are found by the hash of the bundle's content, not by its address.
        Assert.True(service.Cache.Contains(AssetTestKit.Sha(prefabs)));
        Assert.True(service.Cache.Contains(AssetTestKit.Sha(pictures)));
        AssertCubeInstance(service.InstantiateAsync(CubeKey).Result);

        // A second service with the same cache takes the bundles from disk: no bundle request goes out.
        using var host2 = new HeadlessHost();
        var again = kit.Service(host2);
        AddResourceImporter(again);
        // The parsed catalog is handed over directly, so not even a catalog request is needed.
        // This service has no hook, so a cache miss would go to the host that does not exist and
        // fail the load.
        again.AddCatalog(catalog.Result!);
        int before = server.Requests.Count;
        var load = again.InstantiateAsync(CubeKey);
        AssetTestKit.RunUntilDone(host2, load);
        AssertCubeInstance(load.Result);
        Assert.Equal(before, server.Requests.Count);
    }

    [Fact]
    public void A_bundle_whose_bytes_do_not_match_its_hash_is_refused_and_not_cached_and_a_corrupt_cache_entry_is_fetched_again()
    {
        using var kit = new AssetTestKit();
        using var server = new TestHttpServer();
        using var host = new HeadlessHost();
        var (prefabs, pictures) = Bundles();
        var service = kit.Service(host);
        service.AddCatalog(ContentCatalog.Parse(CatalogJson(server.Url("prefabs.bundle"), server.Url("pictures.bundle"), prefabs, pictures), server.Url("catalog.json")));
        // Works on a copy, since the catalog and the later repair need the intact bytes.
        var tampered = (byte[])prefabs.Clone();
        // Flipping bits in one byte keeps the length the same, so the size check passes and only
        // the hash can reveal the change.
        tampered[^30] ^= 0x55;
        server.Serve("prefabs.bundle", tampered);
        server.Serve("pictures.bundle", pictures);

        var refused = service.DownloadDependenciesAsync(CubeKey);
        AssetTestKit.RunUntilDone(host, refused);
        Assert.Equal(AssetOperationStatus.Failed, refused.Status);
        Assert.Contains($"Bundle 'prefabs' from '{server.Url("prefabs.bundle")}' does not match its hash", refused.Error);
        Assert.Contains("refused and not cached", refused.Error);
        Assert.False(service.Cache.Contains(AssetTestKit.Sha(prefabs)));

        // A damaged cache entry is thrown away and the bundle fetched again, once.
        server.Serve("prefabs.bundle", prefabs);
        Directory.CreateDirectory(kit.CacheFolder);
        // The file has the right name for the bundle's hash but the wrong content. The service
        // therefore has to verify an entry when it reads it, not merely find it.
        File.WriteAllText(service.Cache.PathOf(AssetTestKit.Sha(prefabs)), "garbage");
        // Counts only this bundle's requests, including the refused one, so that fetches of the
        // pictures bundle cannot disturb the comparison.
        int before = server.Requests.Count(r => r == "/prefabs.bundle");
        var repaired = service.DownloadDependenciesAsync(CubeKey);
        AssetTestKit.RunUntilDone(host, repaired);
        Assert.Equal(AssetOperationStatus.Succeeded, repaired.Status);
        Assert.Equal(before + 1, server.Requests.Count(r => r == "/prefabs.bundle"));
        Assert.Equal(prefabs, File.ReadAllBytes(service.Cache.PathOf(AssetTestKit.Sha(prefabs))));
        Assert.Contains(host.Context.Memory.Messages(LogLevel.Info), m => m.Contains("Evicted a corrupt cache entry of bundle 'prefabs'"));

        // Clearing the cache of a key leaves bundles that are open in memory alone.
        Assert.Equal(0, service.ClearDependencyCacheAsync(CubeKey).Result);
    }

    /// <summary>
    /// Each row pairs a server behaviour with a fragment of the error it must produce. The rows
    /// fail at different stages: the request itself, the size check, and for "garbled" the opening
    /// of the archive.
    /// </summary>
    public static TheoryData<string, string> FailedDownloads => new()
    {
        { "missing", "failed: HTTP 404 Not Found." },
        { "stall", "timed out after 0.5 s." },
        { "truncate", "was truncated: " },
        { "loop", "more than 5 redirects." },
        { "garbled", "is not a zip archive" },
        { "html", "bytes, but its catalog gives " },
    };

    [Theory]
    [MemberData(nameof(FailedDownloads))]
    public void A_failed_download_ends_in_a_failed_operation_with_a_clear_error(string behaviour, string expected)
    {
        using var kit = new AssetTestKit();
        using var server = new TestHttpServer();
        using var host = new HeadlessHost();
        // The catalog below is built from these same bytes, so the garbled bundle matches its size
        // and hash and gets as far as being opened as a zip.
        var bytes = behaviour == "garbled" ? Encoding.UTF8.GetBytes("not a zip at all") : AssetTestKit.Zip(("a.txt", new string('x', 5000)));
        string url = server.Url("b.bundle");
        switch (behaviour)
        {
            // Nothing is served under the name, which makes the server answer 404.
            case "missing": break;
            case "stall": server.Stall("b.bundle"); break;
            case "truncate": server.Truncate("b.bundle", bytes); break;
            // The address redirects to itself, so the client has to give up at its redirect limit.
            case "loop": server.Redirect("b.bundle", server.Url("b.bundle")); break;
            // An error page delivered like ordinary content. Its length differs from the zip's, so
            // the size check reports it.
            case "html": server.Serve("b.bundle", "<html><body>Sorry, not found.</body></html>\r\n\r\n"u8.ToArray()); break;
            default: server.Serve("b.bundle", bytes); break;
        }
        // Only the stalled answer is about the time-out, and it never comes, so a short limit cannot fail it on a
        // busy machine; every other answer gets a limit that a loaded machine never reaches.
        var service = kit.Service(host, timeoutSeconds: behaviour == "stall" ? 0.5 : AssetTestKit.PatientSeconds);
        service.AddCatalog(ContentCatalog.Parse(
            AssetTestKit.Catalog(new[] { ("b", url, bytes) }, new[] { ("a", "b", "a.txt", Array.Empty<string>()) }), server.Url("c.json")));

        // The download is not asked for separately: its failure has to surface through the load
        // that needed it.
        var op = service.LoadAssetAsync<string>("a");
        AssetTestKit.RunUntilDone(host, op);
        Assert.Equal(AssetOperationStatus.Failed, op.Status);
        TextAssert.Contains(expected, op.Error);
        Assert.Null(op.Result);
        Assert.Contains(host.Context.Memory.Messages(LogLevel.Error), m => m.StartsWith("Asset operation failed: load 'a' as String:", StringComparison.Ordinal));
        // The garbled bundle is exempt because its bytes do match their hash, so it may be cached;
        // in the other cases nothing may remain.
        Assert.False(service.Cache.Contains(AssetTestKit.Sha(bytes)) && behaviour != "garbled");
    }

    [Theory]
    [InlineData("hash404", "catalog.hash' failed: HTTP 404")]
    [InlineData("mismatch", "does not match its hash file")]
    [InlineData("badjson", "is not valid JSON")]
    public void A_catalog_that_cannot_be_fetched_or_checked_fails_its_operation(string behaviour, string expected)
    {
        using var kit = new AssetTestKit();
        using var server = new TestHttpServer();
        using var host = new HeadlessHost();
        string json = behaviour == "badjson" ? "{ nope" : """{ "bundles": [], "assets": [] }""";
        server.Serve("catalog.json", Encoding.UTF8.GetBytes(json));
        // Without a hash file the first request fails. "mismatch" serves 64 zeros in place of the
        // catalog's hash, while "badjson" gets the true hash of its broken text, so it passes that
        // check and fails in the parser.
        if (behaviour != "hash404")
            server.Serve("catalog.hash", Encoding.UTF8.GetBytes(behaviour == "mismatch" ? new string('0', 64) : AssetTestKit.Sha(Encoding.UTF8.GetBytes(json))));
        var service = kit.Service(host);
        var op = service.LoadContentCatalogAsync(server.Url("catalog.json"));
        AssetTestKit.RunUntilDone(host, op);
        Assert.Equal(AssetOperationStatus.Failed, op.Status);
        TextAssert.Contains(expected, op.Error);
        // A failed load must leave no partly registered catalog behind.
        Assert.Empty(service.Catalogs);
    }

    [Fact]
    public void Of_several_catalogs_the_one_loaded_last_wins_on_a_shared_key()
    {
        using var kit = new AssetTestKit();
        using var host = new HeadlessHost();
        var first = AssetTestKit.Zip(("t.txt", "first"));
        var second = AssetTestKit.Zip(("t.txt", "second"));
        kit.WriteFile("first.bundle", first);
        kit.WriteFile("second.bundle", second);
        var service = kit.Service(host);
        // Each catalog finishes loading before the next starts, so which one is last does not
        // depend on timing.
        foreach (var (name, bytes) in new[] { ("first", first), ("second", second) })
        {
            // Both catalogs define "shared" plus a key of their own. The entry name t.txt is the
            // same in both bundles, so the text read tells which bundle was used.
            var op = service.LoadContentCatalogAsync(kit.WriteCatalog(name + ".json", AssetTestKit.Catalog(
                new[] { (name, name + ".bundle", bytes) },
                new[] { ("shared", name, "t.txt", Array.Empty<string>()), ("only-" + name, name, "t.txt", Array.Empty<string>()) })));
            AssetTestKit.RunUntilDone(host, op);
        }
        var shared = service.LoadAssetAsync<string>("shared");
        AssetTestKit.RunUntilDone(host, shared);
        Assert.Equal("second", shared.Result);
        // Overriding works key by key: the earlier catalog still answers for keys that only it
        // has.
        var older = service.LoadAssetAsync<string>("only-first");
        AssetTestKit.RunUntilDone(host, older);
        Assert.Equal("first", older.Result);
    }

    [Fact]
    public void Unloading_unused_assets_keeps_what_operations_and_instances_hold_and_frees_the_rest()
    {
        using var kit = new AssetTestKit();
        using var host = new HeadlessHost();
        var (prefabs, pictures) = Bundles();
        kit.WriteFile("prefabs.bundle", prefabs);
        kit.WriteFile("pictures.bundle", pictures);
        var service = kit.Service(host);
        AddResourceImporter(service);
        // The second argument is where the catalog counts as coming from; the relative bundle
        // names are looked up beside it.
        service.AddCatalog(ContentCatalog.Parse(CatalogJson("prefabs.bundle", "pictures.bundle", prefabs, pictures), Path.Combine(kit.Folder, "catalog.json")));

        var load = service.LoadAssetAsync<SceneObject>(CubeKey);
        AssetTestKit.RunUntilDone(host, load);
        var instance = service.InstantiateAsync(CubeKey).Result!;
        var picture = instance.GetComponent<KXTemplateProbe>()!.Picture!;
        // From here the live instance is all that keeps the template and picture in use.
        load.Release();

        var unload = service.UnloadUnusedAssetsAsync();
        AssetTestKit.RunUntilDone(host, unload);
        Assert.Equal(0, unload.Result); // the live instance holds the template, the template holds the picture
        // The two are the cube template and the picture it refers to.
        Assert.Equal(2, service.LoadedAssetCount);

        EngineObject.Destroy(instance);
        unload = service.UnloadUnusedAssetsAsync(); // asked in the same frame as the destroy
        AssetTestKit.RunUntilDone(host, unload);
        Assert.Equal(2, unload.Result);
        // The bundles are closed along with the assets, so the reload below has to open them
        // again.
        Assert.Equal((0, 0), (service.LoadedAssetCount, service.LoadedBundleCount));
        Assert.True(picture.IsDestroyed);
        // The released handle still returns its object, but that object is now destroyed; holding
        // a reference does not keep an asset loaded.
        Assert.True(load.Result!.IsDestroyed);

        // Loading again works from the bundles on disk.
        var reload = service.LoadAssetAsync<SceneObject>(CubeKey);
        AssetTestKit.RunUntilDone(host, reload);
        Assert.Equal(AssetOperationStatus.Succeeded, reload.Status);
    }

    [Fact]
    public void Nothing_throws_out_of_the_service_and_a_routine_waits_on_an_operation()
    {
        using var kit = new AssetTestKit();
        using var host = new HeadlessHost();
        var service = kit.Service(host);
        // An exception from the caller's hook must become a failed operation. It is failed already
        // on return, and the error names anything.hash because the hash file is looked up before
        // the catalog.
        service.LocationHook = _ => throw new InvalidOperationException("boom");
        var hooked = service.LoadContentCatalogAsync("anything.json");
        Assert.Equal(AssetOperationStatus.Failed, hooked.Status);
        Assert.Contains("The location hook failed for 'anything.hash': boom", hooked.Error);
        // The hook is removed so that the following calls fail for their own reasons.
        service.LocationHook = null;
        Assert.Equal(AssetOperationStatus.Failed, service.LoadContentCatalogAsync("").Status);
        // Having no catalog at all has its own message, distinct from a key that the loaded
        // catalogs lack.
        Assert.Equal("No content catalog is loaded, so the key 'x' is unknown.", service.DownloadDependenciesAsync("x").Error);

        var op = service.LoadContentCatalogAsync(Path.Combine(kit.Folder, "absent.json"));
        var waiter = new SceneObject("waiter").AddComponent<KXTemplatePart>();
        bool resumed = false;
        // A routine runs on a component, hence the waiter object. It starts before the host has
        // run a frame for the operation.
        waiter.StartRoutine(Wait(op, () => resumed = true));
        AssetTestKit.RunUntilDone(host, op);
        // RunUntilDone returns once the operation is done; this further frame gives the routine
        // its turn to resume.
        host.RunFrame(HeadlessHost.DefaultFrameTime);
        Assert.True(resumed);
        Assert.Contains("absent.hash' was not found.", op.Error);
    }

    [Fact]
    public void The_packaged_catalogs_load_and_their_models_and_pictures_load_by_key()
    {
        using var kit = new AssetTestKit();
        using var host = new HeadlessHost();
        string folder = Path.Combine(Vestra.Engine.Platform.Application.PackagedDataPath, "catalogs");
        var service = kit.Service(host);
        // GetFiles throws on a missing folder, so its absence is turned into an empty list.
        foreach (var catalogFile in Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json") : Array.Empty<string>())
        {
            var catalog = service.LoadContentCatalogAsync(catalogFile, autoReleaseHandle: false);
            AssetTestKit.RunUntilDone(host, catalog);
            // Passing the error as the message makes a failure show the reason, where comparing
            // statuses would show only the status.
            Assert.True(catalog.Status == AssetOperationStatus.Succeeded, catalog.Error);
            // Templates name the module's components, which this assembly does not hold; models and pictures need only the engine.
            foreach (var asset in catalog.Result!.Assets.Values.Where(a => a.Type is "glb" or "gltf" or "png" or "jpg"))
            {
                // Asking for object accepts whatever type the importer for the extension produces.
                var load = service.LoadAssetAsync<object>(asset.Key);
                AssetTestKit.RunUntilDone(host, load);
                Assert.True(load.Status == AssetOperationStatus.Succeeded, load.Error);
            }
        }
    }

    /// <summary>
    /// Calls done only after the engine resumes it past the yielded operation. A failed operation
    /// must end the wait too, as the one in the test does.
    /// </summary>
    private static System.Collections.IEnumerator Wait(AssetOperation op, Action done)
    {
        yield return op;
        done();
    }
}
