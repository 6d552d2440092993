namespace Vestra.Device.RealCamera.Models;

/// <summary>
/// Where the tracking models are kept: the folder named by the environment variable
/// <see cref="EnvironmentVariable"/>, else the repository's git-ignored "models" folder, found by walking up
/// from the app's base directory. scripts/models.sh fills it.
/// </summary>
public static class ModelFolder
{
    public const string EnvironmentVariable = "VESTRA_MODELS";

    /// <summary>What to do about a missing model.</summary>
    public const string HowToGet = "run bash scripts/models.sh to fetch the tracking models";

    /// <summary>The folder, or null when none is found.</summary>
    public static string? Find()
    {
        if (Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } set) return set;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            // The repository's root holds the script that fills the folder beside it.
            if (File.Exists(Path.Combine(dir.FullName, "scripts", "models.sh"))) return Path.Combine(dir.FullName, "models");
        }
        return null;
    }

    /// <summary>The path of a model file; throws <see cref="ModelMissingException"/> when it is not there.</summary>
    public static string Require(string name)
    {
        var folder = Find() ?? throw new ModelMissingException($"The tracking model {name} was not found (no {EnvironmentVariable} and no models folder above {AppContext.BaseDirectory}): {HowToGet}.");
        var path = Path.Combine(folder, name);
        if (!File.Exists(path)) throw new ModelMissingException($"The tracking model {name} is missing from {folder}: {HowToGet}.");
        return path;
    }

    /// <summary>Why the named models cannot be had, or null when all are there.</summary>
    public static string? Missing(params string[] names)
    {
        foreach (var name in names)
        {
            try
            {
                Require(name);
            }
            catch (ModelMissingException e)
            {
                return e.Message;
            }
        }
        return null;
    }
}
