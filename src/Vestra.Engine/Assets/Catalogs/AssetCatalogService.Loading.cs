using System.Text;
using Vestra.Engine.Assets.Gltf;
using Vestra.Engine.Assets.Importers;
using Vestra.Engine.Assets.Templates;
using Vestra.Engine.Scene;
using Vestra.Engine.Serialization;

namespace Vestra.Engine.Assets.Catalogs;

public sealed partial class AssetCatalogService
{
    // Decoded assets by content identity (bundle hash + path), so a key that a newer catalog points
    // elsewhere does not get the old content.
    private readonly Dictionary<string, LoadedAsset> _assets = new(StringComparer.Ordinal);
    private readonly HashSet<string> _decoding = new(StringComparer.Ordinal);
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, string> _keysOfLoaded = new();

    /// <summary>Assets decoded and held in memory.</summary>
    public int LoadedAssetCount => _assets.Count;

    /// <summary>Open bundles.</summary>
    public int LoadedBundleCount => _bundles.Count;

    /// <summary>
    /// Loads the asset of a key as <typeparamref name="T"/>: a template as <see cref="SceneObject"/> (or as one
    /// of its root's components), a texture, text as string, any asset's raw bytes as byte[]. The asset stays
    /// loaded at least until the operation is released.
    /// </summary>
    public AssetOperation<T> LoadAssetAsync<T>(string key)
    {
        var op = new AssetOperation<T>($"load '{key}' as {typeof(T).Name}");
        Load(op, key, typeof(T), (asset, value) => op.Succeed(value));
        return op;
    }

    /// <summary>Loads the asset of a key as <paramref name="type"/> (see <see cref="LoadAssetAsync{T}(string)"/>).</summary>
    public AssetOperation<object> LoadAssetAsync(string key, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var op = new AssetOperation<object>($"load '{key}' as {type.Name}");
        Load(op, key, type, (asset, value) => op.Succeed(value));
        return op;
    }

    /// <summary>Loads a template by key and clones it into the scene (under <paramref name="parent"/>, or as a root).</summary>
    public AssetOperation<SceneObject> InstantiateAsync(string key, Transform? parent = null)
    {
        var op = new AssetOperation<SceneObject>($"instantiate '{key}'");
        Load(op, key, typeof(SceneObject), (asset, value) =>
        {
            var clone = EngineObject.Instantiate((SceneObject)value!, parent);
            asset?.Instances.Add(clone);
            op.Succeed(clone);
        }, holdReference: false);
        return op;
    }

    /// <summary>Releases an operation (same as <see cref="AssetOperation.Release"/>).</summary>
    public static void Release(AssetOperation? operation) => operation?.Release();

    /// <summary>The key an object was loaded under, when it is a loaded asset (templates, textures).</summary>
    public string? KeyOf(object asset) => _keysOfLoaded.TryGetValue(asset, out var key) ? key : null;

    /// <summary>
    /// Once the frame's deferred destroys are done (this frame's, or the next frame's when asked between
    /// frames), drops every asset that no unreleased operation, loaded asset or live instance holds,
    /// destroys the resources it created that nothing in the scene still uses, and closes bundles with no
    /// loaded asset. The result is how many assets were unloaded. Waiting for the destroys matters: an
    /// object destroyed just before (a try-on being unloaded) still holds the meshes it draws with until
    /// then, and a resource skipped as used would never be freed.
    /// </summary>
    public AssetOperation<int> UnloadUnusedAssetsAsync()
    {
        var op = new AssetOperation<int>("unload unused assets");
        void Run()
        {
            _context.FrameEnded -= Run;
            try { op.Succeed(UnloadUnusedNow()); }
            catch (Exception e) { op.Fail(e); }
        }
        _context.FrameEnded += Run;
        return op;
    }

    private void Load(AssetOperation op, string key, Type type, Action<LoadedAsset?, object?> onLoaded, bool holdReference = true)
    {
        try
        {
            var (catalog, entry) = Resolve(key);
            EnsureBundles(BundlesFor(catalog, entry), error =>
            {
                if (error != null)
                {
                    op.Fail(error);
                    return;
                }
                try
                {
                    var bundle = _bundles[catalog.Bundles[entry.Bundle].Sha256];
                    if (type == typeof(byte[]))
                    {
                        onLoaded(null, ReadAssetEntry(bundle, entry));
                        return;
                    }
                    var asset = Decode(catalog, entry);
                    object value = Convert(asset, type);
                    if (holdReference)
                    {
                        asset.RefCount++;
                        op.SetReleaseAction(() => asset.RefCount = Math.Max(0, asset.RefCount - 1));
                    }
                    onLoaded(asset, value);
                }
                catch (Exception e)
                {
                    op.Fail(e);
                }
            });
        }
        catch (Exception e)
        {
            op.Fail(e);
        }
    }

    /// <summary>An asset's own entry, held to the inflated size its catalog gives, else to the entry limit.</summary>
    private byte[] ReadAssetEntry(LoadedBundle bundle, CatalogAsset entry) => entry.Size >= 0
        ? bundle.Read(entry.Path, entry.Size, $"the size its catalog gives asset '{entry.Key}'")
        : bundle.Read(entry.Path, Options.MaxEntryBytes, $"the {Options.MaxEntryBytes} bytes an entry may have");

    private static object Convert(LoadedAsset asset, Type type)
    {
        var value = asset.Value;
        if (type.IsInstanceOfType(value)) return value;
        if (value is SceneObject template && typeof(Component).IsAssignableFrom(type))
        {
            return template.GetComponent(type)
                ?? throw new AssetException($"Asset '{asset.Key}' has no {type.Name} on its root object.");
        }
        throw new AssetException($"Asset '{asset.Key}' is a {value.GetType().Name}, not a {type.Name}.");
    }

