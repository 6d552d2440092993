using karvane.vestra;
using karvane.vestra.eyewear;
using Vestra.Device.Scenarios;
using Vestra.Engine.Hosting;
using Vestra.Testing.TryOn;

namespace Vestra.TryOn.Tests.eyewear;

/// <summary>The eyewear try-on on the shared rig: its setup, its controller and render, its layers read back.</summary>
internal static class EyewearView
{
    public const string Catalog = "catalogs/eyewear.json";

    /// <summary>The packaged eyewear products.</summary>
    public static IReadOnlyList<string> Products => TryOnRig.ProductKeys(Catalog);

    /// <summary>The eyewear try-on on <paramref name="host"/> with a face moving through <paramref name="scenario"/>.</summary>
    public static TryOnRig Rig(EngineHost host, Scenario scenario) =>
        new(new TryOnSetup { Kind = VestraProducts.VestraEyewear, Catalog = Catalog, Scenario = scenario, Host = host });

    public static KXVestraEyewear? Eyewear => TryOnRig.Loaded as KXVestraEyewear;

    public static KXEyewearRender Render => Eyewear?.EyewearRender ?? throw new InvalidOperationException("No eyewear try-on is loaded.");

    public static bool GlassesShown => Render.EyewearObject is { ActiveInHierarchy: true };

    /// <summary>The frame layer (the glasses' frame), read back at screen size.</summary>
    public static Layer Frame() => TryOnRig.ReadLayer(Render.CameraObject!.TargetTexture!);

    /// <summary>The lens layer, read back at screen size.</summary>
    public static Layer Lens() => TryOnRig.ReadLayer(Render.LensCamera!.TargetTexture!);
}
