namespace Vestra.Engine.Platform;

/// <summary>
/// An object living on the Java side of the bridge. Whoever implements a Java class creates these and
/// keeps its own data in <see cref="State"/>; the module only ever sees <see cref="JavaObject"/>
/// references to them.
/// </summary>
public sealed class JavaInstance
{
    internal JavaInstance(JavaClassDefinition javaClass, object? state)
    {
        Class = javaClass;
        State = state;
    }

    public JavaClassDefinition Class { get; }

    /// <summary>The implementation's own data behind this object.</summary>
    public object? State { get; set; }

    public override string ToString() => $"{Class.Name}@{GetHashCode():x8}";
}
