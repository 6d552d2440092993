using Vestra.Engine.Runtime;

namespace Vestra.Engine.Platform;

/// <summary>
/// The Java side of the bridge for one engine context: the classes registered by whatever lives behind
/// it, the threads attached to it and the references the module holds. Installing one makes the
/// application an Android application (<see cref="Application.Platform"/>). One per context rather than
/// per process, so hosts running side by side (tests) each have their own Java classes.
/// </summary>
public sealed class JavaVirtualMachine
{
    /// <summary>The engine's player class, whose static field <see cref="CurrentActivityField"/> holds the running activity.</summary>
    public const string PlayerClassName = "vestra.engine.VestraPlayer";
    public const string CurrentActivityField = "currentActivity";
    public const string ActivityClassName = "android.app.Activity";

    private readonly object _gate = new();
    private readonly Dictionary<string, JavaClassDefinition> _classes = new(StringComparer.Ordinal);
    private readonly HashSet<int> _attachedThreads = new();
    private int _liveReferences;

    /// <summary>A virtual machine with the player class and its activity; the creating thread is attached.</summary>
    public JavaVirtualMachine()
    {
        var activityClass = new JavaClassDefinition(ActivityClassName);
        CurrentActivity = activityClass.NewInstance();
        RegisterClass(activityClass);
        RegisterClass(new JavaClassDefinition(PlayerClassName)
            .SetStaticField(CurrentActivityField, "L" + ActivityClassName.Replace('.', '/') + ";", CurrentActivity));
        AttachCurrentThread();
    }

    /// <summary>The virtual machine of the running engine context, or null when the application is not on Android.</summary>
    public static JavaVirtualMachine? Current => EngineContext.Current?.Services.Get<JavaVirtualMachine>();

    /// <summary>Installs a new virtual machine into <paramref name="context"/> (replacing any earlier one).</summary>
    public static JavaVirtualMachine Install(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var vm = new JavaVirtualMachine();
        context.Services.Set(vm);
        return vm;
    }

    /// <summary>Removes the virtual machine of <paramref name="context"/>; the application is a desktop one again.</summary>
    public static void Uninstall(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.Services.Remove<JavaVirtualMachine>();
    }

    internal static JavaVirtualMachine Require()
    {
        if (EngineContext.Current == null)
            throw new JavaBridgeException("No engine is running on this thread; use the virtual machine's own reference from here.");
        return Current ?? throw new JavaBridgeException("There is no Java virtual machine: the application is not running on Android.");
    }

    /// <summary>The activity the player class hands out.</summary>
    public JavaInstance CurrentActivity { get; }

    /// <summary>References the module holds and has not released yet.</summary>
    public int LiveReferences => Volatile.Read(ref _liveReferences);

    /// <summary>Raised when the module releases a reference, with "class NAME" or "object NAME".</summary>
    public event Action<string>? ReferenceReleased;

    public void RegisterClass(JavaClassDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        lock (_gate) _classes[definition.Name] = definition;
    }

    public bool UnregisterClass(string name)
    {
        lock (_gate) return _classes.Remove(NormaliseClassName(name));
    }

    public JavaClassDefinition? FindClass(string name)
    {
        lock (_gate) return _classes.GetValueOrDefault(NormaliseClassName(name));
    }

    public void AttachCurrentThread()
    {
        lock (_gate) _attachedThreads.Add(Environment.CurrentManagedThreadId);
    }

    public void DetachCurrentThread()
    {
        lock (_gate) _attachedThreads.Remove(Environment.CurrentManagedThreadId);
    }

    public bool IsCurrentThreadAttached
    {
        get { lock (_gate) return _attachedThreads.Contains(Environment.CurrentManagedThreadId); }
    }

    internal static string NormaliseClassName(string name) => name.Trim().Replace('/', '.');

    internal void CheckThread()
    {
        if (!IsCurrentThreadAttached)
            throw new JavaBridgeException("The calling thread is not attached to the Java virtual machine.");
    }

    internal JavaClassDefinition OpenClass(string name)
    {
        CheckThread();
        return FindClass(name) ?? throw new JavaException(JavaException.ClassNotFound, NormaliseClassName(name));
    }

    internal void AddReference() => Interlocked.Increment(ref _liveReferences);

    internal void ReleaseReference(string description)
    {
        Interlocked.Decrement(ref _liveReferences);
        ReferenceReleased?.Invoke(description);
    }

