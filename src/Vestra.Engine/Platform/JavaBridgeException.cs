using Vestra.Engine.Diagnostics;

namespace Vestra.Engine.Platform;

/// <summary>
/// A failure of the Java bridge itself: no virtual machine, a thread that is not attached, a released
/// reference, an argument or result the bridge cannot convert. Java-side failures (including a class,
/// method or field that does not exist) are <see cref="JavaException"/> instead.
/// </summary>
public class JavaBridgeException : EngineException
{
    public JavaBridgeException(string message) : base(message) { }
    public JavaBridgeException(string message, Exception inner) : base(message, inner) { }
}
