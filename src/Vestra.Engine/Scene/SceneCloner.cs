/*
 * Copies a hierarchy in phases: CloneObject builds a detached tree and records each original with
 * its counterpart in a map, CopyFields then fills the new components, OnCloned runs on them, and
 * Clone finally attaches the root to the scene, while CloneDetached stops before that. One map
 * serves the whole run, and Remap consults it to redirect references. FieldsOf decides which
 * fields take part and caches the answer per type.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Vestra.Engine.Diagnostics;

namespace Vestra.Engine.Scene;

/// <summary>
/// Deep-clones a hierarchy with its components. Every instance field of a component (declared below
/// the engine's base classes) is copied; lists and arrays are copied element by element. A reference to
/// an object, transform or component inside the cloned hierarchy is pointed at its clone; references
/// outside keep pointing where they did.
/// </summary>
internal static class SceneCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Clone(SceneObject original, Transform? parent, bool worldPositionStays) =>
        Clone(original, parent, worldPositionStays, out _);

    public static SceneObject Clone(SceneObject original, Transform? parent, bool worldPositionStays, out Dictionary<EngineObject, EngineObject> map)
    {
        if (original.IsDestroyed) throw new EngineException($"Cannot instantiate the destroyed object '{original.Name}'.");
        map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Original, Component Clone)>();
        var root = CloneObject(original, map, pairs);
        root.Name = original.Name + "(Clone)";

        // Copying waits until the whole tree exists, because a field may refer to an object cloned
        // later. OnCloned has its own loop so that it sees the copied fields of all the
        // components, not just its own.
        foreach (var (src, dst) in pairs) CopyFields(src, dst, map);
        foreach (var (src, dst) in pairs) dst.OnCloned(src);

        if (!worldPositionStays || parent == null)
        {
            // Keep the original's local values, as placed under the new parent.
        }
        // Attaching comes last, so the components are filled before they join the running scene.
        // Without a parent the world position flag is dropped and the local values stand.
        root.AttachToScene(parent, worldPositionStays && parent != null);
        return root;
    }

    /// <summary>A clone kept outside the scene (for templates built from other templates); its name is the original's.</summary>
    public static SceneObject CloneDetached(SceneObject original)
    {
        if (original.IsDestroyed) throw new EngineException($"Cannot clone the destroyed object '{original.Name}'.");
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Original, Component Clone)>();
        var root = CloneObject(original, map, pairs);
        foreach (var (src, dst) in pairs) CopyFields(src, dst, map);
        foreach (var (src, dst) in pairs) dst.OnCloned(src);
        return root;
    }

    private static SceneObject CloneObject(SceneObject src, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var dst = SceneObject.CreateDetached(src.Name);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        if (!src.ActiveSelf) dst.SetActive(false);
        dst.Transform.CopyLocalFrom(src.Transform);
        map[src] = dst;
        map[src.Transform] = dst.Transform;

        foreach (var c in src.Components)
        {
            // The new object already has its transform, mapped above, so a second must not be
            // created. Destroyed components get no map entry, so references to them stay as they
            // were.
            if (c is Transform || c.IsDestroyed) continue;
            var copy = (Component)(Activator.CreateInstance(c.GetType()) ?? throw new EngineException($"Cannot create {c.GetType().Name}."));
            dst.AttachComponent(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }

        foreach (var child in src.Transform.Children)
        {
            var childClone = CloneObject(child.SceneObject, map, pairs);
            dst.Transform.AddChildInternal(childClone.Transform);
        }
        return dst;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        // The enabled flag lives in Behaviour, whose fields FieldsOf leaves out, so it is carried
        // over here. The clone has not awoken yet, so setting it runs no callbacks.
        if (src is Behaviour sb && dst is Behaviour db) db.Enabled = sb.Enabled;
        foreach (var field in FieldsOf(src.GetType()))
        {
            var value = field.GetValue(src);
            field.SetValue(dst, Remap(value, field.FieldType, map));
        }
    }

    private static object? Remap(object? value, Type declared, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                // An object missing from the map lies outside the cloned hierarchy, so clone and
                // original share it.
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Array array:
            {
                var elementType = array.GetType().GetElementType()!;
                var copy = Array.CreateInstance(elementType, array.Length);
                // Elements go through Remap too, so nested arrays and lists are copied at each
                // level.
                for (int i = 0; i < array.Length; i++) copy.SetValue(Remap(array.GetValue(i), elementType, map), i);
                return copy;
            }
            // Only List<> itself matches; a class derived from it, or a dictionary, falls to the
            // default case and is shared with the original.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                var elementType = value.GetType().GetGenericArguments()[0];
                foreach (var item in list) copy.Add(Remap(item, elementType, map));
                return copy;
            }
            default:
                _ = declared;
                return value;
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Reflection on a derived type omits the private fields of its bases, hence the walk up
        // with DeclaredOnly. It stops at the engine's base classes so that the clone keeps its own
        // owner and lifecycle flags instead of taking the original's.
        for (var cur = t; cur != null && cur != typeof(Behaviour) && cur != typeof(Component) && cur != typeof(EngineObject); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonClonedAttribute), inherit: false)) continue;
                // Events and delegates belong to the original's subscribers.
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                fields.Add(f);
            }
        }
        return fields.ToArray();
    });
}
