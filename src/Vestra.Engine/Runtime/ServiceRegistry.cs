/*
 * Keeps at most one service per type, keyed by the type argument the caller names and not by the
 * object's runtime class, so one stored under an interface is found only through that interface.
 */
namespace Vestra.Engine.Runtime;

/// <summary>Services a context offers by type (asset catalogs, physics, platform stand-ins).</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T GetOrCreate<T>(Func<T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        // A create that throws leaves no entry behind.
        var created = create();
        _services[typeof(T)] = created;
        return created;
    }

    public bool Remove<T>() where T : class => _services.Remove(typeof(T));

    public IEnumerable<object> All => _services.Values;
}
