using karvane.vestra;
using karvane.vestra.earring;
using Vestra.Device.Scenarios;
using Vestra.Engine.Hosting;
using Vestra.Testing.TryOn;
using Vestra.TryOn.Tests.fixtures;

namespace Vestra.TryOn.Tests.earring;

/// <summary>The earring try-on on the shared rig: its setup (the module scene holds the eyewear kind beside it), its controller and render.</summary>
internal static class EarringView
{
    private static readonly TryOnView<KXVestraEarring, KXEarringsRender> s_view = new(VestraProducts.VestraEarring, "earring", Catalog, e => e.EarringsRender);

    public const string Catalog = "catalogs/earring.json";
    public const string EyewearCatalog = "catalogs/eyewear.json";

    /// <summary>The packaged earring pairs.</summary>
    public static IReadOnlyList<string> Products => s_view.Products;

    /// <summary>The earring try-on on <paramref name="host"/> with a face moving through <paramref name="scenario"/>.</summary>
    public static TryOnRig Rig(EngineHost host, Scenario scenario) => s_view.Rig(host, scenario, moduleCatalogs: [EyewearCatalog, Catalog]);

    public static KXVestraEarring? Earring => s_view.Loaded;

    public static KXEarringsRender Render => s_view.Render;

    public static KXEarringRender Side(EarringIndex index) => Render.Side(index)!;

    public static bool Shown(EarringIndex index) => Side(index).EarringObject is { ActiveInHierarchy: true };

    public static bool BothShown => Shown(EarringIndex.Left) && Shown(EarringIndex.Right);
}
