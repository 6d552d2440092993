using System.Globalization;
using System.Net;

namespace Vestra.Engine.Assets.Fetching;

/// <summary>
/// Reads the bytes behind a location: a local file or an http(s) URL. Over http a request has a time-out
/// covering headers and body, follows at most a bounded number of redirects itself, and never follows
/// a redirect from https to http. Every failure is an <see cref="AssetException"/> naming the location.
/// Thread-safe; runs on worker threads.
///
/// No body is trusted with memory: reading stops and fails as soon as it passes the size the catalog
/// gives (or the configured limit when it gives none), counted after decompression and for local files
/// alike, and no buffer is sized from a length the other side announces.
/// </summary>
internal sealed class ResourceFetcher : IDisposable
{
    private readonly HttpClient _http;
    private readonly TimeSpan _timeout;
    private readonly int _maxRedirects;
    private readonly long _maxBytes;

    public ResourceFetcher(TimeSpan timeout, int maxRedirects, long maxBytes = 256L << 20)
        : this(timeout, maxRedirects, maxBytes, new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            ConnectTimeout = timeout,
            AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
        })
    {
    }

    /// <summary>With a handler of the caller's (tests); it must not follow redirects itself.</summary>
    internal ResourceFetcher(TimeSpan timeout, int maxRedirects, long maxBytes, HttpMessageHandler handler)
    {
        _timeout = timeout;
        _maxRedirects = maxRedirects;
        _maxBytes = Math.Clamp(maxBytes, 0, Array.MaxLength);
        _http = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>
    /// Fetches the bytes; <paramref name="expectedSize"/> (or -1) is the length the catalog promises, and
    /// <paramref name="limit"/> (or -1 for the configured one) the most a body without a promised length may have.
    /// </summary>
    public async Task<byte[]> FetchAsync(string location, long expectedSize, CancellationToken cancel, long limit = -1)
    {
        var cap = new BodyCap(location, expectedSize, limit >= 0 ? Math.Min(limit, _maxBytes) : _maxBytes);
        byte[] bytes = ResourceLocations.IsHttp(location)
            ? await FetchHttpAsync(location, cap, cancel).ConfigureAwait(false)
            : await FetchLocalAsync(location, cap, cancel).ConfigureAwait(false);
        // A whole body of another length (an error page served with status 200) is the wrong content, not a cut one.
        if (expectedSize >= 0 && bytes.Length != expectedSize)
            throw new AssetException($"Download of '{location}' is {bytes.Length} bytes, but its catalog gives {expectedSize}: its size or hash does not match.");
        return bytes;
    }

    /// <summary>The most bytes one body may have, and the error for passing it.</summary>
    private readonly record struct BodyCap(string Location, long ExpectedSize, long Limit)
    {
        public long Max => ExpectedSize >= 0 ? Math.Min(ExpectedSize, Array.MaxLength) : Limit;

        public AssetException Passed() => new(ExpectedSize >= 0
            ? $"Download of '{Location}' is larger than the {ExpectedSize} bytes its catalog gives: its size or hash does not match."
            : $"Download of '{Location}' is larger than the limit of {Limit} bytes.");
    }

    /// <summary>Reads <paramref name="source"/> to its end, failing as soon as it passes the cap; the buffer grows only with what arrived.</summary>
    private static async Task<byte[]> ReadCappedAsync(Stream source, BodyCap cap, MemoryStream body, CancellationToken cancel)
    {
        long max = cap.Max;
        var buffer = new byte[81920];
        int read;
        while ((read = await source.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            if (body.Length + read > max) throw cap.Passed();
            body.Write(buffer, 0, read);
        }
        return body.ToArray();
    }

    private static async Task<byte[]> FetchLocalAsync(string location, BodyCap cap, CancellationToken cancel)
    {
        string path = ResourceLocations.LocalPath(location)
            ?? throw new AssetException($"'{location}' is neither an http(s) URL nor a local path.");
        if (!File.Exists(path)) throw new AssetException($"'{location}' was not found.");
        try
        {
            // Streamed under the cap: a device or a file that grows reports no useful length up front.
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, useAsync: true);
            using var body = new MemoryStream();
            return await ReadCappedAsync(file, cap, body, cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetException($"'{location}' could not be read: {e.Message}", e);
        }
    }

    private async Task<byte[]> FetchHttpAsync(string location, BodyCap cap, CancellationToken cancel)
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
                return await ReadBodyAsync(response, location, cap, timeout.Token).ConfigureAwait(false);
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

    private static async Task<byte[]> ReadBodyAsync(HttpResponseMessage response, string location, BodyCap cap, CancellationToken cancel)
    {
        // The announced length only tells a cut body from a whole one; it never sizes a buffer.
        long? declared = response.Content.Headers.ContentLength;
        if (declared > cap.Max) throw cap.Passed();
        using var body = new MemoryStream();
        byte[] bytes;
        try
        {
            using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            bytes = await ReadCappedAsync(stream, cap, body, cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or HttpRequestException or InvalidDataException)
        {
            string of = declared.HasValue ? $" of {declared.Value}" : string.Empty;
            throw new AssetException($"Download of '{location}' was truncated: the connection ended after {body.Length}{of} bytes.", e);
        }
        if (declared.HasValue && bytes.Length < declared.Value)
            throw new AssetException($"Download of '{location}' was truncated: {bytes.Length} of {declared.Value} bytes arrived.");
        return bytes;
    }

    public void Dispose() => _http.Dispose();
}
