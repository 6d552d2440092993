using System.Text;
using Vestra.Engine.Assets.Fetching;
using Vestra.Engine.Assets.Importers;
using Vestra.Engine.Runtime;
using Vestra.Engine.Serialization;

namespace Vestra.Engine.Assets.Catalogs;

/// <summary>
/// The asset catalog system of one engine context: content catalogs, bundle downloads with hash checks
/// and a disk cache, assets by key, instantiation, unloading.
///
/// Every request returns an <see cref="AssetOperation"/> at once and never throws: bad input, a failed
/// download, a 404, a time-out, a truncated body or a hash mismatch fail the operation with a clear
/// error. Downloads and file reads run on worker threads; results are applied on the engine thread at
/// the start of a frame (through <see cref="EngineContext.MainThread"/>). Requests whose content is
/// already in memory complete before the call returns.
///
/// Several catalogs can be loaded. A key is looked up in the catalog loaded last first, so a catalog
/// loaded later wins on a shared key; reloading a catalog from the same location replaces it. The
/// dependencies of an asset are looked up in the asset's own catalog.
///
/// Every location (hash file, catalog, bundle) passes through <see cref="LocationHook"/> on the engine
/// thread before it is fetched, in that order.
/// </summary>
public sealed partial class AssetCatalogService : IDisposable
{
    private readonly EngineContext _context;
    private readonly ResourceFetcher _fetcher;
    private readonly CancellationTokenSource _shutdown = new();
    private readonly List<(string Requested, ContentCatalog Catalog)> _catalogs = new();
    private bool _disposed;

    public AssetCatalogService(EngineContext context, AssetCatalogOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(context);
        _context = context;
        Options = options ?? new AssetCatalogOptions();
        Cache = new BundleCache(Options.CacheFolder);
        _fetcher = new ResourceFetcher(Options.Timeout, Options.MaxRedirects, Options.MaxDownloadBytes);
        RegisterDefaultImporters();
    }

    public AssetCatalogOptions Options { get; }

    public BundleCache Cache { get; }

    /// <summary>Rewrites a resource location before it is fetched; null leaves locations unchanged.</summary>
    public Func<string, string>? LocationHook { get; set; }

    /// <summary>
    /// Raised on the engine thread for each catalog that loaded from a location, before its operation
    /// succeeds; a catalog that failed (its hash file, its bytes, its JSON) never raises it.
    /// </summary>
    public event Action<ContentCatalog>? CatalogLoaded;

    /// <summary>Loaded catalogs, oldest first.</summary>
    public IReadOnlyList<ContentCatalog> Catalogs => _catalogs.Select(c => c.Catalog).ToArray();

