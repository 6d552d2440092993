/*
 * Tests ResourceFetcher against redirects, unusable locations and bodies larger than allowed.
 * Redirects run through TableHandler, an in-memory handler that also records the requested URLs;
 * oversized bodies come from a TestHttpServer or from local files. FetchAsync takes the size the
 * catalog gives, or -1 for none, in which case the fetcher's own limit applies. The messages
 * differ accordingly, so the tests can tell which of the two caps stopped a download.
 */
using System.Net;
using Vestra.Engine.Assets;
using Vestra.Engine.Assets.Fetching;
using Vestra.Testing.Assets;
using Vestra.Testing.Assertions;

namespace Vestra.Engine.Tests.Assets;

public class ResourceFetcherTests
{
    /// <summary>Answers from a table of URL → (status, Location or body).</summary>
    private sealed class TableHandler(Dictionary<string, (int Status, string Value)> table) : HttpMessageHandler
    {
        /// <summary>
        /// Holds the URLs in the order they were requested and keeps growing over the handler's
        /// life, so a test that compares the whole list must do so before its next fetch.
        /// </summary>
        public List<string> Asked { get; } = new();

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            string url = request.RequestUri!.ToString();
            Asked.Add(url);
            // A URL missing from the table is answered with 404, so a wrongly resolved redirect
            // shows up as a failed download.
            var (status, value) = table.TryGetValue(url, out var row) ? row : (404, "");
            var response = new HttpResponseMessage((HttpStatusCode)status);
            // For a 3xx status the table's value is the Location header, relative or absolute; for
            // any other status it is the body.
            if (status is >= 300 and < 400) response.Headers.Location = new Uri(value, UriKind.RelativeOrAbsolute);
            else response.Content = new StringContent(value);
            return Task.FromResult(response);
        }
    }

    [Fact]
    public async Task Redirects_are_followed_relative_and_across_hosts_but_never_from_https_to_http()
    {
        var handler = new TableHandler(new()
        {
            ["https://a.test/catalog.json"] = (301, "/moved/catalog.json"),
            ["https://a.test/moved/catalog.json"] = (307, "https://b.test/catalog.json"),
            ["https://b.test/catalog.json"] = (200, "{}"),
            ["https://a.test/down.json"] = (302, "http://a.test/down.json"),
            ["http://a.test/down.json"] = (200, "plain"),
            ["http://a.test/up.json"] = (302, "https://a.test/moved/catalog.json"),
        });
        using var fetcher = new ResourceFetcher(TimeSpan.FromSeconds(60), 5, 1 << 20, handler);

        // Two hops: the relative "/moved/catalog.json" is resolved against a.test, and its answer
        // then leads to another host, b.test.
        Assert.Equal("{}"u8.ToArray(), await fetcher.FetchAsync("https://a.test/catalog.json", -1, CancellationToken.None));
        Assert.Equal(new[] { "https://a.test/catalog.json", "https://a.test/moved/catalog.json", "https://b.test/catalog.json" }, handler.Asked);
        Assert.Equal(2, (await fetcher.FetchAsync("http://a.test/up.json", -1, CancellationToken.None)).Length); // http to https is fine

        var e = await Assert.ThrowsAsync<AssetException>(() => fetcher.FetchAsync("https://a.test/down.json", -1, CancellationToken.None));
        Assert.Equal("Download of 'https://a.test/down.json' failed: refused a redirect from https to http ('http://a.test/down.json').", e.Message);
        // The table would answer the http address with 200, so the refusal has to happen before a
        // request is sent, not because the target is missing.
        Assert.DoesNotContain("http://a.test/down.json", handler.Asked);
    }

    [Theory]
    [InlineData("ftp://a.test/x.bundle", "is neither an http(s) URL nor a local path")]
    [InlineData("/no/such/folder/x.bundle", "'/no/such/folder/x.bundle' was not found.")]
    public async Task Locations_that_are_not_http_or_an_existing_file_fail_clearly(string location, string expected)
    {
        using var fetcher = new ResourceFetcher(TimeSpan.FromSeconds(60), 5);
        var e = await Assert.ThrowsAsync<AssetException>(() => fetcher.FetchAsync(location, -1, CancellationToken.None));
        TextAssert.Contains(expected, e.Message);
    }

    /// <summary>Hostile answers: route, the catalog's size (-1 when it gives none), what the error says.</summary>
    public static TheoryData<string, long, string> HostileAnswers => new()
    {
        { "endless", 10_000, "is larger than the 10000 bytes its catalog gives: its size or hash does not match." },
        { "endless", -1, "is larger than the limit of 1048576 bytes." },
        { "gzip", 10_000, "is larger than the 10000 bytes its catalog gives: its size or hash does not match." },
        { "gzip", -1, "is larger than the limit of 1048576 bytes." },
        { "announce", -1, "is larger than the limit of 1048576 bytes." },
        { "announce", 10_000, "is larger than the 10000 bytes its catalog gives: its size or hash does not match." },
    };

    [Theory]
    [MemberData(nameof(HostileAnswers))]
    public async Task A_body_that_passes_the_catalog_size_or_the_limit_fails_at_once_without_buffering_it(string route, long size, string expected)
    {
        using var server = new TestHttpServer();
        // Three ways to be too large: a body that goes on and on, a small compressed body that
        // inflates to 64 MiB (64 << 20), and a declared length of 1,500,000,000 bytes with only
        // "small" behind it.
        switch (route)
        {
            case "endless": server.Endless("b.bundle"); break;
            case "gzip": server.GzipOfZeros("b.bundle", 64 << 20); break;
            default: server.Announce("b.bundle", 1_500_000_000, "small"u8.ToArray()); break;
        }
        // The limit 1 << 20 is the 1048576 bytes in the expected messages. The 64 MiB of zeros
        // compress to far less than that, so the gzip row without a catalog size fails only if
        // inflated bytes are counted.
        using var fetcher = new ResourceFetcher(TimeSpan.FromSeconds(20), 5, 1 << 20);

        var e = await Assert.ThrowsAsync<AssetException>(() => fetcher.FetchAsync(server.Url("b.bundle"), size, CancellationToken.None));

        // The error comes from passing the cap while reading (or from the announced length, before reading),
        // not from a size check after the whole body (64 MiB inflated, 256 MiB endless) was held.
        Assert.Equal($"Download of '{server.Url("b.bundle")}' {expected}", e.Message);
        // Counts what the server sent. The bound of 48 MiB lies well above the 1 MiB limit,
        // leaving room for data already under way when the fetcher stops, but below the full
        // endless body.
        Assert.InRange(server.BodyBytesSent, 0, 48L << 20);
    }

    [Fact]
    public async Task Local_files_are_read_under_the_same_cap()
    {
        string big = Path.Combine(Path.GetTempPath(), "vestra-fetch-" + Guid.NewGuid().ToString("N") + ".bundle");
        // At 2 MiB the file is over both caps used below. With a catalog size of 1000 that smaller
        // cap is reported; with -1 the 1 MiB limit is.
        await File.WriteAllBytesAsync(big, new byte[2 << 20]);
        try
        {
            using var fetcher = new ResourceFetcher(TimeSpan.FromSeconds(60), 5, 1 << 20);
            var e = await Assert.ThrowsAsync<AssetException>(() => fetcher.FetchAsync(big, 1000, CancellationToken.None));
            Assert.Equal($"Download of '{big}' is larger than the 1000 bytes its catalog gives: its size or hash does not match.", e.Message);
            e = await Assert.ThrowsAsync<AssetException>(() => fetcher.FetchAsync(big, -1, CancellationToken.None));
            Assert.Equal($"Download of '{big}' is larger than the limit of 1048576 bytes.", e.Message);
            // The device exists on Unix-like systems only; elsewhere this part is skipped. It has
            // no end and no useful length, so only counting while reading can stop it.
            if (File.Exists("/dev/zero"))
            {
                // A device that never ends stops at the cap too.
                e = await Assert.ThrowsAsync<AssetException>(() => fetcher.FetchAsync("/dev/zero", -1, CancellationToken.None));
                Assert.Equal("Download of '/dev/zero' is larger than the limit of 1048576 bytes.", e.Message);
            }
        }
        finally
        {
            // Runs after a failed assertion too, so the 2 MiB file does not stay in the temporary
            // folder.
            File.Delete(big);
        }
    }
}
