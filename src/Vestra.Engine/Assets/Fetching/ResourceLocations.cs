namespace Vestra.Engine.Assets.Fetching;

/// <summary>
/// Locations of catalogs, hash files and bundles: an http(s) URL, a file URI or a local path.
/// Relative bundle locations in a catalog are taken relative to the folder of the catalog.
/// </summary>
public static class ResourceLocations
{
    public static bool IsHttp(string location) =>
        location.StartsWith("http://", StringComparison.OrdinalIgnoreCase) ||
        location.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    /// <summary>True for anything with a scheme (http:, file:, ftp:) rather than a path.</summary>
    public static bool HasScheme(string location)
    {
        int colon = location.IndexOf(':', StringComparison.Ordinal);
        // "C:\x" is a drive, not a scheme.
        return colon > 1 && location[..colon].All(c => char.IsAsciiLetterOrDigit(c) || c is '+' or '-' or '.');
    }

    /// <summary>The hash file beside a catalog: the catalog's location with its extension replaced by ".hash".</summary>
    public static string HashLocationOf(string catalogLocation)
    {
        string head = catalogLocation, tail = string.Empty;
        int query = catalogLocation.IndexOfAny(['?', '#']);
        if (query >= 0 && IsHttp(catalogLocation))
        {
            head = catalogLocation[..query];
            tail = catalogLocation[query..];
        }
        int slash = Math.Max(head.LastIndexOf('/'), head.LastIndexOf('\\'));
        int dot = head.LastIndexOf('.');
        if (dot > slash) head = head[..dot];
        return head + ".hash" + tail;
    }

    /// <summary>Resolves <paramref name="location"/> against the folder of <paramref name="baseLocation"/> unless it is absolute.</summary>
    public static string Resolve(string baseLocation, string location)
    {
        if (HasScheme(location) || Path.IsPathRooted(location)) return location;
        if (IsHttp(baseLocation) || baseLocation.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
            return new Uri(new Uri(baseLocation), location).ToString();
        string folder = Path.GetDirectoryName(baseLocation) ?? string.Empty;
        return Path.Combine(folder, location);
    }

    /// <summary>The local file a non-http location names, or null when it is not local.</summary>
    public static string? LocalPath(string location)
    {
        if (location.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
            return Uri.TryCreate(location, UriKind.Absolute, out var uri) && uri.IsFile ? uri.LocalPath : null;
        return HasScheme(location) ? null : location;
    }
}
