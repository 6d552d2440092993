namespace Vestra.Engine.Platform;

/// <summary>
/// Finds the packaged read-only data folder (content/ at the repository root). Order: the environment
/// variable <see cref="EnvironmentVariable"/>; then, walking up from the build output, the first
/// folder holding <see cref="RootMarker"/> (its content/ subfolder); then content/ beside the program.
/// </summary>
public static class PackagedDataFolder
{
    public const string EnvironmentVariable = "VESTRA_CONTENT";
    public const string RootMarker = "Vestra.slnx";
    public const string FolderName = "content";

    private static readonly Lazy<string> Default = new(() => Resolve(AppContext.BaseDirectory, Environment.GetEnvironmentVariable(EnvironmentVariable)));

    /// <summary>The folder found from this process's build output and environment (looked up once).</summary>
    public static string DefaultPath => Default.Value;

    /// <summary>The lookup itself, from <paramref name="startDirectory"/> and an optional override.</summary>
    public static string Resolve(string startDirectory, string? overridePath)
    {
        if (!string.IsNullOrWhiteSpace(overridePath)) return Path.GetFullPath(overridePath);
        var directory = new DirectoryInfo(Path.GetFullPath(startDirectory));
        for (var d = directory; d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, RootMarker))) return Path.Combine(d.FullName, FolderName);
        }
        return Path.Combine(directory.FullName, FolderName);
    }
}
