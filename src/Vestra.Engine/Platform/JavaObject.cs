namespace Vestra.Engine.Platform;

/// <summary>
/// A reference to a Java object, as handed out by static fields and method results: instance methods
/// with the same argument and result rules as <see cref="JavaClass"/>. Every reference the bridge hands
/// out is new and is released on its own; releasing it does not end the Java object.
/// </summary>
public sealed class JavaObject : JavaReference
{
    private readonly JavaInstance _instance;

    internal JavaObject(JavaVirtualMachine vm, JavaInstance instance) : base(vm) => _instance = instance;

    public override string ClassName => _instance.Class.Name;

    private protected override string Kind => "object";

    /// <summary>Whether this reference points at <paramref name="instance"/> (for the code behind the bridge and tests).</summary>
    public bool RefersTo(JavaInstance instance) => ReferenceEquals(_instance, instance);

    public void Call(string methodName, params object?[]? args)
    {
        CheckLive(methodName);
        VirtualMachine.Invoke(_instance.Class, _instance, methodName, args, resultType: null);
    }

    public T Call<T>(string methodName, params object?[]? args)
    {
        CheckLive(methodName);
        return (T)VirtualMachine.Invoke(_instance.Class, _instance, methodName, args, typeof(T))!;
    }

    internal JavaInstance InstanceFor(JavaVirtualMachine vm)
    {
        CheckLive("pass as an argument");
        if (!ReferenceEquals(vm, VirtualMachine))
            throw new JavaBridgeException($"The object reference to {ClassName} belongs to another Java virtual machine.");
        return _instance;
    }
}
