using System.Collections;
using karvane.vestra;

namespace Vestra.Testing.TryOn;

/// <summary>
/// The lifecycle of a stand-in tracking plugin: every operation succeeds at once and sets the plugin's
/// flags as the tracker would (initialised, started, stopped), and destroys are counted. A kind's stand-in
/// plugin hands its lifecycle one of these and keeps only its results.
/// </summary>
public sealed class ScriptedLifecycle(KXVestraPluginAbstract plugin) : IKXVestraPluginLifecycle
{
    public int Destroyed { get; private set; }

    public IEnumerator Init()
    {
        plugin.Initialized = true;
        yield break;
    }

    public IEnumerator StartProcess()
    {
        plugin.Started = true;
        yield break;
    }

    public IEnumerator StopProcess()
    {
        plugin.Started = false;
        yield break;
    }

    public IEnumerator ChangeCamera() { yield break; }

    public void SetFilterEnabled(bool enabled) { }

    public void SetFilterFactor(float factor) { }

    public void Destroy() => Destroyed++;

    public void DrawGui() { }
}
