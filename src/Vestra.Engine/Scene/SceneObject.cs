using System.Buffers;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Runtime;

namespace Vestra.Engine.Scene;

/// <summary>
/// An object of the scene: a name, an active flag, a layer, a tag, a transform and components.
/// A detached object (a loaded template) lives outside the scene: it is never active, gets no
/// callbacks and is not found by <see cref="Find"/>; <see cref="EngineObject.Instantiate{T}"/> clones it into the scene.
/// </summary>
public sealed class SceneObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private int _layer;

    internal SceneGraph? Graph { get; private set; }

    public SceneObject(string name = "SceneObject") : this(name, detached: false) { }

    private SceneObject(string name, bool detached)
    {
        Name = name;
        IsDetached = detached;
        Graph = EngineContext.Current?.Scene;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        if (!detached)
        {
            if (Graph == null) throw new EngineException("No engine is running on this thread.");
            Graph.AddRoot(this);
            SetActiveInHierarchy(true);
        }
    }

    /// <summary>Creates an object outside the scene, as template storage.</summary>
    public static SceneObject CreateDetached(string name) => new(name, detached: true);

    public Transform Transform { get; }

    public bool IsDetached { get; private set; }

    public string Tag { get; set; } = Untagged;

    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new EngineException($"Layer {value} is out of range 0..31.");
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value) return;
        bool was = _activeInHierarchy;
        _activeSelf = value;
        RefreshActivation(was);
    }

    public bool CompareTag(string tag) => Tag == tag;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (IsDestroyed) throw new EngineException($"Cannot add a component to the destroyed object '{Name}'.");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new EngineException($"{type.Name} is not a component type that can be added.");
        var component = (Component)(Activator.CreateInstance(type) ?? throw new EngineException($"Cannot create {type.Name}."));
        AttachComponent(component);
        if (_activeInHierarchy) component.HandleActivated();
        return component;
    }

    internal void AttachComponent(Component component)
    {
        component.Attach(this);
        component.OwnerActive = _activeInHierarchy;
        _components.Add(component);
        Graph?.Touch();
    }

    internal void RemoveComponentInternal(Component component)
    {
        _components.Remove(component);
        Graph?.Touch();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>A component whose class name (simple or full) is <paramref name="typeName"/>.</summary>
    public Component? GetComponent(string typeName)
    {
        foreach (var c in _components)
        {
            var t = c.GetType();
            if (!c.IsDestroyed && (t.Name == typeName || t.FullName == typeName)) return c;
        }
        return null;
    }

    public T[] GetComponents<T>() where T : class => _components.Where(c => !c.IsDestroyed).OfType<T>().ToArray();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsDetached) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsDetached) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    // ---- scene-wide lookups ----

    /// <summary>The first active object with that name in the running scene (a path with '/' starts at a root).</summary>
    public static SceneObject? Find(string name) => EngineContext.Current?.Scene.Find(name);

    public static SceneObject? FindWithTag(string tag) => EngineContext.Current?.Scene.FindWithTag(tag);

    public static SceneObject[] FindAllWithTag(string tag) => EngineContext.Current?.Scene.FindAllWithTag(tag) ?? Array.Empty<SceneObject>();

    /// <summary>Every live component of that type on active objects of the running scene.</summary>
    public static T[] FindComponents<T>(bool includeInactive = false) where T : class =>
        EngineContext.Current?.Scene.FindComponents<T>(includeInactive) ?? Array.Empty<T>();

    // ---- activation ----

    internal void RefreshActivation(bool wasActiveInHierarchy)
    {
        bool now = ComputeActiveInHierarchy();
        if (now == wasActiveInHierarchy && now == _activeInHierarchy)
        {
            // Own state unchanged, but children may still need their cached flag refreshed.
            foreach (var child in Transform.Children) child.SceneObject.RefreshActivation(child.SceneObject._activeInHierarchy);
            return;
        }
        SetActiveInHierarchy(now);
        // Handlers may add or remove components and children, so the loops walk copies; pooled ones, since
        // objects switched on and off every frame would otherwise allocate two arrays each, every time.
        int count = _components.Count;
        var components = ArrayPool<Component>.Shared.Rent(count);
        try
        {
            _components.CopyTo(components);
            for (int i = 0; i < count; i++)
            {
                var c = components[i];
                if (now)
                {
                    if (!_activeInHierarchy || IsDestroyed) break;
                    if (!c.IsDestroyed) c.HandleActivated();
                }
                else if (!c.IsDestroyed) c.HandleDeactivated();
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(components, clearArray: true);
        }
        var children = Transform.Children;
        count = children.Count;
        if (count == 0) return;
        var copy = ArrayPool<Transform>.Shared.Rent(count);
        try
        {
            for (int i = 0; i < count; i++) copy[i] = children[i];
            for (int i = 0; i < count; i++) copy[i].SceneObject.RefreshActivation(copy[i].SceneObject._activeInHierarchy);
        }
        finally
        {
            ArrayPool<Transform>.Shared.Return(copy, clearArray: true);
        }
    }

    /// <summary>
    /// Sets the flag and its copy on every component, which the per-frame passes read without a hop to the
    /// object, and tells the scene that its active components may have changed.
    /// </summary>
    private void SetActiveInHierarchy(bool value)
    {
        _activeInHierarchy = value;
        foreach (var c in _components) c.OwnerActive = value;
        Graph?.TouchActivation();
    }

    private bool ComputeActiveInHierarchy()
    {
        if (IsDetached || IsDestroyed || !_activeSelf) return false;
        var parent = Transform.Parent;
        return parent == null || parent.SceneObject._activeInHierarchy;
    }

    internal void SetDetachedRecursive(bool detached)
    {
        if (IsDetached == detached) return;
        IsDetached = detached;
        if (!detached) Graph ??= EngineContext.Current?.Scene;
        foreach (var child in Transform.Children) child.SceneObject.SetDetachedRecursive(detached);
    }

    /// <summary>Moves a detached hierarchy into the scene, under <paramref name="parent"/> or as a root, and activates it.</summary>
    internal void AttachToScene(Transform? parent, bool worldPositionStays)
    {
        Graph = EngineContext.Current?.Scene ?? throw new EngineException("No engine is running on this thread.");
        if (parent != null)
        {
            SetDetachedRecursive(parent.SceneObject.IsDetached);
            Transform.SetParentFromDetached(parent, worldPositionStays);
        }
        else
        {
            SetDetachedRecursive(false);
            Graph.AddRoot(this);
        }
        RefreshActivation(false);
    }

    protected override void OnDestroying()
    {
        bool wasActive = _activeInHierarchy;
        SetActiveInHierarchy(false);
        foreach (var child in Transform.Children.ToArray()) child.SceneObject.DestroyNow();
        if (wasActive)
        {
            foreach (var c in _components.ToArray())
                if (!c.IsDestroyed) c.HandleDeactivated();
        }
        foreach (var c in _components.ToArray())
        {
            if (c is Transform) continue;
            c.DestroyFromOwner();
        }
        Transform.DetachFromParentForDestroy();
        Transform.DestroyNow();
    }
}
