namespace Vestra.Engine.Platform;

/// <summary>
/// Whether a path stays inside a folder as the file system will follow it: symbolic links are resolved
/// (a link inside the folder to a file or folder outside leads out) and ".." steps up from where the
/// links led, not from the text before them. The one "stays inside" check of the engine and the module.
/// </summary>
public static class ContainedPaths
{
    // As many links as the kernel follows in one lookup before it gives up.
    private const int MaxLinks = 40;

    /// <summary>True when <paramref name="path"/> names something strictly inside <paramref name="folder"/>, links followed.</summary>
    public static bool IsInside(string path, string folder)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(folder);
        string root, full;
        try
        {
            root = Path.TrimEndingDirectorySeparator(RealPath(folder));
            full = RealPath(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
        var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return full.Length > root.Length + 1
            && full.StartsWith(root, comparison)
            && (full[root.Length] == Path.DirectorySeparatorChar || full[root.Length] == Path.AltDirectorySeparatorChar);
    }

    /// <summary>
    /// The absolute path with every link resolved, step by step; parts that do not exist are kept as
    /// written. Throws <see cref="IOException"/> for a loop of links.
    /// </summary>
    public static string RealPath(string path)
    {
        int links = 0;
        return Resolve(Path.IsPathRooted(path) ? path : Path.Combine(Environment.CurrentDirectory, path), ref links);
    }

    private static string Resolve(string absolute, ref int links)
    {
        string root = Path.GetPathRoot(absolute) ?? string.Empty;
        string current = root;
        foreach (string part in absolute[root.Length..].Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".") continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            string next = Path.Combine(current, part);
            var info = new FileInfo(next);
            if (info.LinkTarget is { } target)
            {
                if (++links > MaxLinks) throw new IOException($"Too many symbolic links under '{next}'.");
                // A relative target is relative to the folder that holds the link.
                next = Resolve(Path.IsPathRooted(target) ? target : Path.Combine(current, target), ref links);
            }
            current = next;
        }
        return current;
    }
}
