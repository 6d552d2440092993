namespace Vestra.Engine.Platform;

/// <summary>
/// The implementation of a Java method. <paramref name="self"/> is null for static methods. Arguments
/// arrive as Java values: int, bool, float, long, double, string, byte[] (a copy of the caller's array),
/// <see cref="JavaInstance"/> or null. The result is one of those, or null for void methods.
/// Throw <see cref="JavaException"/> to raise a Java exception; anything else thrown is raised as
/// java.lang.RuntimeException.
/// </summary>
public delegate object? JavaMethodBody(JavaInstance? self, object?[] args);
