namespace karvane.vestra;

/// <summary>Where "setCatalogPath" loads a content catalog from.</summary>
internal static class KXCatalogLocation
{
    /// <summary>
    /// A remote http(s) URL is used unchanged. Anything else names a file of the packaged data folder:
    /// the folder, a "/" (left out when the path already begins with one) and the path.
    /// </summary>
    /// <remarks>
    /// The host's text must not reach files outside the packaged data: a path that would leave the
    /// folder through "..", a root of its own or a symbolic link is refused with a
    /// <see cref="KXCatalogException"/> (code 5) before anything is fetched. For the same reason only
    /// a well-formed http or https URL counts as remote; a local name that merely starts with "http"
    /// ("httpdocs/a.json") is a path inside the folder, not one the catalog service would read
    /// relative to the working directory.
    /// </remarks>
    public static string Resolve(string path, string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(dataFolder);
        if (IsRemote(path)) return path;

        string combined = path.StartsWith('/') ? dataFolder + path : dataFolder + "/" + path;
        if (path.Length == 0 || path.Contains('\0') || !StaysInside(combined, dataFolder))
            throw new KXCatalogException("Catalog path leaves the packaged data folder: \"" + path + "\"");
        return combined;
    }

    public static bool IsRemote(string location) =>
        location.StartsWith("http", StringComparison.Ordinal)
        && Uri.TryCreate(location, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    // Links are followed: a link inside the folder to a file or folder outside leads out of it.
    private static bool StaysInside(string combined, string folder) => Vestra.Engine.Platform.ContainedPaths.IsInside(combined, folder);
}
