using Vestra.Engine.Diagnostics;

namespace Vestra.Engine.Hosting;

/// <summary>
/// The packaged read-only data folder (content/). One rule finds it: the nearest folder named "content"
/// beside the running program or beside one of its parent folders. A packaged build puts content/ next to
/// the executable; a build from the source tree finds the repository's content/ by walking up from
/// bin/. A host (or the platform layer) may set <see cref="Root"/> explicitly; the environment variable
/// VESTRA_CONTENT does the same for a whole process.
/// </summary>
public static class ContentFolder
{
    private static string? _root;
    private static readonly object Gate = new();

    public const string EnvironmentVariable = "VESTRA_CONTENT";

    /// <summary>Absolute path of the content folder.</summary>
    public static string Root
    {
        get
        {
            lock (Gate)
            {
                return _root ??= Locate() ?? throw new EngineException("The content folder was not found beside the program or any of its parent folders.");
            }
        }
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            lock (Gate) _root = Path.GetFullPath(value);
        }
    }

    public static string Shaders => Path.Combine(Root, "shaders");

    /// <summary>The path of a file inside the content folder; the relative path may not leave the folder.</summary>
    public static string Resolve(string relativePath)
    {
        var root = Root;
        var full = Path.GetFullPath(Path.Combine(root, relativePath));
        var rootWithSeparator = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
            throw new EngineException($"The path '{relativePath}' leaves the content folder.");
        return full;
    }

    private static string? Locate()
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnvironment) && Directory.Exists(fromEnvironment)) return Path.GetFullPath(fromEnvironment);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }
}
