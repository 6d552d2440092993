using karvane.vestra;

namespace Vestra.TryOn.Tests.bridge;

public class KXCatalogLocationTests
{
    private const string Folder = "/data/app/content";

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
}
