/*
 * Puts each hand kind's packaged catalog through a whole headless try-on, from loading to a
 * product shown on a still hand. A row of Catalogs names the kind, and HandKind.Named supplies its
 * catalog path, product type and scenario. The rig has to be built first, because the catalog
 * lookups and asset loads that follow rely on the module catalogs it was given.
 */
using karvane.vestra;
using Vestra.Engine.Assets.Catalogs;
using Vestra.Engine.Hosting;
using Vestra.Engine.Scene;
using Vestra.Testing.TryOn;
using Vestra.TryOn.Tests.display;

namespace Vestra.TryOn.Tests.hand;

/// <summary>The packaged catalog of each hand kind beside the others. In the display collection for the ring's shared finger choice.</summary>
[Collection(DisplayCollection.Name)]
public class HandContentTests
{
    /// <summary>Each kind with the module's catalogs, the kind whose command must stand beside it, its products and the one shown.</summary>
    public static TheoryData<string, string[], VestraProducts, string[], string> Catalogs => new()
    {
        { "ring", ["catalogs/eyewear.json", "catalogs/ring.json"], VestraProducts.VestraEyewear, ["ring/plain_band.glb", "ring/signet.glb", "ring/solitaire.glb"], "ring/solitaire.glb" },
        { "watch", ["catalogs/eyewear.json", "catalogs/ring.json", "catalogs/watch.json"], VestraProducts.VestraRing, ["watch/round_steel.glb", "watch/sports.glb", "watch/square_leather.glb"], "watch/sports.glb" },
    };

    [Theory]
    [MemberData(nameof(Catalogs))]
    public void Catalog_loads_beside_the_others_and_its_products_pass_the_structure_check_and_show(string kind, string[] moduleCatalogs, VestraProducts besides, string[] products, string shownProduct)
    {
        var hand = HandKind.Named(kind);
        using var host = new HeadlessHost(540, 960);
        // Declared after the host, so it is disposed before the host it runs on.
        using var rig = new TryOnRig(new TryOnSetup
        {
            Kind = hand.VestraProduct,
            Catalog = hand.Catalog,
            ModuleCatalogs = moduleCatalogs,
            Scenario = hand.StillScenario(),
            Host = host,
        });
        Assert.NotNull(TryOnRig.CommandOf(besides));
        // The comparison is ordered, so a row must list its keys in the order ProductKeys returns
        // them.
        Assert.Equal(products, TryOnRig.ProductKeys(hand.Catalog));
        foreach (var key in products)
        {
            var load = AssetCatalog.LoadAssetAsync<SceneObject>(key);
            // The load finishes while frames run, so Result is read only once IsDone is true.
            rig.FramesUntil(() => load.IsDone);
            Assert.Null(KXVestraProductStructure.Check(hand.VestraProduct, load.Result!));
        }

        rig.Start(shownProduct);
        // Shown needs the object to be active in the hierarchy, not merely present.
        rig.FramesUntil(() => hand.Shown);
        var shown = hand.ShownObject!;
        Assert.Equal("Model", shown.Transform.GetChild(0).SceneObject.Name);
        Assert.Empty(rig.Errors());
    }
}
