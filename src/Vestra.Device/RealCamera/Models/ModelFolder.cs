namespace Vestra.Device.RealCamera.Models;

/// <summary>
/// Where the landmark models live: the folder named by the environment variable VESTRA_MODELS, or else the
/// repository's models/ folder, found by walking up from the app's base directory. scripts/models.sh fills
/// it (pinned tarballs, checked by SHA-256); nothing here downloads.
/// </summary>
public static class ModelFolder
{
    public const string Variable = "VESTRA_MODELS";
    public const string FolderName = "models";

    /// <summary>What to do when a model is missing.</summary>
    public const string HowToGet = "run bash scripts/models.sh";

    /// <summary>The folder, or null when neither the variable nor a models/ folder above the app gives one.</summary>
    public static string? Find()
    {
        var named = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrWhiteSpace(named)) return Path.GetFullPath(named);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderName);
            // The repository root holds the script that fills the folder; a stray models/ elsewhere does not count.
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "scripts", "models.sh"))) return candidate;
        }
        return null;
    }

    /// <summary>The full path of model <paramref name="fileName"/>, or null when it is not there.</summary>
    public static string? TryFile(string fileName)
    {
        if (Find() is not { } folder) return null;
        var path = Path.Combine(folder, fileName);
        return File.Exists(path) ? path : null;
    }

    /// <summary>The full path of model <paramref name="fileName"/>; a missing file says how to get it.</summary>
    public static string Require(string fileName) => TryFile(fileName) ?? throw new CameraSourceException(MissingReason(fileName));

    /// <summary>Why <paramref name="fileName"/> cannot be loaded, or null when it can.</summary>
    public static string? Missing(params string[] fileNames)
    {
        foreach (var name in fileNames)
            if (TryFile(name) == null) return MissingReason(name);
        return null;
    }

    private static string MissingReason(string fileName)
    {
        var folder = Find();
        string where = folder != null ? $"is not in {folder}" : $"was not found (no {FolderName}/ folder above {AppContext.BaseDirectory}, and {Variable} is not set)";
        return $"The model {fileName} {where}: {HowToGet}.";
    }
}
