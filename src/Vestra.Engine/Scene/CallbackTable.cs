/*
 * Finds by reflection which per-frame callbacks a behaviour type overrides and caches the answer
 * per type, so SceneGraph lists a behaviour only for the passes it needs.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Vestra.Engine.Scene;

/// <summary>Which per-frame callbacks a behaviour type overrides, found once per type.</summary>
internal sealed record CallbackTable(bool Update, bool FixedUpdate, bool OnGui)
{
    private static readonly ConcurrentDictionary<Type, CallbackTable> Cache = new();

    public static CallbackTable Of(Type type) => Cache.GetOrAdd(type, static t => new CallbackTable(
        Overrides(t, nameof(Behaviour.Update)),
        Overrides(t, nameof(Behaviour.FixedUpdate)),
        Overrides(t, nameof(Behaviour.OnGui))));

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // The base definition must be Behaviour's own, so a method that merely hides Update with
        // new doesn't count.
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
