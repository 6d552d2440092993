using System.Globalization;
using System.Net;

namespace Vestra.Engine.Assets;

/// <summary>
/// Reads the bytes behind a location: a local file or an http(s) URL. Over http a request has a time-out
/// covering headers and body, follows at most a bounded number of redirects itself, and never follows
/// a redirect from https to http. Every failure is an <see cref="AssetException"/> naming the location.
/// Thread-safe; runs on worker threads.
/// </summary>
internal sealed class ResourceFetcher : IDisposable
{
    private readonly HttpClient _http;
    private readonly TimeSpan _timeout;
    private readonly int _maxRedirects;

    public ResourceFetcher(TimeSpan timeout, int maxRedirects)
        : this(timeout, maxRedirects, new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            ConnectTimeout = timeout,
            AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
        })
    {
    }

    /// <summary>With a handler of the caller's (tests); it must not follow redirects itself.</summary>
    internal ResourceFetcher(TimeSpan timeout, int maxRedirects, HttpMessageHandler handler)
    {
        _timeout = timeout;
        _maxRedirects = maxRedirects;
        _http = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>Fetches the bytes; <paramref name="expectedSize"/> (or -1) is the length the catalog promises.</summary>
    public async Task<byte[]> FetchAsync(string location, long expectedSize, CancellationToken cancel)
    {
        byte[] bytes = ResourceLocations.IsHttp(location)
            ? await FetchHttpAsync(location, cancel).ConfigureAwait(false)
            : await FetchLocalAsync(location, cancel).ConfigureAwait(false);
        if (expectedSize >= 0 && bytes.Length != expectedSize)
        {
            throw new AssetException(bytes.Length < expectedSize
                ? $"Download of '{location}' was truncated: {bytes.Length} of {expectedSize} bytes arrived."
                : $"Download of '{location}' is {bytes.Length} bytes, but {expectedSize} were expected.");
        }
        return bytes;
    }

    private static async Task<byte[]> FetchLocalAsync(string location, CancellationToken cancel)
    {
        string path = ResourceLocations.LocalPath(location)
            ?? throw new AssetException($"'{location}' is neither an http(s) URL nor a local path.");
        if (!File.Exists(path)) throw new AssetException($"'{location}' was not found.");
        try
        {
            return await File.ReadAllBytesAsync(path, cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetException($"'{location}' could not be read: {e.Message}", e);
        }
    }

    private async Task<byte[]> FetchHttpAsync(string location, CancellationToken cancel)
    {
        if (!Uri.TryCreate(location, UriKind.Absolute, out var uri))
            throw new AssetException($"'{location}' is not a valid URL.");
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(_timeout);
        try
        {
            for (int redirects = 0; ; redirects++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, uri);
                using var response = await SendAsync(request, location, timeout.Token).ConfigureAwait(false);
                int code = (int)response.StatusCode;
                if (code is 301 or 302 or 303 or 307 or 308)
                {
                    uri = RedirectTarget(location, uri, response, redirects);
                    continue;
                }
                if (!response.IsSuccessStatusCode)
                    throw new AssetException($"Download of '{location}' failed: HTTP {code} {response.ReasonPhrase}.");
                return await ReadBodyAsync(response, location, timeout.Token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException e) when (!cancel.IsCancellationRequested)
        {
            throw new AssetException(
                $"Download of '{location}' timed out after {_timeout.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture)} s.", e);
        }
    }

    private async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, string location, CancellationToken cancel)
    {
        try
        {
            return await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        }
        catch (HttpRequestException e)
        {
            throw new AssetException($"Download of '{location}' failed: {e.Message}", e);
        }
    }

    private Uri RedirectTarget(string location, Uri from, HttpResponseMessage response, int redirectsSoFar)
    {
        if (redirectsSoFar >= _maxRedirects)
            throw new AssetException($"Download of '{location}' failed: more than {_maxRedirects} redirects.");
        var target = response.Headers.Location
            ?? throw new AssetException($"Download of '{location}' failed: a redirect without a target.");
        if (!target.IsAbsoluteUri) target = new Uri(from, target);
        if (target.Scheme != Uri.UriSchemeHttp && target.Scheme != Uri.UriSchemeHttps)
            throw new AssetException($"Download of '{location}' failed: refused a redirect to '{target}'.");
        if (from.Scheme == Uri.UriSchemeHttps && target.Scheme == Uri.UriSchemeHttp)
            throw new AssetException($"Download of '{location}' failed: refused a redirect from https to http ('{target}').");
        return target;
    }

    private static async Task<byte[]> ReadBodyAsync(HttpResponseMessage response, string location, CancellationToken cancel)
    {
        long? declared = response.Content.Headers.ContentLength;
        using var body = new MemoryStream(declared is > 0 and < int.MaxValue ? (int)declared.Value : 0);
        try
        {
            using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            var buffer = new byte[81920];
            int read;
            while ((read = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0) body.Write(buffer, 0, read);
        }
        catch (Exception e) when (e is IOException or HttpRequestException)
        {
            string of = declared.HasValue ? $" of {declared.Value}" : string.Empty;
            throw new AssetException($"Download of '{location}' was truncated: the connection ended after {body.Length}{of} bytes.", e);
        }
        if (declared.HasValue && body.Length < declared.Value)
            throw new AssetException($"Download of '{location}' was truncated: {body.Length} of {declared.Value} bytes arrived.");
        return body.ToArray();
    }

    public void Dispose() => _http.Dispose();
}
