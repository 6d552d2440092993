using karvane.vestra;
using karvane.vestra.eyewear;
using Vestra.Device.Scenarios;
using Vestra.Engine.Hosting;
using Vestra.Testing.TryOn;
using Vestra.TryOn.Tests.fixtures;

namespace Vestra.TryOn.Tests.eyewear;

/// <summary>The eyewear try-on on the shared rig: its setup, its controller and render, its layers read back.</summary>
internal static class EyewearView
{
    private static readonly TryOnView<KXVestraEyewear, KXEyewearRender> s_view = new(VestraProducts.VestraEyewear, "eyewear", Catalog, e => e.EyewearRender);

    public const string Catalog = "catalogs/eyewear.json";

    /// <summary>The packaged eyewear products.</summary>
    public static IReadOnlyList<string> Products => s_view.Products;

    /// <summary>The eyewear try-on on <paramref name="host"/> with a face moving through <paramref name="scenario"/>.</summary>
    public static TryOnRig Rig(EngineHost host, Scenario scenario) => s_view.Rig(host, scenario);

    public static KXVestraEyewear? Eyewear => s_view.Loaded;

    public static KXEyewearRender Render => s_view.Render;

    public static bool GlassesShown => Render.EyewearObject is { ActiveInHierarchy: true };

    /// <summary>The frame layer (the glasses' frame), read back at screen size.</summary>
    public static Layer Frame() => s_view.ReadLayer(r => r.CameraObject);

    /// <summary>The lens layer, read back at screen size.</summary>
    public static Layer Lens() => s_view.ReadLayer(r => r.LensCamera);
}
