using Vestra.Engine.Diagnostics;

namespace Vestra.Engine.Runtime;

/// <summary>
/// The packaged read-only data folder (content/) as the renderer reads it (shaders), found by
/// <see cref="Platform.PackagedDataFolder"/> (VESTRA_CONTENT, else content/ beside the folder holding
/// the solution, else content/ beside the program). A host may set <see cref="Root"/> explicitly.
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
        if (!Platform.ContainedPaths.IsInside(full, root))
            throw new EngineException($"The path '{relativePath}' leaves the content folder.");
        return full;
    }

    // One lookup rule for the whole engine: the platform layer's packaged data folder.
    private static string? Locate()
    {
        var path = Platform.PackagedDataFolder.DefaultPath;
        return Directory.Exists(path) ? path : null;
    }
}
