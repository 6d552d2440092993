using Vestra.Engine.Assets.Fetching;
using Vestra.Engine.Diagnostics;

namespace Vestra.Engine.Assets.Catalogs;

public sealed partial class AssetCatalogService
{
    // Open bundles by content hash; two catalogs listing the same bytes share one.
    private readonly Dictionary<string, LoadedBundle> _bundles = new(StringComparer.Ordinal);
    // Fetches under way by content hash, so concurrent requests share one download.
    private readonly Dictionary<string, Task<FetchedBundle>> _inFlight = new(StringComparer.Ordinal);

    private sealed record FetchedBundle(LoadedBundle Bundle, bool EvictedCorruptEntry);

    /// <summary>Raised on the engine thread when a bundle has been fetched (or read from the cache) and opened.</summary>
    public event Action<CatalogBundle>? BundleOpened;

    /// <summary>Downloads (or takes from the cache) every bundle the key needs, checking each against its hash.</summary>
    public AssetOperation DownloadDependenciesAsync(string key, bool autoReleaseHandle = false)
    {
        var op = new AssetOperation($"download dependencies of '{key}'");
        try
        {
            var (catalog, asset) = Resolve(key);
            EnsureBundles(BundlesFor(catalog, asset), error =>
            {
                if (error != null) op.Fail(error);
                else op.Succeed(null);
            });
            if (autoReleaseHandle) op.Release();
        }
        catch (Exception e)
        {
            op.Fail(e);
        }
        return op;
    }

    /// <summary>Deletes the cached bundles the key needs, except those open in memory. Completes at once; the result is how many files went.</summary>
    public AssetOperation<int> ClearDependencyCacheAsync(string key)
    {
        var op = new AssetOperation<int>($"clear cached dependencies of '{key}'");
        try
        {
            var (catalog, asset) = Resolve(key);
            int removed = 0;
            foreach (var bundle in BundlesFor(catalog, asset))
                if (!_bundles.ContainsKey(bundle.Sha256) && !_inFlight.ContainsKey(bundle.Sha256) && Cache.Remove(bundle.Sha256)) removed++;
            op.Succeed(removed);
        }
        catch (Exception e)
        {
            op.Fail(e);
        }
        return op;
    }

    /// <summary>The catalog entry of a key: the catalog loaded last that has it.</summary>
    private (ContentCatalog Catalog, CatalogAsset Asset) Resolve(string key, ContentCatalog? preferred = null)
    {
        if (string.IsNullOrEmpty(key)) throw new AssetException("An asset key must not be empty.");
        if (preferred != null && preferred.TryGetAsset(key, out var own)) return (preferred, own);
        for (int i = _catalogs.Count - 1; i >= 0; i--)
            if (_catalogs[i].Catalog.TryGetAsset(key, out var asset)) return (_catalogs[i].Catalog, asset);
        throw new AssetException(_catalogs.Count == 0
            ? $"No content catalog is loaded, so the key '{key}' is unknown."
            : $"No loaded catalog has the key '{key}'.");
    }

    /// <summary>The bundles of an asset and of its dependencies (taken from the same catalog), each once, in order.</summary>
    private static List<CatalogBundle> BundlesFor(ContentCatalog catalog, CatalogAsset asset)
    {
        var bundles = new List<CatalogBundle>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<CatalogAsset>();
        pending.Push(asset);
        while (pending.Count > 0)
        {
            var a = pending.Pop();
            if (!seen.Add(a.Key)) continue;
            var bundle = catalog.Bundles[a.Bundle];
            if (!bundles.Contains(bundle)) bundles.Add(bundle);
            for (int i = a.Dependencies.Count - 1; i >= 0; i--) pending.Push(catalog.Assets[a.Dependencies[i]]);
        }
        return bundles;
    }

    /// <summary>
    /// Makes every listed bundle open in memory, then calls <paramref name="done"/> on the engine thread
    /// (at once when nothing has to be fetched) with null or the first failure.
    /// </summary>
    private void EnsureBundles(List<CatalogBundle> bundles, Action<Exception?> done)
    {
        var fetches = new List<(CatalogBundle Bundle, Task<FetchedBundle> Task)>();
        foreach (var bundle in bundles)
        {
            if (_bundles.ContainsKey(bundle.Sha256) || fetches.Any(f => f.Bundle.Sha256 == bundle.Sha256)) continue;
            if (!_inFlight.TryGetValue(bundle.Sha256, out var task))
            {
                string location = ApplyHook(bundle.Location);
                task = StartWork(token => FetchBundleAsync(bundle, location, token));
                _inFlight[bundle.Sha256] = task;
            }
            fetches.Add((bundle, task));
        }
        if (fetches.Count == 0)
        {
            done(null);
            return;
        }

        WhenDone(Task.WhenAll(fetches.Select(f => (Task)f.Task)), () => Post(() =>
        {
            Exception? failure = null;
            foreach (var (bundle, task) in fetches)
            {
                if (_inFlight.TryGetValue(bundle.Sha256, out var current) && current == task) _inFlight.Remove(bundle.Sha256);
                if (task.IsFaulted)
                {
                    failure ??= Unwrap(task.Exception!);
                    continue;
                }
                if (task.IsCanceled)
                {
                    failure ??= new AssetException($"Download of bundle '{bundle.Name}' was cancelled.");
                    continue;
                }
                if (task.Result.EvictedCorruptEntry)
                    Log.Info($"Evicted a corrupt cache entry of bundle '{bundle.Name}' and downloaded it again.");
                if (_bundles.ContainsKey(bundle.Sha256)) continue;
                _bundles[bundle.Sha256] = task.Result.Bundle;
                BundleOpened?.Invoke(bundle);
            }
            done(failure);
        }));
    }

    /// <summary>
    /// Worker thread: a remote bundle comes from the cache when a verified entry exists (a corrupt one is
    /// evicted and the bundle fetched again, once); otherwise it is fetched, checked against its hash and
    /// only then cached. Local bundles are read in place and checked the same way.
    /// </summary>
    private async Task<FetchedBundle> FetchBundleAsync(CatalogBundle bundle, string location, CancellationToken cancel)
    {
        bool remote = ResourceLocations.IsHttp(location);
        bool evicted = false;
        if (remote)
        {
            var cached = Cache.TryRead(bundle.Sha256, out evicted);
            if (cached != null) return new FetchedBundle(Open(bundle, cached), false);
        }
        byte[] bytes = await _fetcher.FetchAsync(location, bundle.Size, cancel).ConfigureAwait(false);
        string actual = BundleCache.Sha256Hex(bytes);
        if (actual != bundle.Sha256)
            throw new AssetException($"Bundle '{bundle.Name}' from '{location}' does not match its hash (expected {bundle.Sha256}, got {actual}); it was refused and not cached.");
        // A bundle whose directory is refused is not cached either.
        var opened = Open(bundle, bytes);
        if (remote)
        {
            try
            {
                Cache.Write(bundle.Sha256, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unwritable cache costs a later download, not this load.
            }
        }
        return new FetchedBundle(opened, evicted);
    }

    private LoadedBundle Open(CatalogBundle bundle, byte[] bytes) => new(bundle, bytes, Options.MaxBundleInflatedBytes);
}
