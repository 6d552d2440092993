/*
 * Forwards static calls to the asset service held by the current engine's context, so callers need
 * not pass one around. Apart from Release, the calls go through Service and throw EngineException
 * when no engine is current. A key that cannot be resolved or loaded instead fails the returned
 * operation.
 */
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Runtime;
using Vestra.Engine.Scene;

namespace Vestra.Engine.Assets.Catalogs;

/// <summary>The running engine's <see cref="AssetCatalogService"/>, created on first use, with its requests as static calls.</summary>
public static class AssetCatalog
{
    public static AssetCatalogService Service
    {
        get
        {
            var context = EngineContext.Current ?? throw new EngineException("No engine is running on this thread.");
            return context.Services.GetOrCreate(() => new AssetCatalogService(context));
        }
    }

    /// <summary>Rewrites every resource location before it is fetched.</summary>
    public static Func<string, string>? LocationHook
    {
        get => Service.LocationHook;
        set => Service.LocationHook = value;
    }

    public static AssetOperation<ContentCatalog> LoadContentCatalogAsync(string location, bool autoReleaseHandle = true) =>
        Service.LoadContentCatalogAsync(location, autoReleaseHandle);

    public static AssetOperation DownloadDependenciesAsync(string key, bool autoReleaseHandle = false) =>
        Service.DownloadDependenciesAsync(key, autoReleaseHandle);

    public static AssetOperation<int> ClearDependencyCacheAsync(string key) => Service.ClearDependencyCacheAsync(key);

    public static AssetOperation<T> LoadAssetAsync<T>(string key) => Service.LoadAssetAsync<T>(key);

    /// <summary>
    /// The operation holds no reference on the template; the clone is recorded among the asset's
    /// instances instead.
    /// </summary>
    public static AssetOperation<SceneObject> InstantiateAsync(string key, Transform? parent = null) => Service.InstantiateAsync(key, parent);

    /// <summary>
    /// Bypasses Service, so it works with no engine current; null is ignored.
    /// </summary>
    public static void Release(AssetOperation? operation) => AssetCatalogService.Release(operation);

    /// <summary>
    /// Completes only when a frame ends, so frames must keep running.
    /// </summary>
    public static AssetOperation<int> UnloadUnusedAssetsAsync() => Service.UnloadUnusedAssetsAsync();
}
