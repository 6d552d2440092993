using System.Reflection;
using Vestra.Engine.Scene;

namespace Vestra.Engine.Assets.Templates;

/// <summary>
/// Component types by the names templates use: the full name ("karvane.vestra.ring.KXVestraRing") always
/// works; the simple name ("KXVestraRing") works while only one loaded type has it. Every loaded
/// assembly is scanned for concrete types deriving from <see cref="Component"/> (assemblies loaded later
/// are scanned when a name is not found); <see cref="Register(string, Type)"/> adds names by hand.
/// </summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Type> Explicit = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Type>> Scanned = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> ScannedAssemblies = new();

    public static void Register(Type type) => Register(type.FullName ?? type.Name, type);

    /// <summary>Registers <paramref name="type"/> under <paramref name="name"/>; an explicit name wins over a scanned one.</summary>
    public static void Register(string name, Type type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!IsComponentType(type)) throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        lock (Gate) Explicit[name] = type;
    }

    /// <summary>The type of a name; null when none has it; throws when a simple name is ambiguous.</summary>
    public static Type? Find(string name)
    {
        lock (Gate)
        {
            if (Explicit.TryGetValue(name, out var type)) return type;
            var found = Lookup(name);
            if (found == null && ScanNewAssemblies()) found = Lookup(name);
            return found;
        }
    }

    /// <summary>The name a template writes for a type: the simple name when it is unambiguous, else the full name.</summary>
    public static string NameOf(Type type)
    {
        lock (Gate)
        {
            foreach (var (name, t) in Explicit)
                if (t == type) return name;
            ScanNewAssemblies();
            return Scanned.TryGetValue(type.Name, out var list) && list.Count == 1 && list[0] == type ? type.Name : type.FullName ?? type.Name;
        }
    }

    private static Type? Lookup(string name)
    {
        if (!Scanned.TryGetValue(name, out var list)) return null;
        var distinct = list.Distinct().ToList();
        if (distinct.Count == 1) return distinct[0];
        throw new AssetException($"The component name '{name}' is ambiguous ({string.Join(", ", distinct.Select(t => t.FullName))}); use the full name.");
    }

    private static bool ScanNewAssemblies()
    {
        bool any = false;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic || !ScannedAssemblies.Add(assembly)) continue;
            if (!References(assembly, typeof(Component).Assembly)) continue;
            Type?[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t == null || !IsComponentType(t)) continue;
                Add(t.Name, t);
                if (t.FullName != null && t.FullName != t.Name) Add(t.FullName, t);
                any = true;
            }
        }
        return any;
    }

    private static void Add(string name, Type type)
    {
        if (!Scanned.TryGetValue(name, out var list)) Scanned[name] = list = new List<Type>();
        if (!list.Contains(type)) list.Add(type);
    }

    private static bool References(Assembly assembly, Assembly engine) =>
        assembly == engine || assembly.GetReferencedAssemblies().Any(a => a.Name == engine.GetName().Name);

    private static bool IsComponentType(Type t) =>
        typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition && t != typeof(Transform)
        && t.GetConstructor(Type.EmptyTypes) != null;
}
