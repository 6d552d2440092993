namespace Vestra.Engine.Platform;

/// <summary>
/// A reference to a Java class, opened by name through the running context's Java virtual machine:
/// static fields and static methods. Arguments are int, bool, float, long, double, string, byte[]
/// and <see cref="JavaObject"/>; the overload of a method is chosen by the arguments' Java types and
/// the result type asked for. A missing class, method or field is a <see cref="JavaException"/> (as a
/// Java lookup would throw); misuse of the bridge itself is a <see cref="JavaBridgeException"/>.
/// </summary>
public sealed class JavaClass : JavaReference
{
    private readonly JavaClassDefinition _definition;

    /// <param name="className">Dotted ("karvane.vestra.KXVestraController") or slashed form.</param>
    public JavaClass(string className) : this(JavaVirtualMachine.Require(), className) { }

    public JavaClass(JavaVirtualMachine vm, string className) : this(vm, OpenDefinition(vm, className)) { }

    // The class is looked up before the reference is counted, so a failed lookup leaves nothing to release.
    private JavaClass(JavaVirtualMachine vm, JavaClassDefinition definition) : base(vm) => _definition = definition;

    private static JavaClassDefinition OpenDefinition(JavaVirtualMachine vm, string className)
    {
        ArgumentNullException.ThrowIfNull(vm);
        ArgumentException.ThrowIfNullOrWhiteSpace(className);
        return vm.OpenClass(className);
    }

    public override string ClassName => _definition.Name;

    private protected override string Kind => "class";

    /// <summary>Reads a static field; a Java object comes back as a new reference the caller releases.</summary>
    public T GetStatic<T>(string fieldName)
    {
        CheckLive(fieldName);
        return VirtualMachine.GetStaticField<T>(_definition, fieldName);
    }

    public void CallStatic(string methodName, params object?[]? args)
    {
        CheckLive(methodName);
        VirtualMachine.Invoke(_definition, null, methodName, args, resultType: null);
    }

    /// <summary>Calls a static method with a result; a Java object comes back as a new reference.</summary>
    public T CallStatic<T>(string methodName, params object?[]? args)
    {
        CheckLive(methodName);
        return (T)VirtualMachine.Invoke(_definition, null, methodName, args, typeof(T))!;
    }
}
