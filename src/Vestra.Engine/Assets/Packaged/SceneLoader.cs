using Vestra.Engine.Assets.Catalogs;
using Vestra.Engine.Assets.Templates;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Platform;
using Vestra.Engine.Runtime;
using Vestra.Engine.Scene;

namespace Vestra.Engine.Assets.Packaged;

/// <summary>
/// Loads scenes by name. A scene is a ".scene" template: found first as a catalog key ("Name.scene" or a
/// key ending in "/Name.scene"), then as a file "Name.scene" in <see cref="SearchFolders"/> (by default
/// content/Scenes), whose asset references name files of the packaged data folder (<see cref="PackagedAssets"/>). The switch happens at the start of the next frame: every root object of the running
/// scene except those kept with <see cref="KeepAcrossLoads"/> is destroyed, <see cref="SceneUnloaded"/> is
/// raised with the old scene's name (when a scene was loaded before), and the new scene's objects are cloned in as roots.
/// </summary>
public sealed class SceneLoader
{
    private readonly EngineContext _context;
    private readonly HashSet<SceneObject> _kept = new(ReferenceEqualityComparer.Instance);

    public SceneLoader(EngineContext context)
    {
        _context = context ?? throw new ArgumentNullException(nameof(context));
    }

    /// <summary>The running engine's scene loader, created on first use.</summary>
    public static SceneLoader Current
    {
        get
        {
            var context = EngineContext.Current ?? throw new EngineException("No engine is running on this thread.");
            return context.Services.GetOrCreate(() => new SceneLoader(context));
        }
    }

    /// <summary>Folders searched for "Name.scene" when no catalog has the scene, before the packaged data folder's Scenes/.</summary>
    public List<string> SearchFolders { get; } = new();

    /// <summary>Whether the packaged data folder's Scenes/ is searched after <see cref="SearchFolders"/>.</summary>
    public bool SearchPackagedScenes { get; set; } = true;

    /// <summary>Name of the scene loaded last; empty before the first load.</summary>
    public string ActiveSceneName { get; private set; } = string.Empty;

    /// <summary>Raised with the old scene's name after its objects were destroyed.</summary>
    public event Action<string>? SceneUnloaded;

    /// <summary>Raised with the new scene's name once its objects are in the scene.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject root) => _kept.Add(root);

    /// <summary>Starts loading the scene; the result is its root objects.</summary>
    public AssetOperation<SceneObject[]> LoadScene(string name)
    {
        var op = new AssetOperation<SceneObject[]>($"load scene '{name}'");
        try
        {
            if (string.IsNullOrWhiteSpace(name)) throw new AssetException("A scene name must not be empty.");
            var catalogs = _context.Services.Get<AssetCatalogService>();
            string? key = catalogs?.Catalogs.Reverse().SelectMany(c => c.Assets.Values)
                .FirstOrDefault(a => a.Type == "scene" && (a.Key == name + ".scene" || a.Key.EndsWith("/" + name + ".scene", StringComparison.Ordinal)))?.Key;
            if (key != null)
            {
                var load = catalogs!.LoadAssetAsync<SceneObject>(key);
                load.OnCompleted(_ =>
                {
                    if (load.Status == AssetOperationStatus.Succeeded) _context.MainThread.Post(() => Switch(name, load.Result!, op, load));
                    else op.Fail(load.OperationException!);
                });
                return op;
            }
            var folders = new List<string>(SearchFolders);
            if (SearchPackagedScenes) folders.Add(Path.Combine(WithContext(() => Application.PackagedDataPath), "Scenes"));
            string? file = folders.Select(f => Path.Combine(f, name + ".scene")).FirstOrDefault(File.Exists)
                ?? throw new AssetException($"No scene is named '{name}' (no catalog key '{name}.scene', no file in {string.Join(", ", folders)}).");
            var template = TemplateReader.ReadFile(file, PackagedAssets.Resolve);
            _context.MainThread.Post(() =>
            {
                try { Switch(name, template, op, null); }
                finally { EngineObject.DestroyImmediate(template); }
            });
        }
        catch (Exception e)
        {
            op.Fail(e);
        }
        return op;
    }

    private T WithContext<T>(Func<T> read)
    {
        var previous = _context.MakeCurrent();
        try { return read(); }
        finally { EngineContext.Restore(previous); }
    }

    private void Switch(string name, SceneObject template, AssetOperation<SceneObject[]> op, AssetOperation? load)
    {
        try
        {
            string previous = ActiveSceneName;
            _kept.RemoveWhere(o => o.IsDestroyed);
            foreach (var root in _context.Scene.Roots.ToArray())
                if (!_kept.Contains(root)) EngineObject.DestroyImmediate(root);
            if (previous.Length > 0) SceneUnloaded?.Invoke(previous);

            // The whole scene is cloned at once so references between its roots are remapped, but
            // inactive, so nothing wakes up before every root stands on its own.
            bool wasActive = template.ActiveSelf;
            template.SetActive(false);
            SceneObject container;
            try { container = EngineObject.Instantiate(template); }
            finally { template.SetActive(wasActive); }
            var roots = container.Transform.Children.Select(c => c.SceneObject).ToArray();
            foreach (var root in roots) root.Transform.SetParent(null, worldPositionStays: false);
            EngineObject.DestroyImmediate(container);

            ActiveSceneName = name;
            op.Succeed(roots);
            SceneLoaded?.Invoke(name);
        }
        catch (Exception e)
        {
            op.Fail(e);
        }
        finally
        {
            load?.Release();
        }
    }
}
