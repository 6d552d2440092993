namespace Vestra.Engine.Platform;

/// <summary>
/// An exception thrown on the Java side of the bridge, by a called method or by a lookup that failed
/// (java.lang.ClassNotFoundException, java.lang.NoSuchMethodError, java.lang.NoSuchFieldError).
/// Deliberately not an engine exception, so callers can tell it from <see cref="JavaBridgeException"/>.
/// </summary>
public class JavaException : Exception
{
    public const string ClassNotFound = "java.lang.ClassNotFoundException";
    public const string NoSuchMethod = "java.lang.NoSuchMethodError";
    public const string NoSuchField = "java.lang.NoSuchFieldError";
    public const string RuntimeException = "java.lang.RuntimeException";

    public JavaException(string javaClassName, string? javaMessage, Exception? inner = null)
        : base(string.IsNullOrEmpty(javaMessage) ? javaClassName : $"{javaClassName}: {javaMessage}", inner)
    {
        JavaClassName = javaClassName;
        JavaMessage = javaMessage;
    }

    /// <summary>The Java class of the throwable, e.g. "java.lang.IllegalStateException".</summary>
    public string JavaClassName { get; }

    /// <summary>The throwable's own message (may be null, as in Java).</summary>
    public string? JavaMessage { get; }
}
