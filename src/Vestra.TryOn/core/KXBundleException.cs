namespace karvane.vestra;

/// <summary>A product asset that does not load or does not instantiate.</summary>
public class KXBundleException : KXException
{
    public KXBundleException(string message) : base(message) { }
    public KXBundleException(string message, Exception inner) : base(message, inner) { }
}
