using Vestra.Engine.Assets.Gltf;
using Vestra.Engine.Assets.Importers;
using Vestra.Engine.Assets.Templates;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Platform;
using Vestra.Engine.Runtime;
using Vestra.Engine.Scene;

namespace Vestra.Engine.Assets.Packaged;

/// <summary>
/// Assets that templates read from files (scenes in the packaged data folder) refer to: the key is a path
/// below the packaged data folder ("prefabs/VestraRing.prefab", "products/ring/ring.glb", "pictures/a.png").
/// Each engine loads a file once; templates it refers to are read with the same rule. Keys may not leave
/// the folder.
/// </summary>
public static class PackagedAssets
{
    /// <summary>The asset at <paramref name="key"/> as <paramref name="type"/>; throws an <see cref="AssetException"/> naming the key.</summary>
    public static object Resolve(string key, Type type)
    {
        var context = EngineContext.Current ?? throw new EngineException("No engine is running on this thread.");
        var cache = context.Services.GetOrCreate(() => new Cache());
        if (!cache.Loaded.TryGetValue(key, out var value) || value is EngineObject { IsDestroyed: true })
        {
            value = Load(key, cache);
            cache.Loaded[key] = value;
        }
        if (type.IsInstanceOfType(value)) return value;
        if (value is SceneObject template && typeof(Component).IsAssignableFrom(type))
            return template.GetComponent(type) ?? throw new AssetException($"Packaged asset '{key}' has no {type.Name} on its root object.");
        throw new AssetException($"Packaged asset '{key}' is a {value.GetType().Name}, not a {type.Name}.");
    }

    private static object Load(string key, Cache cache)
    {
        string folder = Path.GetFullPath(Application.PackagedDataPath);
        string file = Path.GetFullPath(Path.Combine(folder, key.Replace('\\', '/').TrimStart('/')));
        if (!ContainedPaths.IsInside(file, folder))
            throw new AssetException($"Packaged asset '{key}' lies outside the packaged data folder.");
        if (!File.Exists(file)) throw new AssetException($"Packaged asset '{key}' was not found in '{folder}'.");
        if (!cache.Reading.Add(key)) throw new AssetException($"Packaged asset '{key}' refers to itself through its asset references.");
        try
        {
            switch (Path.GetExtension(file).ToLowerInvariant())
            {
                case ".prefab":
                case ".scene":
                    return TemplateReader.ReadFile(file, Resolve);
                case ".glb":
                case ".gltf":
                    return GltfLoader.LoadFile(file, new List<EngineObject>());
                case ".png":
                case ".jpg":
                case ".jpeg":
                    return Pictures.TryDecode(File.ReadAllBytes(file), Path.GetFileNameWithoutExtension(file))
                        ?? throw new AssetException($"Packaged asset '{key}' is not a PNG or JPEG picture that can be decoded.");
                case ".txt":
                case ".json":
                    return File.ReadAllText(file);
                default:
                    return File.ReadAllBytes(file);
            }
        }
        finally
        {
            cache.Reading.Remove(key);
        }
    }

    private sealed class Cache
    {
        public Dictionary<string, object> Loaded { get; } = new(StringComparer.Ordinal);
        public HashSet<string> Reading { get; } = new(StringComparer.Ordinal);
    }
}
