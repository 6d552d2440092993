/*
 * Checks how the catalog parser, the catalog loading service, the template reader and the glTF
 * loader answer malformed or hostile input. Parsing cases hand JSON straight to
 * ContentCatalog.Parse or TemplateReader.Read and compare the exception's message. Cases that load
 * a catalog write files into an AssetTestKit folder or serve them over HTTP, start the load, and
 * drive the HeadlessHost with RunUntilDone before reading Status and Error, because there a
 * failure lands in the operation and is not thrown. Non-finite floats and a model whose buffer
 * really lies in its folder are the inputs that must be accepted.
 */
using System.Numerics;
using System.Text;
using karvane.vestra.testing;
using Vestra.Engine.Assets;
using Vestra.Engine.Assets.Catalogs;
using Vestra.Engine.Assets.Fetching;
using Vestra.Engine.Assets.Gltf;
using Vestra.Engine.Assets.Templates;
using Vestra.Engine.Hosting;
using Vestra.Testing.Assets;

namespace Vestra.Engine.Tests.Assets;

/// <summary>What the catalog and template readers make of text a careless author or a hostile server writes.</summary>
public class LoaderBadInputTests
{
    /// <summary>
    /// The bundle entry that the asset in CatalogWithAsset names as "b", so a test can vary the
    /// asset alone and the error concerns the asset.
    /// </summary>
    private const string OneBundle = """{ "name": "b", "location": "b.bundle", "sha256": "0000000000000000000000000000000000000000000000000000000000000000" }""";

    /// <summary>
    /// Two dollar signs make single braces plain JSON and double braces an insertion. The inserted
    /// text follows the bundle value directly, so it has to bring its own leading comma: ', "path":
    /// 5' yields an asset with key, bundle and path.
    /// </summary>
    private static string CatalogWithAsset(string assetFields) =>
        $$"""{ "bundles": [ {{OneBundle}} ], "assets": [ { "key": "a", "bundle": "b"{{assetFields}} } ] }""";

    /// <summary>
    /// Each row is a field name and a piece of raw JSON that is pasted in unquoted, so "5" arrives
    /// as a number and "true" as a boolean.
    /// </summary>
    public static TheoryData<string, string> WrongJsonTypes => new()
    {
        { "path", "5" }, { "path", "{}" }, { "path", "[]" }, { "path", "true" }, { "path", "null" }, { "path", "\"\"" },
        { "type", "5" }, { "type", "{}" }, { "type", "[]" }, { "type", "false" }, { "type", "null" }, { "type", "\"\"" },
    };

    [Theory]
    [MemberData(nameof(WrongJsonTypes))]
    public void Asset_path_and_type_of_another_JSON_type_are_errors_naming_the_entry(string field, string value)
    {
        // For the row "type" and "[]" the asset reads { "key": "a", "bundle": "b", "type": [] }.
        // The expected message carries both the index, assets[0], and the key, 'a', so an author
        // can find the entry either way.
        var e = Assert.Throws<AssetException>(() => ContentCatalog.Parse(CatalogWithAsset($", \"{field}\": {value}"), "c.json"));
        Assert.Equal($"Catalog 'c.json': assets[0].{field} ('a') must be a non-empty string.", e.Message);
    }

