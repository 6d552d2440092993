/*
 * Walks the object graph from the given roots and gathers the live resources it can reach, such as
 * a mesh held in a component's field. Collect keeps the work on an explicit stack rather than
 * recursing, so deep hierarchies cannot exhaust the call stack. PushFields and the sequence case
 * add to that stack only values whose runtime type passes Worth. Reflection results are cached per
 * type in Fields, the only state shared between calls.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Vestra.Engine.Scene;

namespace Vestra.Engine.Assets.Catalogs;

/// <summary>
/// Finds the resources (engine objects other than scene objects and components: meshes, materials,
/// textures) reachable from scene hierarchies by following fields, collections and plain objects.
/// Used to leave alone what the scene still draws with when assets unload.
/// </summary>
internal static class ResourceReferences
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    public static HashSet<EngineObject> Collect(IEnumerable<object> roots)
    {
        var found = new HashSet<EngineObject>(ReferenceEqualityComparer.Instance);
        // Compares by reference, so cycles end and two distinct objects that count as equal are
        // both followed.
        var visited = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var pending = new Stack<object>();
        foreach (var r in roots) pending.Push(r);
        while (pending.Count > 0)
        {
            var item = pending.Pop();
            if (!visited.Add(item)) continue;
            switch (item)
            {
                case SceneObject so:
                    // Skipping here also cuts off components and children, so what only a dying
                    // object uses is not reported.
                    if (so.IsDestroyed || so.DestroyQueued) continue;
                    foreach (var c in so.Components) pending.Push(c);
                    foreach (var child in so.Transform.Children) pending.Push(child.SceneObject);
                    continue;
                // Must precede the Component case; Collect follows the hierarchy through the
                // SceneObject case instead.
                case Transform:
                    continue;
                case Component c:
                    if (c.IsDestroyed) continue;
                    PushFields(c, pending);
                    continue;
                case EngineObject resource:
                    if (resource.IsDestroyed) continue;
                    found.Add(resource);
                    // Resources can hold further resources, for example a material its textures,
                    // so their fields are followed too.
                    PushFields(resource, pending);
                    continue;
                case string:
                    continue;
                // Only elements are followed, not the collection's own fields. A dictionary yields
                // boxed KeyValuePair items, whose key and value fields the default case then
                // reads.
                case IEnumerable sequence when !IsPlainData(item.GetType()):
                    foreach (var element in sequence)
                        if (element != null && Worth(element.GetType())) pending.Push(element);
                    continue;
                default:
                    // Roots are pushed unfiltered, so the type is tested again here.
                    if (Worth(item.GetType())) PushFields(item, pending);
                    continue;
            }
        }
        return found;
    }

    private static void PushFields(object obj, Stack<object> pending)
    {
        foreach (var f in FieldsOf(obj.GetType()))
        {
            // Testing the value's type, not the field's, finds a resource behind a field declared
            // as object or an interface.
            var value = f.GetValue(obj);
            if (value != null && Worth(value.GetType())) pending.Push(value);
        }
    }

    /// <summary>Only types that can lead to an engine object are followed.</summary>
    private static bool Worth(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || typeof(Delegate).IsAssignableFrom(t) || typeof(MemberInfo).IsAssignableFrom(t)) return false;
        // Must come before the IEnumerable test, which would accept float[].
        if (IsPlainData(t)) return false;
        if (typeof(EngineObject).IsAssignableFrom(t) || typeof(IEnumerable).IsAssignableFrom(t)) return true;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(KeyValuePair<,>)) return true;
        // Plain objects of the engine and of the program (renders, helpers); not the framework's own.
        return !(t.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false);
    }

    /// <summary>Arrays and lists of numbers or vectors: nothing to find inside, and large.</summary>
    private static bool IsPlainData(Type t)
    {
        // float[] gives float and List<Vector3> gives Vector3, both plain; Dictionary<int, X> has
        // two arguments, gives null and is followed.
        Type? element = t.IsArray ? t.GetElementType() : t.IsGenericType && t.GetGenericArguments().Length == 1 ? t.GetGenericArguments()[0] : null;
        return element != null && element.IsValueType && !(element.IsGenericType && element.GetGenericTypeDefinition() == typeof(KeyValuePair<,>))
            && (element.IsPrimitive || element.Namespace == "System.Numerics" || element.IsEnum);
    }

    private static FieldInfo[] FieldsOf(Type type) => Fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Reflection omits a base class's private fields, so the chain is climbed, with
        // DeclaredOnly preventing duplicates. Fields declared by the engine base types where it
        // stops are not followed.
        for (var cur = t; cur != null && cur != typeof(object) && cur != typeof(EngineObject) && cur != typeof(Component) && cur != typeof(Behaviour); cur = cur.BaseType)
            list.AddRange(cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return list.ToArray();
    });
}
