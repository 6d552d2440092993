using Vestra.Engine.Scene;

namespace Vestra.Engine.Assets.Importers;

/// <summary>What an importer gets to turn one asset's bytes into an engine object.</summary>
public sealed class AssetImportContext
{
    private readonly Func<string, byte[]?> _readRelative;
    private readonly Func<string, Type, object> _resolveAsset;

    internal AssetImportContext(string key, string path, string type, byte[] bytes,
        Func<string, byte[]?> readRelative, Func<string, Type, object> resolveAsset)
    {
        Key = key;
        Path = path;
        Type = type;
        Bytes = bytes;
        _readRelative = readRelative;
        _resolveAsset = resolveAsset;
    }

    public string Key { get; }

    /// <summary>Path of the asset inside its bundle (or on disk), used in error messages.</summary>
    public string Path { get; }

    /// <summary>The catalog's type of the asset, lower case, without a dot ("prefab", "glb").</summary>
    public string Type { get; }

    public byte[] Bytes { get; }

    /// <summary>Resources (meshes, materials, textures) the importer created; they are destroyed when the asset unloads and nothing uses them.</summary>
    public List<EngineObject> CreatedResources { get; } = new();

    /// <summary>Another file beside this asset (a glTF buffer or image), by a path relative to the asset's folder; null when absent.</summary>
    public byte[]? ReadRelative(string relativePath) => _readRelative(relativePath);

    /// <summary>
    /// Another asset by key as <paramref name="type"/>; its bundle must be available (list the key among the
    /// asset's dependencies in the catalog).
    /// </summary>
    public object ResolveAsset(string key, Type type) => _resolveAsset(key, type);
}
