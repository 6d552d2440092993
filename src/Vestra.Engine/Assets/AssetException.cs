using Vestra.Engine.Diagnostics;

namespace Vestra.Engine.Assets;

/// <summary>A catalog, bundle, download or asset that cannot be used; the message says which and why.</summary>
public class AssetException : EngineException
{
    public AssetException(string message) : base(message) { }
    public AssetException(string message, Exception inner) : base(message, inner) { }
}
