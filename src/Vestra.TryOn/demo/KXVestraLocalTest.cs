using Vestra.Engine.Assets.Catalogs;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Scene;


/// <summary>Loads one test asset from the asset catalog and puts it below its own object.</summary>
public class KXVestraLocalTest : Behaviour
{
    public const string TestAssetKey = "Assets/Prefabs/Cube.prefab";

    protected override void Start() => StartRoutine(LoadTestAsset());

    private IEnumerator LoadTestAsset()
    {
        AssetCatalog.ClearDependencyCacheAsync(TestAssetKey);
        var download = AssetCatalog.DownloadDependenciesAsync(TestAssetKey);
        if (!download.IsDone) yield return download;
        bool succeeded = download.Status == AssetOperationStatus.Succeeded;
        download.Release();
        if (!succeeded) yield break;

        Log.Error("Succeeded");
        var instantiate = AssetCatalog.InstantiateAsync(TestAssetKey);
        // Not waited for: only an instantiation already complete is placed.
        if (!instantiate.IsDone || instantiate.Result is not { } created) yield break;
        Log.Error("gameObject.name : " + created.Name);
        created.Transform.SetParent(Transform, worldPositionStays: true);
    }
}
