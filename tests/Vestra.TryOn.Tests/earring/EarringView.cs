using karvane.vestra;
using karvane.vestra.earring;
using Vestra.Device.Scenarios;
using Vestra.Engine.Hosting;
using Vestra.Testing.TryOn;

namespace Vestra.TryOn.Tests.earring;

/// <summary>The earring try-on on the shared rig: its setup (the module scene holds the eyewear kind beside it), its controller and render.</summary>
internal static class EarringView
{
    public const string Catalog = "catalogs/earring.json";
    public const string EyewearCatalog = "catalogs/eyewear.json";

    /// <summary>The packaged earring pairs.</summary>
    public static IReadOnlyList<string> Products => TryOnRig.ProductKeys(Catalog);

    /// <summary>The earring try-on on <paramref name="host"/> with a face moving through <paramref name="scenario"/>.</summary>
    public static TryOnRig Rig(EngineHost host, Scenario scenario, bool filter = true) =>
        new(new TryOnSetup
        {
            Kind = VestraProducts.VestraEarring,
            Catalog = Catalog,
            ModuleCatalogs = [EyewearCatalog, Catalog],
            Scenario = scenario,
            Host = host,
        });

    public static KXVestraEarring? Earring => TryOnRig.Loaded as KXVestraEarring;

    public static KXEarringsRender Render => Earring?.EarringsRender ?? throw new InvalidOperationException("No earring try-on is loaded.");

    public static KXEarringRender Side(EarringIndex index) => Render.Side(index)!;

    public static bool Shown(EarringIndex index) => Side(index).EarringObject is { ActiveInHierarchy: true };

    public static bool BothShown => Shown(EarringIndex.Left) && Shown(EarringIndex.Right);
}
