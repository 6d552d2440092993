using karvane.vestra;
using Vestra.Device.Installation;
using Vestra.Device.Scenarios;
using Vestra.Engine.Hosting;
using Vestra.Engine.Platform;
using Vestra.Engine.Scene;

namespace Vestra.App.Demo;

/// <summary>
/// The eyewear demo scene: the simulated phone installed behind the platform layer with a face moving
/// through a scenario, the module scene, and a host that drives the eyewear try-on with command strings.
/// </summary>
public sealed class EyewearDemo
{
    private EyewearDemo(DeviceInstallation device, EyewearDemoHost host)
    {
        Device = device;
        Host = host;
    }

    public DeviceInstallation Device { get; }

    public EyewearDemoHost Host { get; }

    /// <summary>Builds the scene in <paramref name="engine"/>'s context; <paramref name="step"/> runs one frame while content loads.</summary>
    public static EyewearDemo Create(EngineHost engine, string scenarioName, Action step)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var context = engine.Context;
        var previous = context.MakeCurrent();
        try
        {
            // Templates name the module's components; they are looked up among the loaded assemblies.
            _ = typeof(karvane.vestra.KXVestra).Assembly;
            var library = new ScenarioLibrary(Path.Combine(Application.PackagedDataPath, "scenarios"));
            var device = DeviceInstallation.Install(context, scenario: library.Load(scenarioName));
            // Catalog work runs on worker threads here; each loading frame leaves them a moment.
            ModuleScene.Load([EyewearDemoHost.CatalogPath], () => { step(); Thread.Sleep(5); }, maxFrames: 6000);
            var host = new SceneObject("Demo host").AddComponent<EyewearDemoHost>();
            return new EyewearDemo(device, host);
        }
        finally
        {
            EngineContext.Restore(previous);
        }
    }
}
