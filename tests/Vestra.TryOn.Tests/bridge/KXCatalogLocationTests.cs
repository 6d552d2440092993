/*
 * Checks how a catalog path from the host becomes a location: URLs pass unchanged, other paths are
 * placed below the data folder, and a path that leads out of it throws KXCatalogException. The
 * first two tests use a folder that need not exist, so they exercise the text rules; the last
 * builds real folders and symbolic links on disk, because a link can lead out although its text
 * looks harmless.
 */
using karvane.vestra;

namespace Vestra.TryOn.Tests.bridge;

public class KXCatalogLocationTests
{
    private const string Folder = "/data/app/content";

    /// <summary>
    /// A leading slash does not make a path absolute. A ".." that stays inside is allowed and kept
    /// in the result unresolved. "httpdocs" shows that a URL is recognised by its scheme, not by
    /// its first four letters.
    /// </summary>
    [Theory]
    [InlineData("catalog/a.json", Folder + "/catalog/a.json")]
    [InlineData("/catalog/a.json", Folder + "/catalog/a.json")]
    [InlineData("catalog/../other/a.json", Folder + "/catalog/../other/a.json")]
    [InlineData("httpdocs/a.json", Folder + "/httpdocs/a.json")]
    [InlineData("http://cdn.example.test/cat/catalog.json", "http://cdn.example.test/cat/catalog.json")]
    [InlineData("https://cdn.example.test/catalog.json", "https://cdn.example.test/catalog.json")]
    public void Paths_resolve_under_the_packaged_data_folder_and_urls_stay_as_they_are(string path, string expected)
    {
        Assert.Equal(expected, KXCatalogLocation.Resolve(path, Folder));
    }

    /// <summary>
    /// The empty path and one holding a NUL character are refused with the same message as those
    /// that climb out.
    /// </summary>
    [Theory]
    [InlineData("../secret.json")]
    [InlineData("catalog/../../secret.json")]
    [InlineData("/../../etc/passwd")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData("a\0b.json")]
    public void Paths_that_leave_the_folder_are_refused_as_catalog_failures(string path)
    {
        var e = Assert.Throws<KXCatalogException>(() => KXCatalogLocation.Resolve(path, Folder));
        Assert.Contains("leaves the packaged data folder", e.Message);
    
    }

    [Fact]
    public void Links_inside_the_folder_that_lead_out_of_it_are_refused_and_links_that_stay_inside_are_not()
    {
        // The random name keeps parallel or repeated runs apart.
        string root = Path.Combine(Path.GetTempPath(), "vestra-links-" + Guid.NewGuid().ToString("N"));
        string data = Path.Combine(root, "content");
        string outside = Path.Combine(root, "outside");
        Directory.CreateDirectory(Path.Combine(data, "catalog"));
        Directory.CreateDirectory(outside);
        try
        {
            File.WriteAllText(Path.Combine(outside, "secret.json"), "{}");
            File.WriteAllText(Path.Combine(data, "catalog", "a.json"), "{}");
            File.CreateSymbolicLink(Path.Combine(data, "file-out.json"), Path.Combine(outside, "secret.json"));
            Directory.CreateSymbolicLink(Path.Combine(data, "folder-out"), outside);
            // A relative target counts from the link's own folder, so this leads from content to
            // its sibling, outside.
            Directory.CreateSymbolicLink(Path.Combine(data, "relative-out"), "../outside");
            File.CreateSymbolicLink(Path.Combine(data, "file-in.json"), Path.Combine(data, "catalog", "a.json"));
            // This link points back up to the data folder, which makes paths that pass through it
            // more than once possible.
            Directory.CreateSymbolicLink(Path.Combine(data, "catalog", "up"), data);

            // The last path looks harmless as text, where "up/.." cancels out to catalog/outside.
            // Followed on disk, "up" is the data folder, its parent is the root, and the path ends
            // in the outside folder.
            foreach (string path in new[] { "file-out.json", "folder-out/secret.json", "relative-out/secret.json", "catalog/up/folder-out/secret.json", "catalog/up/../outside/secret.json" })
            {
                var e = Assert.Throws<KXCatalogException>(() => KXCatalogLocation.Resolve(path, data));
                Assert.Contains("leaves the packaged data folder", e.Message);
            }
            // The result keeps the link's own path and is not replaced by the link's target.
            Assert.Equal(data + "/file-in.json", KXCatalogLocation.Resolve("file-in.json", data));
            Assert.Equal(data + "/catalog/up/catalog/a.json", KXCatalogLocation.Resolve("catalog/up/catalog/a.json", data));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
