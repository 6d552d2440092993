/*
 * Runs the packaged watches through a headless try-on with the eyewear and ring catalogs
 * configured beside them, first checking each model's structure and then starting one watch.
 */
using karvane.vestra;
using Vestra.Engine.Assets.Catalogs;
using Vestra.Engine.Hosting;
using Vestra.Engine.Scene;
using Vestra.Testing.TryOn;
using Vestra.TryOn.Tests.ring;

namespace Vestra.TryOn.Tests.watch;

/// <summary>The packaged watch catalog beside the others.</summary>
public class WatchContentTests
{
    [Fact]
    public void Watch_catalog_loads_beside_the_others_and_its_watches_pass_the_watch_structure_check_and_show()
    {
        using var host = new HeadlessHost(540, 960);
        using var rig = new TryOnRig(new TryOnSetup
        {
            Kind = VestraProducts.VestraWatch,
            Catalog = WatchView.Catalog,
            ModuleCatalogs = ["catalogs/eyewear.json", RingView.Catalog, WatchView.Catalog],
            Scenario = WatchView.StillWrist(),
            Host = host,
        });
        Assert.NotNull(TryOnRig.CommandOf(VestraProducts.VestraRing));
        // The comparison is ordered, so adding, removing or reordering a packaged watch fails here
        // until the list is changed.
        Assert.Equal(["watch/round_steel.glb", "watch/sports.glb", "watch/square_leather.glb"], WatchView.Products);
        foreach (var key in WatchView.Products)
        {
            var load = AssetCatalog.LoadAssetAsync<SceneObject>(key);
            // Loading completes over frames, so Result is read only after enough of them have run.
            rig.FramesUntil(() => load.IsDone);
            Assert.Null(KXVestraProductStructure.Check(VestraProducts.VestraWatch, load.Result!));
        }

        rig.Start("watch/sports.glb");
        rig.FramesUntil(() => WatchView.WatchShown);
        var shown = WatchView.Render.WatchObject!;
        // Only child 0 is examined, so Model has to stay first.
        Assert.Equal("Model", shown.Transform.GetChild(0).SceneObject.Name);
        Assert.Empty(rig.Errors());
    }
}