    [Fact]
    public void A_catalog_with_a_byte_order_mark_loads_and_one_that_is_not_UTF8_is_refused_clearly()
    {
        using var kit = new AssetTestKit();
        using var host = new HeadlessHost();
        var service = kit.Service(host);
        byte[] json = Encoding.UTF8.GetBytes("""{ "bundles": [], "assets": [] }""");
        byte[] marked = [0xEF, 0xBB, 0xBF, .. json];
        // The byte 0xE9 opens a three-byte UTF-8 sequence, but a quote follows where a
        // continuation byte is required. Three bytes come after it (quote, space, brace), so its
        // index is Length - 4, which is the position the error must report.
        byte[] broken = [.. Encoding.UTF8.GetBytes("""{ "bundles": [], "assets": [], "note": "caf"""), 0xE9, .. "\" }"u8.ToArray()];

        // Stores a catalog together with its hash file, computed over the exact bytes, including a
        // byte order mark or a broken character. With a matching hash, the result depends on how
        // the text is decoded.
        string Write(string name, byte[] bytes)
        {
            string path = kit.WriteFile(name, bytes);
            File.WriteAllText(ResourceLocations.HashLocationOf(path), AssetTestKit.Sha(bytes));
            return path;
        }

        var withMark = service.LoadContentCatalogAsync(Write("marked.json", marked));
        AssetTestKit.RunUntilDone(host, withMark);
        Assert.Equal(AssetOperationStatus.Succeeded, withMark.Status);

        string brokenPath = Write("broken.json", broken);
        var notUtf8 = service.LoadContentCatalogAsync(brokenPath);
        AssetTestKit.RunUntilDone(host, notUtf8);
        Assert.Equal(AssetOperationStatus.Failed, notUtf8.Status);
        Assert.Equal($"Catalog '{brokenPath}' is not UTF-8 text: byte {broken.Length - 4} is not part of a UTF-8 character.", notUtf8.Error);
    }

    [Fact]
    public void Strings_that_are_not_text_fail_with_each_loaders_own_error_type()
    {
        var catalog = Assert.Throws<AssetException>(() => ContentCatalog.Parse(CatalogWithAsset(""", "path": "x\ud800.txt" """), "c.json"));
        Assert.Equal("Catalog 'c.json': $.assets[0].path is not text (it holds an unpaired surrogate escape).", catalog.Message);

        // Here the property's name is the broken string, so the message cannot quote it and gives
        // its zero-based position instead: "bundles" is 0 and the bad name is 1.
        var key = Assert.Throws<AssetException>(() => ContentCatalog.Parse("""{ "bundles": [], "\udc00": 1 }""", "c.json"));
        Assert.StartsWith("Catalog 'c.json': $: the name of property 1 is not text", key.Message);

        var template = Assert.Throws<TemplateException>(() => TemplateReader.Read("""{ "root": { "name": "R", "tag": "\udfff" } }""", "R.prefab"));
        Assert.Equal("Template 'R.prefab': $.root.tag is not text (it holds an unpaired surrogate escape).", template.Message);
    }

    [Fact]
    public void Non_finite_floats_the_template_writer_produces_read_back()
    {
        // JSON has no literal for these values, so they travel as strings in number fields, alone
        // and inside a vector.
        const string json = """
        { "root": { "name": "R", "components": [ { "type": "KXTemplateProbe", "fields": {
            "m_speed": "NaN", "m_offset": ["Infinity", "-Infinity", "NaN"] } } ] } }
        """;
        var template = TemplateReader.Read(json, "R.prefab");
        var probe = template.GetComponent<KXTemplateProbe>()!;
        Assert.True(float.IsNaN(probe.Speed));
        Assert.Equal((float.PositiveInfinity, float.NegativeInfinity), (probe.Offset.X, probe.Offset.Y));

        string written = TemplateWriter.WritePrefab(template, "R.prefab");
        var again = TemplateReader.Read(written, "R.prefab").GetComponent<KXTemplateProbe>()!;
        Assert.True(float.IsNaN(again.Speed));
        Assert.Equal(probe.Offset.X, again.Offset.X);
        Assert.Equal(probe.Offset.Y, again.Offset.Y);
        Assert.True(float.IsNaN(again.Offset.Z));
        // Reading the written text and writing it once more must give the same text, which also
        // covers the parts of the template not compared field by field above.
        Assert.Equal(written, TemplateWriter.WritePrefab(TemplateReader.Read(written, "R.prefab"), "R.prefab"));
    }

    public static TheoryData<string> LocalLocations => new() { "absolute", "file-uri", "file-uri-host" };

