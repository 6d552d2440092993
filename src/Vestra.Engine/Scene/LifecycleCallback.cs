namespace Vestra.Engine.Scene;

/// <summary>The lifecycle callbacks a behaviour runs through <see cref="Behaviour.Invoke"/>.</summary>
internal enum LifecycleCallback
{
    Awake,
    OnEnable,
    Start,
    OnDisable,
    OnDestroy,
}
