using Vestra.Engine.Assets.Catalogs;
using Vestra.Engine.Assets.Packaged;
using Vestra.Engine.Platform;
using Vestra.Engine.Runtime;
using Vestra.Engine.Scene;

namespace Vestra.Session;

/// <summary>
/// Opens one of the module's demo scenes by name: the default catalog of the packaged data folder (which
/// holds the scenes, every kind's templates and products and the local test's asset) is loaded first,
/// once, then the scene. What stands in the engine when a demo scene is opened here (the platform's own
/// objects, such as a camera studio) is kept across every scene change after it.
/// </summary>
public static class DemoScenes
{
    /// <summary>Loads the scene; <paramref name="step"/> runs one engine frame while the loads finish, at most <paramref name="maxFrames"/> each.</summary>
    public static SceneObject[] Load(string sceneName, Action step, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        ArgumentNullException.ThrowIfNull(step);
        string catalog = Path.Combine(Application.PackagedDataPath, VestraDemoScenes.CatalogPath);
        var loader = SceneLoader.Current;
        foreach (var root in EngineContext.Current!.Scene.Roots) loader.KeepAcrossLoads(root);
        if (!AssetCatalog.Service.Catalogs.Any(c => c.Location == catalog))
        {
            var load = AssetCatalog.LoadContentCatalogAsync(catalog, autoReleaseHandle: false);
            AssetFrames.Wait(load, step, maxFrames);
            load.Release();
        }
        var scene = loader.LoadScene(sceneName);
        AssetFrames.Wait(scene, step, maxFrames);
        return scene.Result!;
    }
}
