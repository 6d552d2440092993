/*
 * Opens try-on sessions on the packaged content in a headless host and checks when a kind's
 * catalog is read and how queued commands fare around that read. Each test sets asset work to run
 * inline before it opens the session, then sends commands and inspects the loaded kind and the
 * codes reported back.
 */
using karvane.vestra;
using Vestra.Device.Scenarios;
using Vestra.Device.Tracking;
using Vestra.Engine.Assets.Catalogs;
using Vestra.Engine.Hosting;
using Vestra.Engine.Platform;
using Vestra.Session.Kinds;
using Vestra.Testing.Assets;

namespace Vestra.Session.Tests;

public class ModuleContentTests
{
    /// <summary>
    /// The caller picks the catalogs separately from the kind, which lets a test open a kind whose
    /// own catalog is left out. Content is read on first use, and the kind's steady scenario drives
    /// the tracking.
    /// </summary>
    private static TryOnSession Open(HeadlessHost host, ProductKind kind, IReadOnlyList<string> catalogs) => new(host, new SessionSetup
    {
        Kind = kind,
        DataFolder = PackagedDataFolder.DefaultPath,
        ModuleCatalogs = catalogs,
        ContentOnFirstUse = true,
        Scenario = new ScenarioLibrary(Path.Combine(PackagedDataFolder.DefaultPath, "scenarios")).Load(kind.SteadyScenario),
        DeviceSettings = DeviceSettings.Quiet,
    });

    [Fact]
    public void A_kind_s_content_is_read_on_its_first_command_and_commands_sent_meanwhile_keep_their_order()
    {
        using var host = new HeadlessHost(540, 960);
        AssetWork.RunInline(host.Context);
        var eyewear = ProductKinds.Get("eyewear");
        var ring = ProductKinds.Get("ring");
        using var session = Open(host, eyewear, ProductKinds.Catalogs);

        // Every kind's component is in the scene, and not one catalog has been read.
        foreach (var kind in ProductKinds.All) Assert.NotNull(TryOnSession.CommandOf(kind.Kind));
        // Opening the session must not read even its own kind's catalog; Start below loads eyewear
        // and still leaves the ring's key unknown.
        Assert.False(AssetCatalog.Service.HasKey("VestraEyewear.prefab"));

        session.Start();
        Assert.Equal(VestraProducts.VestraEyewear, TryOnSession.Loaded!.VestraProduct);
        Assert.False(AssetCatalog.Service.HasKey("VestraRing.prefab"));

        // Both sent before the ring's content is read: the product must go to the ring loaded first.
        var component = TryOnSession.CommandOf(ring.Kind);
        // Neither delivery is awaited before the other is sent, so both are pending together.
        // Waiting for load first would hide an ordering mistake.
        var load = TryOnSession.Deliver(component, ModuleCommand.Json("loadVestra", true));
        var product = TryOnSession.Deliver(component, ModuleCommand.Json("setProduct", true, ring.Products[0].Key, ring.Products[0].Colour));
        session.FramesUntil(() => load.IsDone && product.IsDone, 300, "The ring's load and product");
        Assert.Equal(VestraProducts.VestraRing, TryOnSession.Loaded!.VestraProduct);
        Assert.NotNull(TryOnSession.Loaded.ProductObject);
        // A product applied too early could show up as a nonzero completion code, even if the
        // final state looked right.
        Assert.DoesNotContain(session.HostController.Notices, n => n.Method == TryOnSession.CompletionNotice && n.Arguments[0] is int code && code != 0);
    }

    [Fact]
    public void A_kind_whose_template_no_catalog_has_fails_its_load_and_the_queue_moves_on()
    {
        using var host = new HeadlessHost(540, 960);
        AssetWork.RunInline(host.Context);
        // The session is for rings but gets only the eyewear catalog, so the ring's template
        // cannot be found.
        using var session = Open(host, ProductKinds.Get("ring"), [ProductKinds.Get("eyewear").Catalog]);
        Assert.Equal((int)KXVestraExceptionCode.Unknown, session.SendForCode("loadVestra"));
        Assert.Null(TryOnSession.Loaded);
        // A normal code here shows that the failed load did not leave the component busy or block
        // later commands.
        Assert.Equal((int)KXVestraExceptionCode.NoException, session.SendForCode("setFilterFactor", "0.5"));
    }
}
