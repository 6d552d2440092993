namespace Vestra.Engine.Assets;

/// <summary>
/// Finds the packaged read-only data folder ("content") when nothing has set it: beside the program,
/// or in the nearest folder above the program or the working folder that has one.
/// </summary>
public static class ContentFolders
{
    private static string? _root;

    /// <summary>The content folder; set it to point the engine elsewhere. Null when none was found.</summary>
    public static string? Root
    {
        get => _root ??= Discover();
        set => _root = value;
    }

    private static string? Discover()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(candidate)) return candidate;
            }
        }
        return null;
    }
}
