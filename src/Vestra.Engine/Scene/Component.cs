namespace Vestra.Engine.Scene;

/// <summary>A part of a scene object. Components need a parameterless constructor so templates and clones can create them.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new Diagnostics.EngineException("The component is not attached to a scene object.");

    /// <summary>The owner without the unattached check, for the engine's per-frame passes.</summary>
    internal SceneObject? Owner => _sceneObject;

    /// <summary>The owner's active-in-hierarchy flag, kept here by the owner so the update pass reads one object per behaviour.</summary>
    internal bool OwnerActive;

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => _sceneObject?.Name ?? base.Name;
        set
        {
            if (_sceneObject != null) _sceneObject.Name = value;
            else base.Name = value;
        }
    }

    public string Tag => SceneObject.Tag;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Called on a fresh clone after its references were remapped, before Awake.</summary>
    protected internal virtual void OnCloned(Component original) { }

    /// <summary>Called when the owning object becomes active in the hierarchy, or is activated anew.</summary>
    internal virtual void HandleActivated() { }

    internal virtual void HandleDeactivated() { }

    protected override void OnDestroying()
    {
        _sceneObject?.RemoveComponentInternal(this);
    }

    internal virtual void DestroyFromOwner() => DestroyNow();
}
