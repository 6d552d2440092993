namespace karvane.vestra;

/// <summary>The module's own failures. The class decides the code the host is sent.</summary>
public class KXException : Exception
{
    public KXException(string message) : base(message) { }
    public KXException(string message, Exception inner) : base(message, inner) { }
}