    internal T GetStaticField<T>(JavaClassDefinition javaClass, string name)
    {
        CheckThread();
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!javaClass.TryGetStaticField(name, out var field) || !ResultMatches(typeof(T), field.Type))
            throw new JavaException(JavaException.NoSuchField, $"{javaClass.Name}.{name} of type {DescribeRequested(typeof(T))}");
        return (T)ToModule(field.Value, typeof(T), $"{javaClass.Name}.{name}")!;
    }

    /// <summary>Calls a method; <paramref name="resultType"/> null means a void method.</summary>
    internal object? Invoke(JavaClassDefinition javaClass, JavaInstance? self, string name, object?[]? args, Type? resultType)
    {
        CheckThread();
        ArgumentException.ThrowIfNullOrEmpty(name);
        args ??= Array.Empty<object?>();
        var javaArgs = new object?[args.Length];
        for (int i = 0; i < args.Length; i++) javaArgs[i] = ToJava(args[i], name, i);

        string wanted = resultType == null ? JavaSignature.Void : DescribeRequested(resultType);
        var method = javaClass.FindMethod(name, isStatic: self == null, javaArgs,
            declared => resultType == null ? declared == JavaSignature.Void : ResultMatches(resultType, declared));
        if (method == null)
        {
            string signature = "(" + string.Concat(javaArgs.Select(JavaSignature.DescribeValue)) + ")" + wanted;
            string kind = self == null ? "static " : "";
            throw new JavaException(JavaException.NoSuchMethod, $"{kind}{javaClass.Name}.{name}{signature}");
        }

        object? result;
        try
        {
            result = method.Body(self, javaArgs);
        }
        catch (JavaException)
        {
            throw;
        }
        catch (Exception e)
        {
            // Whatever the implementation throws is, to the caller, an exception of the Java side.
            throw new JavaException(JavaException.RuntimeException, e.Message, e);
        }
        if (!JavaSignature.Accepts(method.Signature.ReturnType, result) && !(method.Signature.ReturnType == JavaSignature.Void && result == null))
            throw new JavaBridgeException(
                $"{javaClass.Name}.{name}{method.Signature} returned a {result?.GetType().Name ?? "null"}, which its return type does not allow.");
        return resultType == null ? null : ToModule(result, resultType, $"{javaClass.Name}.{name}");
    }

    private object? ToJava(object? value, string method, int index) => value switch
    {
        null or int or bool or float or long or double or string => value,
        byte[] bytes => bytes.ToArray(), // the Java side gets its own array, as a JNI array copy
        JavaObject obj => obj.InstanceFor(this),
        JavaClass => throw new JavaBridgeException($"Argument {index} of '{method}': class references cannot be passed as arguments."),
        _ => throw new JavaBridgeException(
            $"Argument {index} of '{method}' has the type {value.GetType().Name}, which the Java bridge cannot pass " +
            "(it passes int, bool, float, long, double, string, byte[] and Java objects)."),
    };

    private object? ToModule(object? value, Type type, string what)
    {
        if (type == typeof(JavaObject)) return value is JavaInstance instance ? new JavaObject(this, instance) : null;
        if (type == typeof(byte[])) return (value as byte[])?.ToArray();
        if (value == null)
        {
            if (type.IsValueType) throw new JavaBridgeException($"{what} gave null where a {type.Name} was expected.");
            return null;
        }
        return type.IsInstanceOfType(value) ? value : throw new JavaBridgeException($"{what} gave a {value.GetType().Name}, not a {type.Name}.");
    }

    private static bool ResultMatches(Type type, string declared)
    {
        if (type == typeof(JavaObject)) return declared.StartsWith('L') && declared != JavaSignature.String;
        return declared == DescribeRequested(type);
    }

    private static string DescribeRequested(Type type)
    {
        if (type == typeof(bool)) return JavaSignature.Boolean;
        if (type == typeof(int)) return JavaSignature.Int;
        if (type == typeof(float)) return JavaSignature.Float;
        if (type == typeof(long)) return JavaSignature.Long;
        if (type == typeof(double)) return JavaSignature.Double;
        if (type == typeof(string)) return JavaSignature.String;
        if (type == typeof(byte[])) return JavaSignature.ByteArray;
        if (type == typeof(JavaObject)) return JavaSignature.Object;
        throw new JavaBridgeException(
            $"The Java bridge cannot return a {type.Name} (it returns bool, int, float, long, double, string, byte[] and JavaObject).");
    }
}
