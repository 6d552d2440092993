using Vestra.Engine.Assets.Importers;
using Vestra.Engine.Assets.Templates;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Platform;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Runtime;
using Vestra.Engine.Scene;

namespace Vestra.Engine.Assets.Packaged;

/// <summary>
/// Packaged resources by name from the Resources/ folder of the packaged data folder: a name is a path
/// below it without the extension ("Hands/palm" is Resources/Hands/palm.png). Pictures (.png, .jpg,
/// .jpeg) load as <see cref="Texture2D"/>, ".prefab" files as detached templates, ".txt"/".json" as
/// text. Each engine keeps what it loaded: loading a name twice gives the same object.
/// </summary>
public static class Resources
{
    private static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg"];
    private static readonly string[] TextExtensions = [".txt", ".json"];

    public const string FolderName = "Resources";

    /// <summary>The resource of that name as <typeparamref name="T"/>, or null when there is none (or it cannot be read as one; the reason is logged).</summary>
    public static T? Load<T>(string name) where T : class
    {
        var context = EngineContext.Current ?? throw new EngineException("No engine is running on this thread.");
        var cache = context.Services.GetOrCreate(() => new Cache());
        string cacheKey = typeof(T).FullName + ":" + name;
        if (cache.Loaded.TryGetValue(cacheKey, out var hit) && hit is not EngineObject { IsDestroyed: true }) return hit as T;

        string? file = Find(name, typeof(T));
        if (file == null) return null;
        object? value;
        try
        {
            value = Read(file, typeof(T));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or AssetException)
        {
            Log.Error($"Resource '{name}' cannot be loaded: {e.Message}");
            return null;
        }
        if (value is not T result) return null;
        cache.Loaded[cacheKey] = result;
        return result;
    }

    /// <summary>Shorthand for a picture.</summary>
    public static Texture2D? LoadTexture(string name) => Load<Texture2D>(name);

    /// <summary>The file a name stands for, or null. Names may not leave the Resources folder.</summary>
    public static string? Find(string name, Type type)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        string folder = Path.GetFullPath(Path.Combine(Application.PackagedDataPath, FolderName));
        string stem = Path.GetFullPath(Path.Combine(folder, name.Replace('\\', '/')));
        if (!ContainedPaths.IsInside(stem, folder)) return null;
        string[] extensions = type == typeof(Texture2D) || type == typeof(Texture) ? PictureExtensions
            : type == typeof(SceneObject) ? [".prefab"]
            : type == typeof(string) ? TextExtensions
            : [];
        string? found = Path.HasExtension(stem) && File.Exists(stem) && extensions.Contains(Path.GetExtension(stem).ToLowerInvariant())
            ? stem
            : extensions.Select(e => stem + e).FirstOrDefault(File.Exists);
        // The file found may itself be a link out of the folder.
        return found != null && ContainedPaths.IsInside(found, folder) ? found : null;
    }

    private static object? Read(string file, Type type)
    {
        if (type == typeof(string)) return File.ReadAllText(file);
        if (type == typeof(SceneObject)) return TemplateReader.ReadFile(file, PackagedAssets.Resolve);
        return Pictures.TryDecode(File.ReadAllBytes(file), Path.GetFileNameWithoutExtension(file))
            ?? throw new AssetException($"'{file}' is not a PNG or JPEG picture that can be decoded.");
    }

    private sealed class Cache
    {
        public Dictionary<string, object> Loaded { get; } = new(StringComparer.Ordinal);
    }
}
