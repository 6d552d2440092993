/*
 * Loads the packaged ring catalog together with the eyewear one, checks each ring's structure,
 * then starts the try-on with one ring and waits until it shows. Loading and showing both advance
 * only as the rig runs frames, so each wait is a frame loop on a condition.
 */
using karvane.vestra;
using Vestra.Engine.Assets.Catalogs;
using Vestra.Engine.Hosting;
using Vestra.Engine.Scene;
using Vestra.Testing.TryOn;
using Vestra.TryOn.Tests.display;

namespace Vestra.TryOn.Tests.ring;

/// <summary>The packaged ring catalog beside the others. In the display collection for the shared finger choice.</summary>
[Collection(DisplayCollection.Name)]
public class RingContentTests
{
    [Fact]
    public void Ring_catalog_loads_beside_the_eyewear_one_and_its_rings_pass_the_ring_structure_check_and_show()
    {
        using var host = new HeadlessHost(540, 960);
        using var rig = new TryOnRig(new TryOnSetup
        {
            Kind = VestraProducts.VestraRing,
            Catalog = RingView.Catalog,
            ModuleCatalogs = ["catalogs/eyewear.json", RingView.Catalog],
            Scenario = TryOnRig.StillHand(),
            Host = host,
        });
        // The eyewear command must still resolve once the ring catalog is loaded next to it.
        Assert.NotNull(TryOnRig.CommandOf(VestraProducts.VestraEyewear));
        Assert.Equal(["ring/plain_band.glb", "ring/signet.glb", "ring/solitaire.glb"], RingView.Products);
        foreach (var key in RingView.Products)
        {
            var load = AssetCatalog.LoadAssetAsync<SceneObject>(key);
            rig.FramesUntil(() => load.IsDone);
            // Null means the structure check found nothing to report.
            Assert.Null(KXVestraProductStructure.Check(VestraProducts.VestraRing, load.Result!));
        }

        rig.Start("ring/solitaire.glb");
        rig.FramesUntil(() => RingView.RingShown);
        var shown = RingView.Render.RingObject!;
        // The first child is the part the finger offset moves, so it has to be the model.
        Assert.Equal("Model", shown.Transform.GetChild(0).SceneObject.Name);
        Assert.Empty(rig.Errors());
    }
}
