namespace Vestra.Engine.Assets.Catalogs;

/// <summary>Settings of an asset catalog service.</summary>
public sealed class AssetCatalogOptions
{
    /// <summary>Folder of downloaded bundles, one file per content hash.</summary>
    public string CacheFolder { get; set; } = DefaultCacheFolder();

    /// <summary>Longest a single download (headers and body) may take.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Redirects one download may follow.</summary>
    public int MaxRedirects { get; set; } = 5;

    /// <summary>
    /// Most bytes a catalog, or a bundle whose catalog gives no size, may have; a body that passes it
    /// (counted after decompression, local files too) fails at once. A bundle whose catalog gives its
    /// size may not pass that size.
    /// </summary>
    public long MaxDownloadBytes { get; set; } = 256L << 20;

    /// <summary>
    /// Most bytes one bundle entry may inflate to when its catalog gives the asset no "size" (which is
    /// then the limit); an entry whose header states more is not inflated at all.
    /// </summary>
    public long MaxEntryBytes { get; set; } = 64L << 20;

    /// <summary>Most inflated bytes the entries of one bundle may state in all; a bundle that states more is refused when it opens.</summary>
    public long MaxBundleInflatedBytes { get; set; } = 256L << 20;

    /// <summary>
    /// Runs file reads and downloads inside the request, on the caller's thread, instead of on worker
    /// threads. Results still apply at the start of the next frame, so a request is done after a known
    /// number of frames: for tests and tools that step frames themselves.
    /// </summary>
    public bool InlineWork { get; set; }

    private static string DefaultCacheFolder()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(root)) root = Path.GetTempPath();
        return Path.Combine(root, "Vestra", "BundleCache");
    }
}