    /// <summary>Importers by asset type ("prefab", "glb", "png"); register more for new kinds.</summary>
    public Dictionary<string, AssetImporter> Importers { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Loads the catalog at <paramref name="location"/> after its hash file, and checks one against the other.</summary>
    public AssetOperation<ContentCatalog> LoadContentCatalogAsync(string location, bool autoReleaseHandle = true)
    {
        var op = new AssetOperation<ContentCatalog>($"load catalog '{location}'");
        try
        {
            if (string.IsNullOrWhiteSpace(location)) throw new AssetException("A catalog location must not be empty.");
            string hashLocation = ApplyHook(ResourceLocations.HashLocationOf(location));
            string catalogLocation = ApplyHook(location);
            RunInBackground(op, async cancel =>
            {
                // A hash file is 64 digits; a larger one is not a hash file.
                string hash = ReadHash(await _fetcher.FetchAsync(hashLocation, -1, cancel, limit: 4096).ConfigureAwait(false), hashLocation);
                byte[] bytes = await _fetcher.FetchAsync(catalogLocation, -1, cancel).ConfigureAwait(false);
                string actual = BundleCache.Sha256Hex(bytes);
                if (actual != hash)
                    throw new AssetException($"Catalog '{catalogLocation}' does not match its hash file '{hashLocation}': expected {hash}, got {actual}.");
                var catalog = ContentCatalog.Parse(bytes, catalogLocation, hash);
                catalog.HashLocation = hashLocation;
                return catalog;
            }, catalog =>
            {
                _catalogs.RemoveAll(c => c.Requested == location);
                _catalogs.Add((location, catalog));
                RaiseCatalogLoaded(catalog);
                op.Succeed(catalog);
            });
            if (autoReleaseHandle) op.Release();
        }
        catch (Exception e)
        {
            op.Fail(e);
        }
        return op;
    }

    /// <summary>Adds a catalog already in memory (tools, tests); it wins over earlier ones like a loaded catalog.</summary>
    public void AddCatalog(ContentCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        _catalogs.RemoveAll(c => c.Requested == catalog.Location);
        _catalogs.Add((catalog.Location, catalog));
    }

    public bool RemoveCatalog(ContentCatalog catalog) => _catalogs.RemoveAll(c => c.Catalog == catalog) > 0;

    /// <summary>True when a loaded catalog has the key.</summary>
    public bool HasKey(string key) => _catalogs.Any(c => c.Catalog.Assets.ContainsKey(key));

    private void RaiseCatalogLoaded(ContentCatalog catalog)
    {
        try
        {
            CatalogLoaded?.Invoke(catalog);
        }
        catch (Exception e)
        {
            // A listener's fault is its own; the catalog did load.
            Diagnostics.Log.Exception(e);
        }
    }

    private static string ReadHash(byte[] bytes, string location)
    {
        string text = JsonText.TryDecodeUtf8(bytes, out string decoded, out _) ? decoded.Trim().ToLowerInvariant() : string.Empty;
        if (text.Length != 64 || !text.All(char.IsAsciiHexDigit))
            throw new AssetException($"Catalog hash file '{location}' does not hold a SHA-256 (64 hexadecimal digits).");
        return text;
    }

    private string ApplyHook(string location)
    {
        var hook = LocationHook;
        if (hook == null) return location;
        string result;
        try
        {
            result = hook(location);
        }
        catch (Exception e)
        {
            throw new AssetException($"The location hook failed for '{location}': {e.Message}", e);
        }
        if (string.IsNullOrEmpty(result)) throw new AssetException($"The location hook returned nothing for '{location}'.");
        return result;
    }

    /// <summary>Runs <paramref name="work"/> on a worker thread, then <paramref name="apply"/> on the engine thread; failures fail the operation.</summary>
    private void RunInBackground<T>(AssetOperation op, Func<CancellationToken, Task<T>> work, Action<T> apply)
    {
        var task = StartWork(work);
        WhenDone(task, () => Post(() =>
        {
            if (task.IsFaulted) op.Fail(Unwrap(task.Exception!));
            else if (task.IsCanceled) op.Fail(new AssetException($"{op.Description} was cancelled."));
            else
            {
                try { apply(task.Result); }
                catch (Exception e) { op.Fail(e); }
            }
        }));
    }

    /// <summary>Work on a worker thread, or run to its end here when <see cref="AssetCatalogOptions.InlineWork"/> is set.</summary>
    private Task<T> StartWork<T>(Func<CancellationToken, Task<T>> work)
    {
        var token = _shutdown.Token;
        if (!Options.InlineWork) return Task.Run(() => work(token), token);
        var done = new TaskCompletionSource<T>();
        try
        {
            done.SetResult(work(token).GetAwaiter().GetResult());
        }
        catch (OperationCanceledException)
        {
            done.SetCanceled(token);
        }
        catch (Exception e)
        {
            done.SetException(e);
        }
        return done.Task;
    }

    /// <summary>Calls <paramref name="then"/> once the task has ended: at once when it already has (inline work), so its result is posted before the next frame.</summary>
    private static void WhenDone(Task task, Action then)
    {
        if (task.IsCompleted) then();
        else task.ContinueWith(_ => then(), TaskScheduler.Default);
    }

    private void Post(Action action) => _context.MainThread.Post(() =>
    {
        if (!_disposed) action();
    });

    private static Exception Unwrap(AggregateException e) => e.InnerExceptions.Count == 1 ? e.InnerExceptions[0] : e;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _shutdown.Cancel();
        _bundles.Clear();
        _fetcher.Dispose();
        _shutdown.Dispose();
    }
}
