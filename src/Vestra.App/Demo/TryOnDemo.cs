using Vestra.App.Cli;
using Vestra.Device.Installation;
using Vestra.Device.Scenarios;
using Vestra.Engine.Hosting;
using Vestra.Engine.Runtime;
using Vestra.Engine.Scene;

namespace Vestra.App.Demo;

/// <summary>
/// The demo scene of a kind: the simulated phone installed behind the platform layer with a subject moving
/// through a scenario, the module scene with the kind's controller template, and a host that drives the
/// kind's try-on with command strings.
/// </summary>
public sealed class TryOnDemo
{
    private TryOnDemo(DeviceInstallation device, DemoHost host)
    {
        Device = device;
        Host = host;
    }

    public DeviceInstallation Device { get; }

    public DemoHost Host { get; }

    /// <summary>Builds the scene in <paramref name="engine"/>'s context; <paramref name="step"/> runs one frame while content loads.</summary>
    /// <param name="installDevice">Installs the phone itself (a real camera); null: the simulated phone with <paramref name="scenario"/>.</param>
    /// <param name="catalog">A catalog file on disk that the app loads beside the kinds' own (its products are the kind's).</param>
    public static TryOnDemo Create(EngineHost engine, DemoKind kind, Scenario scenario, Action step, Func<EngineContext, DeviceInstallation>? installDevice = null, string? catalog = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(kind);
        var context = engine.Context;
        var previous = context.MakeCurrent();
        try
        {
            var device = installDevice?.Invoke(context) ?? DeviceInstallation.Install(context, scenario: scenario);
            // Every kind's controller template goes into the module scene, as in the host's app; the host drives one.
            AppRun.LoadModuleScene(catalog != null ? [.. AppRun.KindCatalogs(), catalog] : AppRun.KindCatalogs(), step, Console.WriteLine);
            var host = new SceneObject("Demo host").AddComponent<DemoHost>();
            host.Kind = kind;
            return new TryOnDemo(device, host);
        }
        finally
        {
            EngineContext.Restore(previous);
        }
    }
}
