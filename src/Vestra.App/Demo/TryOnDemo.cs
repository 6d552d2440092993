using karvane.vestra;
using Vestra.Device.Installation;
using Vestra.Device.Scenarios;
using Vestra.Engine.Hosting;
using Vestra.Engine.Platform;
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
    /// <param name="installDevice">Installs the phone itself (a real camera); null: the simulated phone with the named scenario.</param>
    public static TryOnDemo Create(EngineHost engine, DemoKind kind, string scenarioName, Action step, Func<EngineContext, DeviceInstallation>? installDevice = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(kind);
        var context = engine.Context;
        var previous = context.MakeCurrent();
        try
        {
            // Templates name the module's components; they are looked up among the loaded assemblies.
            _ = typeof(karvane.vestra.KXVestra).Assembly;
            var device = installDevice?.Invoke(context)
                ?? DeviceInstallation.Install(context, scenario: new ScenarioLibrary(Path.Combine(Application.PackagedDataPath, "scenarios")).Load(scenarioName));
            // Catalog work runs on worker threads here; each loading frame leaves them a moment. Every kind's
            // controller template goes into the module scene, as in the host's app; the host drives one.
            ModuleScene.Load([.. DemoKinds.All.Select(k => k.Catalog)], () => { step(); Thread.Sleep(5); }, maxFrames: 6000);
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
