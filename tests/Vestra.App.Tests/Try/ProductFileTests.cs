using Vestra.App.Try;

namespace Vestra.App.Tests.Try;

/// <summary>What `vestra try` packs of a product file and how it tells that an export replaced it.</summary>
public sealed class ProductFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vestra-product-file-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_gltf_travels_with_the_files_it_names_and_a_change_to_any_of_them_is_seen()
    {
        string gltf = Path.Combine(_folder, "glasses.gltf");
        File.WriteAllText(gltf, """
            { "asset": { "version": "2.0" }, "buffers": [ { "uri": "glasses.bin", "byteLength": 4 }, { "uri": "data:application/octet-stream;base64,AAAA" } ],
              "images": [ { "uri": "pictures/rim%20gold.png" }, { "uri": "../x/outside.png" }, { "uri": "/etc/passwd" } ] }
            """);
        File.WriteAllBytes(Path.Combine(_folder, "glasses.bin"), [1, 2, 3, 4]);
        Directory.CreateDirectory(Path.Combine(_folder, "pictures"));
        File.WriteAllBytes(Path.Combine(_folder, "pictures", "rim gold.png"), [5]);
        File.WriteAllBytes(Path.Combine(_folder, "outside.png"), [6]);
        var product = new ProductFile(gltf);

        var entries = product.Entries("eyewear/v1/glasses.gltf");

        // Only what lies beside the model, by relative name: never a data URI, a parent folder or an absolute path.
        Assert.Equal(["eyewear/v1/glasses.bin", "eyewear/v1/glasses.gltf", "eyewear/v1/pictures/rim gold.png"], entries.Keys.Order(StringComparer.Ordinal));
        string? before = product.Stamp();
        File.SetLastWriteTimeUtc(Path.Combine(_folder, "glasses.bin"), DateTime.UtcNow.AddMinutes(1));
        Assert.NotEqual(before, product.Stamp());
        File.Delete(gltf);
        Assert.Null(product.Stamp());
    }
}
