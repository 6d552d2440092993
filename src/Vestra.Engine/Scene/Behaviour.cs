using System.Collections;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Routines;
using Vestra.Engine.Runtime;

namespace Vestra.Engine.Scene;

/// <summary>
/// A component with the engine's callbacks. Callbacks run only while the behaviour is enabled and its
/// object is active in the hierarchy. Deactivating or destroying the object stops its routines.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool Registered;
    internal bool EnabledCallbackDone;
    internal SceneGraph? Graph;
    internal List<Routine>? LiveRoutines;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed) return;
            if (SceneObject.ActiveInHierarchy && Awoken)
            {
                if (value) CallEnable();
                else CallDisable();
            }
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnGui() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Starts a routine; its first step runs before this returns.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
            throw new EngineException($"Routine couldn't be started because the scene object '{Name}' is inactive.");
        var context = EngineContext.Current ?? throw new EngineException("No engine is running on this thread.");
        return context.Scheduler.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine == null) return;
        routine.Scheduler?.Stop(routine);
    }

    public void StopAllRoutines() => EngineContext.Current?.Scheduler.StopAll(this);

    internal override void HandleActivated()
    {
        Graph ??= EngineContext.Current?.Scene;
        if (!Awoken)
        {
            Awoken = true;
            Graph?.Register(this);
            Invoke(LifecycleCallback.Awake);
            if (IsDestroyed || !SceneObject.ActiveInHierarchy) return;
        }
        if (_enabled) CallEnable();
    }

    internal override void HandleDeactivated()
    {
        if (_enabled && Awoken) CallDisable();
        EngineContext.Current?.Scheduler.StopAll(this);
    }

    private void CallEnable()
    {
        if (EnabledCallbackDone) return;
        EnabledCallbackDone = true;
        Invoke(LifecycleCallback.OnEnable);
    }

    private void CallDisable()
    {
        if (!EnabledCallbackDone) return;
        EnabledCallbackDone = false;
        Invoke(LifecycleCallback.OnDisable);
    }

    /// <summary>Runs one lifecycle callback; a failure is logged and goes no further. Named by kind rather than
    /// passed as a delegate, which would be allocated on every call (objects switched on and off each frame).</summary>
    internal void Invoke(LifecycleCallback which)
    {
        try
        {
            switch (which)
            {
                case LifecycleCallback.Awake: Awake(); break;
                case LifecycleCallback.OnEnable: OnEnable(); break;
                case LifecycleCallback.Start: Start(); break;
                case LifecycleCallback.OnDisable: OnDisable(); break;
                case LifecycleCallback.OnDestroy: OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    protected override void OnDestroying()
    {
        if (Awoken)
        {
            if (EnabledCallbackDone) CallDisable();
            Invoke(LifecycleCallback.OnDestroy);
        }
        (EngineContext.Current?.Scheduler)?.StopAll(this);
        Graph?.Unregister(this);
        base.OnDestroying();
    }
}
