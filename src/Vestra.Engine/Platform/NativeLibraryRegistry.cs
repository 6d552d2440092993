using Vestra.Engine.Diagnostics;

namespace Vestra.Engine.Platform;

/// <summary>
/// The native libraries of one engine context: entry points registered by library and entry name
/// (the simulated device registers the "vestraworld-lib" entries) and bound as typed delegates by the
/// code that calls them. An unknown library is a <see cref="DllNotFoundException"/> and an unknown entry an
/// <see cref="EntryPointNotFoundException"/>, as with real native binding.
/// </summary>
public sealed class NativeLibraryRegistry
{
    private readonly object _gate = new();
    private readonly Dictionary<string, Dictionary<string, Delegate>> _libraries = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) an entry point; registering any entry makes the library exist.</summary>
    public void Register(string library, string entry, Delegate implementation)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(library);
        ArgumentException.ThrowIfNullOrWhiteSpace(entry);
        ArgumentNullException.ThrowIfNull(implementation);
        lock (_gate)
        {
            if (!_libraries.TryGetValue(library, out var entries)) _libraries[library] = entries = new(StringComparer.Ordinal);
            entries[entry] = implementation;
        }
    }

    /// <summary>Removes a whole library, as when it is unloaded.</summary>
    public bool Unregister(string library)
    {
        lock (_gate) return _libraries.Remove(library);
    }

    public bool Contains(string library, string entry)
    {
        lock (_gate) return _libraries.TryGetValue(library, out var entries) && entries.ContainsKey(entry);
    }

    /// <summary>
    /// The entry as a <typeparamref name="T"/>. The registered delegate may be of another delegate type
    /// with the same parameter and return types.
    /// </summary>
    public T Bind<T>(string library, string entry) where T : Delegate
    {
        ArgumentNullException.ThrowIfNull(library);
        ArgumentNullException.ThrowIfNull(entry);
        Delegate implementation;
        lock (_gate)
        {
            if (!_libraries.TryGetValue(library, out var entries))
                throw new DllNotFoundException($"Unable to load native library '{library}'.");
            if (!entries.TryGetValue(entry, out implementation!))
                throw new EntryPointNotFoundException($"Unable to find an entry point named '{entry}' in native library '{library}'.");
        }
        if (implementation is T typed) return typed;
        if (implementation.GetInvocationList().Length == 1
            && Delegate.CreateDelegate(typeof(T), implementation.Target, implementation.Method, throwOnBindFailure: false) is T converted)
            return converted;
        throw new EngineException(
            $"The entry point '{entry}' of '{library}' is {Describe(implementation.GetType())}, which cannot be bound as {Describe(typeof(T))}.");
    }

    private static string Describe(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        string parameters = string.Join(", ", invoke.GetParameters().Select(p => p.ParameterType.Name));
        return $"{invoke.ReturnType.Name} ({parameters})";
    }
}
