/*
 * Supplies two behaviours for the scene and routine tests: one writes each callback it overrides
 * as "label.callback" into a list the test owns, the other holds references and values whose fate
 * in a clone can be checked.
 */
using System.Collections;
using Vestra.Engine.Scene;

namespace Vestra.Engine.Tests.Scene;

/// <summary>A behaviour that writes its callbacks to a shared journal.</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// Entries are dropped while this is null, so Awake and OnEnable go unrecorded when they run
    /// inside AddComponent, before a test can assign it.
    /// </summary>
    public List<string>? Journal;
    public string Label = "";

    private void Note(string what) => Journal?.Add($"{Label}.{what}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void OnGui() => Note("OnGui");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => Note(paused ? "Pause" : "Resume");

    /// <summary>
    /// Writes once when started and once per frame after that, until stopped from outside.
    /// </summary>
    public IEnumerator Forever()
    {
        while (true)
        {
            Note("routine");
            yield return null;
        }
    }
}

/// <summary>References to check how clones remap them.</summary>
public class Linker : Behaviour
{
    public SceneObject? Target;
    public Transform? TargetTransform;
    public Probe? TargetProbe;
    public List<SceneObject> Many = new();
    public SceneObject[] Array = System.Array.Empty<SceneObject>();
    public int Number;
    /// <summary>
    /// A clone keeps the initial "fresh", whatever the source holds.
    /// </summary>
    [NonCloned] public string Runtime = "fresh";
}