    /// <summary>Decodes an asset whose bundles are open, or returns it when already loaded. Engine thread.</summary>
    private LoadedAsset Decode(ContentCatalog catalog, CatalogAsset entry)
    {
        var bundle = _bundles.TryGetValue(catalog.Bundles[entry.Bundle].Sha256, out var open)
            ? open
            : throw new AssetException($"Asset '{entry.Key}' is not available: its bundle '{entry.Bundle}' has not been downloaded (list the key among the dependencies in the catalog).");
        string id = bundle.Info.Sha256 + ":" + LoadedBundle.Normalize(entry.Path);
        if (_assets.TryGetValue(id, out var loaded)) return loaded;
        if (!_decoding.Add(id)) throw new AssetException($"Asset '{entry.Key}' refers to itself through its asset references.");
        var dependencies = new List<LoadedAsset>();
        AssetImportContext? context = null;
        try
        {
            if (!Importers.TryGetValue(entry.Type, out var importer))
                throw new AssetException($"Asset '{entry.Key}' has the type '{entry.Type}', which no importer reads.");
            byte[] bytes = ReadAssetEntry(bundle, entry);
            string folder = Path.GetDirectoryName(LoadedBundle.Normalize(entry.Path))?.Replace('\\', '/') ?? string.Empty;
            context = new AssetImportContext(entry.Key, entry.Path, entry.Type, bytes,
                relative => bundle.Contains(folder + "/" + relative)
                    ? bundle.Read(folder + "/" + relative, Options.MaxEntryBytes, $"the {Options.MaxEntryBytes} bytes an entry may have")
                    : null,
                (key, type) =>
                {
                    var (c, e) = Resolve(key, catalog);
                    var dependency = Decode(c, e);
                    if (!dependencies.Contains(dependency)) dependencies.Add(dependency);
                    return Convert(dependency, type);
                });
            object value = importer(context) ?? throw new AssetException($"Asset '{entry.Key}': the importer produced nothing.");
            loaded = new LoadedAsset(id, entry.Key, bundle, value, context.CreatedResources, dependencies);
            foreach (var d in dependencies) d.RefCount++;
            bundle.LoadedAssets++;
            _assets[id] = loaded;
            _keysOfLoaded.AddOrUpdate(value, entry.Key);
            return loaded;
        }
        catch
        {
            if (context != null)
                foreach (var r in context.CreatedResources) EngineObject.DestroyImmediate(r);
            throw;
        }
        finally
        {
            _decoding.Remove(id);
        }
    }

    private int UnloadUnusedNow()
    {
        var unloaded = new List<LoadedAsset>();
        bool changed = true;
        while (changed)
        {
            changed = false;
            foreach (var asset in _assets.Values.ToArray())
            {
                if (asset.InUse) continue;
                _assets.Remove(asset.Id);
                unloaded.Add(asset);
                foreach (var d in asset.Dependencies) d.RefCount = Math.Max(0, d.RefCount - 1);
                changed = true;
            }
        }
        if (unloaded.Count > 0)
        {
            var roots = new List<object>(_context.Scene.Roots);
            foreach (var kept in _assets.Values) roots.Add(kept.Value);
            foreach (var kept in _assets.Values) roots.AddRange(kept.Resources);
            var used = ResourceReferences.Collect(roots);
            foreach (var asset in unloaded)
            {
                _keysOfLoaded.Remove(asset.Value);
                if (asset.Value is SceneObject template) EngineObject.DestroyImmediate(template);
                else if (asset.Value is EngineObject resource && !used.Contains(resource)) EngineObject.DestroyImmediate(resource);
                foreach (var r in asset.Resources)
                    if (!used.Contains(r)) EngineObject.DestroyImmediate(r);
                asset.Bundle.LoadedAssets--;
            }
        }
        foreach (var (hash, bundle) in _bundles.ToArray())
        {
            if (bundle.LoadedAssets > 0) continue;
            _bundles.Remove(hash);
        }
        return unloaded.Count;
    }

    /// <summary>A template's bytes as text: UTF-8, a leading byte-order mark dropped, anything else refused.</summary>
    private static string TemplateText(AssetImportContext c) =>
        JsonText.TryDecodeUtf8(c.Bytes, out string text, out int bad)
            ? text
            : throw new TemplateException(c.Path, string.Empty, string.Empty, $"not UTF-8 text: byte {bad} is not part of a UTF-8 character.");

    private void RegisterDefaultImporters()
    {
        Importers["prefab"] = c => TemplateReader.Read(TemplateText(c), c.Path, c.ResolveAsset);
        Importers["scene"] = Importers["prefab"];
        Importers["json"] = c => Encoding.UTF8.GetString(c.Bytes);
        Importers["txt"] = Importers["json"];
        Importers["text"] = Importers["json"];
        Importers["bytes"] = c => c.Bytes;
        Importers["glb"] = c => GltfLoader.Load(c.Bytes, c.Path, c.ReadRelative, c.CreatedResources);
        Importers["gltf"] = Importers["glb"];
        Importers["png"] = c => Pictures.TryDecode(c.Bytes, Path.GetFileNameWithoutExtension(c.Path))
            ?? throw new AssetException($"Picture '{c.Path}' is not a PNG or JPEG image that can be decoded.");
        Importers["jpg"] = Importers["png"];
        Importers["jpeg"] = Importers["png"];
        Importers["mesh"] = MeshAssetImporter.Import;
        Importers["mat"] = MaterialAssetImporter.Import;
    }
}
