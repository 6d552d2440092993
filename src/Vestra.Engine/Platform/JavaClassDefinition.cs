/*
 * Holds the fields and methods that stand for one Java class and answers the bridge's lookups on
 * them. The implementer fills a definition through chained calls, each checking its descriptor or
 * value before the tables change. A call then goes through FindMethod, which picks an overload by
 * name, kind, arguments and wanted result, and hands back the entry without running its body. One
 * lock guards both tables, so definitions can be changed while other threads look things up.
 */
namespace Vestra.Engine.Platform;

/// <summary>
/// A Java class as its implementer (the simulated device, a test) defines it behind the bridge: static
/// fields, static methods and instance methods by name and JNI descriptor. Register it with
/// <see cref="JavaVirtualMachine.RegisterClass"/>; the module reaches it through <see cref="JavaClass"/>.
/// </summary>
public sealed class JavaClassDefinition
{
    /// <summary>
    /// Guards _staticFields and _methods; hold it for any read or write of either.
    /// </summary>
    private readonly object _gate = new();
    private readonly Dictionary<string, JavaField> _staticFields = new(StringComparer.Ordinal);
    private readonly List<JavaMethod> _methods = new();

    /// <param name="name">Dotted ("karvane.vestra.KXVestraController") or slashed form.</param>
    public JavaClassDefinition(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = JavaVirtualMachine.NormaliseClassName(name);
    }

    /// <summary>Dotted class name.</summary>
    public string Name { get; }

    /// <summary>Defines (or redefines) a static field and its value.</summary>
    public JavaClassDefinition SetStaticField(string name, string descriptor, object? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        string type = JavaSignature.ParseFieldType(descriptor);
        // Parsing and checking come before the store, so a bad descriptor or value throws and
        // leaves an earlier field of that name intact. A redefinition may change the type, unlike
        // SetStaticFieldValue.
        CheckValue(type, value, $"static field {Name}.{name}");
        lock (_gate) _staticFields[name] = new JavaField(type, value);
        return this;
    }

    /// <summary>Changes the value of a field defined before.</summary>
    public void SetStaticFieldValue(string name, object? value)
    {
        lock (_gate)
        {
            if (!_staticFields.TryGetValue(name, out var field))
                throw new InvalidOperationException($"{Name} has no static field '{name}'.");
            // Checked under the lock, so the type tested still belongs to the entry being
            // replaced; a concurrent SetStaticField could otherwise change it in between.
            CheckValue(field.Type, value, $"static field {Name}.{name}");
            _staticFields[name] = field with { Value = value };
        }
    }

    public object? GetStaticFieldValue(string name)
    {
        lock (_gate)
            return _staticFields.TryGetValue(name, out var field)
                ? field.Value
                : throw new InvalidOperationException($"{Name} has no static field '{name}'.");
    }

    public JavaClassDefinition AddStaticMethod(string name, string descriptor, Func<object?[], object?> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Add(name, descriptor, isStatic: true, (_, args) => body(args));
    }

    public JavaClassDefinition AddStaticMethod(string name, string descriptor, Action<object?[]> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        // An Action has no result, so the wrapper returns null whatever return type the descriptor
        // declares.
        return Add(name, descriptor, isStatic: true, (_, args) => { body(args); return null; });
    }

    public JavaClassDefinition AddMethod(string name, string descriptor, Func<JavaInstance, object?[], object?> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        // The "!" checks nothing at run time: whoever runs the body of an instance method must
        // pass the instance.
        return Add(name, descriptor, isStatic: false, (self, args) => body(self!, args));
    }

    public JavaClassDefinition AddMethod(string name, string descriptor, Action<JavaInstance, object?[]> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Add(name, descriptor, isStatic: false, (self, args) => { body(self!, args); return null; });
    }

    /// <summary>A new object of this class with the implementer's own <paramref name="state"/>.</summary>
    public JavaInstance NewInstance(object? state = null) => new(this, state);

    private JavaClassDefinition Add(string name, string descriptor, bool isStatic, JavaMethodBody body)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var signature = JavaSignature.Parse(descriptor);
        lock (_gate)
        {
            // Only an entry with the same name, kind and descriptor is replaced; adding "(I)V" and
            // then "(F)V" under one name keeps both as overloads. The replacement goes to the end
            // of the list, which matters to the search order in FindMethod.
            _methods.RemoveAll(m => m.Name == name && m.IsStatic == isStatic && m.Signature.Descriptor == signature.Descriptor);
            _methods.Add(new JavaMethod(name, signature, isStatic, body));
        }
        return this;
    }

    internal bool TryGetStaticField(string name, out JavaField field)
    {
        lock (_gate) return _staticFields.TryGetValue(name, out field!);
    }

    /// <summary>The method that takes these arguments and returns what the caller asks for.</summary>
    internal JavaMethod? FindMethod(string name, bool isStatic, object?[] args, Func<string, bool> returnMatches)
    {
        lock (_gate)
        {
            // The first fit in list order wins, with no ranking of closer matches: if two
            // overloads accept the same arguments and result, the one added earlier is chosen.
            foreach (var m in _methods)
            {
                if (m.Name != name || m.IsStatic != isStatic || m.Signature.Parameters.Count != args.Length) continue;
                // Arguments alone may not settle the overload, so the caller's predicate judges
                // the return type. It runs while the lock is held and should stay quick.
                if (!returnMatches(m.Signature.ReturnType)) continue;
                bool all = true;
                for (int i = 0; i < args.Length && all; i++) all = JavaSignature.Accepts(m.Signature.Parameters[i], args[i]);
                if (all) return m;
            }
            return null;
        }
    }

    private static void CheckValue(string type, object? value, string what)
    {
        if (!JavaSignature.Accepts(type, value))
            throw new ArgumentException($"A value of type {value?.GetType().Name ?? "null"} does not fit {what} of type {type}.");
    }

    public override string ToString() => Name;
}

internal readonly record struct JavaField(string Type, object? Value);

internal sealed record JavaMethod(string Name, JavaSignature Signature, bool IsStatic, JavaMethodBody Body);
