using System.Runtime.CompilerServices;
using Vestra.Engine.Diagnostics;

namespace Vestra.Engine.Scene;

/// <summary>
/// The running scene: its root objects, the behaviours that receive callbacks, and the destroy queue.
/// Behaviours are called in the order they awoke.
/// </summary>
public sealed class SceneGraph
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Behaviour?> _behaviours = new();
    // Only behaviours that override a callback are called for it, so an empty OnGui costs nothing.
    private readonly List<Behaviour?> _updaters = new();
    private readonly List<Behaviour?> _fixedUpdaters = new();
    private readonly List<Behaviour?> _guiUsers = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private int _nullCount;
    private readonly Dictionary<Type, ComponentCache> _componentCache = new();
    private int _structureVersion;
    private int _activationVersion;

    /// <summary>
    /// One type's lookup: every component of the type in hierarchy order, active or not, rebuilt when the
    /// structure changes (objects, parents, components); and those on active objects, filtered from it when
    /// activation changes. An object switched on and off every frame thus costs a pass over the components
    /// of the types asked for, not a walk of the whole scene. The last few filtered arrays are kept, so a
    /// scene that goes back and forth between a few states (a studio drawn in the middle of the frame)
    /// gets its earlier arrays back instead of new ones.
    /// </summary>
    private sealed class ComponentCache
    {
        public const int Kept = 4;
        public int Structure = -1;
        public int Activation = -1;
        public Component[] All = [];
        public Array? Active;
        public readonly Array?[] Recent = new Array?[Kept];
    }

    /// <summary>A change of structure: objects, parents or components.</summary>
    internal void Touch() => _structureVersion++;

    /// <summary>A change of which objects are active in the hierarchy.</summary>
    internal void TouchActivation() => _activationVersion++;

    /// <summary>
    /// Components of type T on active objects, in hierarchy order, cached until the scene changes. The renderer
    /// asks for cameras, renderers and canvases several times a frame; walking the scene each time costs more
    /// than the frame's own work in a large scene. Callers must not modify the array.
    /// </summary>
    internal T[] ActiveComponents<T>() where T : class
    {
        if (!_componentCache.TryGetValue(typeof(T), out var cache)) _componentCache[typeof(T)] = cache = new ComponentCache();
        if (cache.Structure != _structureVersion)
        {
            var all = new List<Component>();
            foreach (var root in _roots) CollectAll<T>(root, all);
            cache.All = all.ToArray();
            cache.Structure = _structureVersion;
            cache.Activation = -1;
            Array.Clear(cache.Recent);
        }
        if (cache.Activation != _activationVersion)
        {
            cache.Active = FilterActive<T>(cache);
            cache.Activation = _activationVersion;
        }
        return (T[])cache.Active!;
    }

    private static void CollectAll<T>(SceneObject obj, List<Component> into) where T : class
    {
        foreach (var c in obj.Components)
            if (c is T && !c.IsDestroyed) into.Add(c);
        foreach (var child in obj.Transform.Children) CollectAll<T>(child.SceneObject, into);
    }

    private static T[] FilterActive<T>(ComponentCache cache) where T : class
    {
        var all = cache.All;
        int count = 0;
        foreach (var c in all)
            if (c.OwnerActive && !c.IsDestroyed) count++;
        var recent = cache.Recent;
        for (int k = 0; k < recent.Length; k++)
        {
            if (recent[k] is not T[] candidate || candidate.Length != count || !Matches(candidate, all)) continue;
            // Most recent first, so the states a scene alternates between stay found.
            Array.Copy(recent, 0, recent, 1, k);
            recent[0] = candidate;
            return candidate;
        }
        var active = new T[count];
        int i = 0;
        foreach (var c in all)
            if (c.OwnerActive && !c.IsDestroyed) active[i++] = (T)(object)c;
        Array.Copy(recent, 0, recent, 1, recent.Length - 1);
        recent[0] = active;
        return active;
    }

    private static bool Matches<T>(T[] candidate, Component[] all) where T : class
    {
        int i = 0;
        foreach (var c in all)
            if (c.OwnerActive && !c.IsDestroyed && !ReferenceEquals(candidate[i++], c)) return false;
        return true;
    }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Raised before a deferred destroy is carried out (the renderer drops cached GPU state).</summary>
    public event Action<EngineObject>? ObjectDestroyed;

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj)) _roots.Add(obj);
        _structureVersion++;
    }

    internal void RemoveRoot(SceneObject obj)
    {
        _roots.Remove(obj);
        _structureVersion++;
    }

    internal int RootIndex(SceneObject obj) => _roots.IndexOf(obj);

    internal void Register(Behaviour behaviour)
    {
        if (behaviour.Registered) return;
        behaviour.Registered = true;
        behaviour.Graph = this;
        _behaviours.Add(behaviour);
        var callbacks = CallbackTable.Of(behaviour.GetType());
        if (callbacks.Update) _updaters.Add(behaviour);
        if (callbacks.FixedUpdate) _fixedUpdaters.Add(behaviour);
        if (callbacks.OnGui) _guiUsers.Add(behaviour);
        _pendingStart.Add(behaviour);
    }

    internal void Unregister(Behaviour behaviour)
    {
        if (!behaviour.Registered) return;
        behaviour.Registered = false;
        if (Blank(_behaviours, behaviour)) _nullCount++;
        Blank(_updaters, behaviour);
        Blank(_fixedUpdaters, behaviour);
        Blank(_guiUsers, behaviour);
        _pendingStart.Remove(behaviour);
    }

    /// <summary>Number of behaviours registered for callbacks.</summary>
    public int BehaviourCount => _behaviours.Count - _nullCount;

    internal void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        // The batch is the behaviours pending now; ones added by a Start wait for the next call. Behaviours
        // of inactive objects stay pending frame after frame, so the batch goes into a list kept for it
        // (a Start that runs starts again gets a list of its own).
        var batch = _startBatch.Count == 0 ? _startBatch : new List<Behaviour>();
        batch.AddRange(_pendingStart);
        try
        {
            foreach (var b in batch)
            {
                if (b.IsDestroyed) { _pendingStart.Remove(b); continue; }
                if (!b.IsActiveAndEnabled || b.Started) continue;
                b.Started = true;
                _pendingStart.Remove(b);
                b.Invoke(LifecycleCallback.Start);
            }
        }
        finally
        {
            batch.Clear();
        }
    }

    private readonly List<Behaviour> _startBatch = new();

    private static bool Blank(List<Behaviour?> list, Behaviour behaviour)
    {
        int i = list.IndexOf(behaviour);
        if (i < 0) return false;
        list[i] = null;
        return true;
    }

    internal void RunUpdates()
    {
        RunEach<UpdateCall>(_updaters);
        Compact();
    }

    internal void RunFixedUpdates() => RunEach<FixedUpdateCall>(_fixedUpdaters);

    internal void RunGui() => RunEach<GuiCall>(_guiUsers);

    // Struct callbacks let the JIT specialise the loop per callback: no delegate call in the hot path.
    private interface ICallback { void Call(Behaviour b); }
    private struct UpdateCall : ICallback { public readonly void Call(Behaviour b) => b.Update(); }
    private struct FixedUpdateCall : ICallback { public readonly void Call(Behaviour b) => b.FixedUpdate(); }
    private struct GuiCall : ICallback { public readonly void Call(Behaviour b) => b.OnGui(); }

    /// <summary>Calls each started, enabled, active behaviour of the list; a failure is logged and the pass goes on.</summary>
    private static void RunEach<TCall>(List<Behaviour?> list) where TCall : struct, ICallback
    {
        // Behaviours added during the pass wait for the next one.
        int count = list.Count;
        int at = 0;
        while (at < count)
        {
            try
            {
                RunFrom<TCall>(list, at, count, ref at);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                at++;
            }
        }
    }

    /// <summary>
    /// The loop itself, apart from the handler: a counter the handler reads would live in memory, costing a
    /// store and a reload per behaviour; here it stays in a register and only the position of the current
    /// call is written out.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void RunFrom<TCall>(List<Behaviour?> list, int start, int count, ref int at) where TCall : struct, ICallback
    {
        var call = default(TCall);
        for (int i = start; i < count; i++)
        {
            var b = list[i];
            if (b == null || !b.Started || !b.Enabled || !b.OwnerActive) continue;
            at = i;
            call.Call(b);
        }
        at = count;
    }

    internal void RunPause(bool paused)
    {
        foreach (var b in _behaviours.ToArray())
        {
            if (b == null || !b.Enabled || !b.SceneObject.ActiveInHierarchy) continue;
            try { b.OnApplicationPause(paused); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    private void Compact()
    {
        if (_nullCount == 0) return;
        _behaviours.RemoveAll(b => b == null);
        _updaters.RemoveAll(b => b == null);
        _fixedUpdaters.RemoveAll(b => b == null);
        _guiUsers.RemoveAll(b => b == null);
        _nullCount = 0;
    }

    internal void QueueDestroy(EngineObject obj) => _destroyQueue.Add(obj);

    internal void ProcessDestroys()
    {
        // Destroys queued while destroying (OnDestroy calling Destroy) run in the same pass.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var obj = _destroyQueue[i];
            if (obj.IsDestroyed) continue;
            try
            {
                ObjectDestroyed?.Invoke(obj);
                obj.DestroyNow();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        _destroyQueue.Clear();
        Compact();
    }

    public SceneObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var root in _roots)
            {
                if (!root.ActiveInHierarchy || root.Name != parts[0]) continue;
                var t = parts.Length == 1 ? root.Transform : root.Transform.Find(parts[1]);
                if (t != null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
            }
            return null;
        }
        foreach (var root in _roots)
        {
            var found = FindIn(root, o => o.Name == name);
            if (found != null) return found;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var root in _roots)
        {
            var found = FindIn(root, o => o.Tag == tag);
            if (found != null) return found;
        }
        return null;
    }

    public SceneObject[] FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var root in _roots) CollectIn(root, o => o.Tag == tag, list);
        return list.ToArray();
    }

    public T[] FindComponents<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var root in _roots.ToArray()) list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list.ToArray();
    }

    private static SceneObject? FindIn(SceneObject obj, Func<SceneObject, bool> match)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (match(obj)) return obj;
        foreach (var child in obj.Transform.Children)
        {
            var found = FindIn(child.SceneObject, match);
            if (found != null) return found;
        }
        return null;
    }

    private static void CollectIn(SceneObject obj, Func<SceneObject, bool> match, List<SceneObject> list)
    {
        if (!obj.ActiveInHierarchy) return;
        if (match(obj)) list.Add(obj);
        foreach (var child in obj.Transform.Children) CollectIn(child.SceneObject, match, list);
    }

    /// <summary>Destroys every root object now (scene unload, host shutdown).</summary>
    public void Clear()
    {
        foreach (var root in _roots.ToArray()) EngineObject.DestroyImmediate(root);
        _roots.Clear();
        _destroyQueue.Clear();
        Compact();
    }
}
