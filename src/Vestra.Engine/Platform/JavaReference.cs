namespace Vestra.Engine.Platform;

/// <summary>
/// A reference the module holds to something on the Java side. Release it with <see cref="Dispose"/>
/// (a using block); a released reference cannot be used again.
/// </summary>
public abstract class JavaReference : IDisposable
{
    private int _released;

    private protected JavaReference(JavaVirtualMachine vm)
    {
        VirtualMachine = vm;
        vm.AddReference();
    }

    internal JavaVirtualMachine VirtualMachine { get; }

    public bool IsReleased => Volatile.Read(ref _released) != 0;

    /// <summary>Dotted name of the Java class.</summary>
    public abstract string ClassName { get; }

    private protected abstract string Kind { get; }

    private protected void CheckLive(string operation)
    {
        if (IsReleased)
            throw new JavaBridgeException($"The {Kind} reference to {ClassName} was released before '{operation}'.");
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _released, 1) != 0) return;
        VirtualMachine.ReleaseReference($"{Kind} {ClassName}");
        GC.SuppressFinalize(this);
    }

    public override string ToString() => $"{Kind} {ClassName}{(IsReleased ? " (released)" : "")}";
}