    [Theory]
    [MemberData(nameof(LocalLocations))]
    public void A_remote_catalog_never_makes_the_engine_read_a_local_file(string form)
    {
        using var kit = new AssetTestKit();
        using var server = new TestHttpServer();
        using var host = new HeadlessHost();
        byte[] secret = AssetTestKit.Zip(("a.txt", "local secret"));
        string path = kit.WriteFile("secret.bundle", secret);
        string location = form switch
        {
            "absolute" => path,
            "file-uri" => new Uri(path).AbsoluteUri,
            _ => "file://localhost" + path,
        };
        // The catalog even gives the local file's true hash; its size is wrong on purpose.
        string json = $$"""
        { "bundles": [ { "name": "b", "location": "{{location}}", "sha256": "{{AssetTestKit.Sha(secret)}}", "size": 1 } ],
          "assets": [ { "key": "a", "bundle": "b", "path": "a.txt" } ] }
        """;
        server.Serve("catalog.json", Encoding.UTF8.GetBytes(json));
        // The hash served beside the catalog matches its bytes, so the catalog itself is in order
        // and the bundle's location is what gets it refused.
        server.Serve("catalog.hash", Encoding.UTF8.GetBytes(AssetTestKit.Sha(Encoding.UTF8.GetBytes(json))));
        var service = kit.Service(host);

        var op = service.LoadContentCatalogAsync(server.Url("catalog.json"));
        AssetTestKit.RunUntilDone(host, op);

        Assert.Equal(AssetOperationStatus.Failed, op.Status);
        Assert.Equal($"Catalog '{server.Url("catalog.json")}': bundles[0].location ('b') names '{location}', which is not an http(s) URL; a remote catalog's bundles are remote too.", op.Error);
        // A refused catalog must not stay registered, not even partly.
        Assert.Empty(service.Catalogs);
        // The file's true length in the message would show that the file had been opened, and
        // would tell the catalog's author its size.
        Assert.DoesNotContain(secret.Length.ToString(), op.Error);
    }

    [Fact]
    public void A_gltf_buffer_that_is_a_link_out_of_the_model_folder_is_not_read()
    {
        using var kit = new AssetTestKit();
        using var host = new HeadlessHost();
        var files = GltfFixtures.GltfFiles(GltfFixtures.Earring(), "earring");
        string models = Path.Combine(kit.Folder, "models");
        string outside = Path.Combine(kit.Folder, "outside");
        Directory.CreateDirectory(models);
        Directory.CreateDirectory(outside);
        foreach (var (name, bytes) in files)
        {
            if (name.EndsWith(".gltf", StringComparison.Ordinal)) File.WriteAllBytes(Path.Combine(models, name), bytes);
            else
            {
                // The buffer lies outside; the model folder holds only a link to it.
                File.WriteAllBytes(Path.Combine(outside, name), bytes);
                File.CreateSymbolicLink(Path.Combine(models, name), Path.Combine(outside, name));
            }
        }
        string gltf = Path.Combine(models, files.Keys.Single(k => k.EndsWith(".gltf", StringComparison.Ordinal)));

        // ThrowsAny also accepts types derived from AssetException, while Throws demands the exact
        // type.
        var e = Assert.ThrowsAny<AssetException>(() => GltfLoader.LoadFile(gltf, new List<Vestra.Engine.Scene.EngineObject>()));
        Assert.Contains("earring", e.Message);

        // The same files, really inside the folder, load.
        foreach (var (name, bytes) in files)
        {
            string inside = Path.Combine(models, name);
            // The link must go first: writing through it would change the file outside and leave
            // the link in place, and the load below would be refused again.
            File.Delete(inside);
            File.WriteAllBytes(inside, bytes);
        }
        Assert.NotNull(GltfLoader.LoadFile(gltf, new List<Vestra.Engine.Scene.EngineObject>()));
    }
}
