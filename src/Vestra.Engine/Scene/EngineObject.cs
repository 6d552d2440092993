using Vestra.Engine.Runtime;

namespace Vestra.Engine.Scene;

/// <summary>
/// Base of everything the engine can destroy: scene objects, components and GPU resources.
/// Destroyed objects stay valid C# references; check <see cref="IsDestroyed"/> (or <see cref="EngineObjectExtensions.IsAlive"/>).
/// </summary>
public abstract class EngineObject
{
    private string _name = string.Empty;

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    public bool IsDestroyed { get; private set; }

    internal bool DestroyQueued { get; set; }

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.DestroyQueued) return;
        var context = EngineContext.Current;
        if (context == null)
        {
            DestroyImmediate(obj);
            return;
        }
        obj.DestroyQueued = true;
        context.Scene.QueueDestroy(obj);
    }

    /// <summary>Destroys the object now.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.DestroyNow();
    }

    /// <summary>Deep-clones a scene object (or the object of a component) and returns the clone.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        switch (original)
        {
            case SceneObject so:
                return (T)(EngineObject)SceneCloner.Clone(so, parent, worldPositionStays);
            case Component c:
            {
                var clone = SceneCloner.Clone(c.SceneObject, parent, worldPositionStays, out var map);
                return (T)(EngineObject)map[c];
            }
            default:
                return (T)original.CloneResource();
        }
    }

    /// <summary>Resources (materials, meshes) override this to make a copy; scene types are cloned by the cloner.</summary>
    protected virtual EngineObject CloneResource() =>
        throw new Diagnostics.EngineException($"{GetType().Name} cannot be instantiated.");

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        OnDestroying();
        IsDestroyed = true;
    }

    /// <summary>Releases whatever the object holds. Called once.</summary>
    protected virtual void OnDestroying() { }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
