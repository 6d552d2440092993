namespace karvane.vestra;

/// <summary>A content catalog that does not load.</summary>
public class KXCatalogException : KXException
{
    public KXCatalogException(string message) : base(message) { }
    public KXCatalogException(string message, Exception inner) : base(message, inner) { }
}
