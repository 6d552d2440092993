namespace Vestra.App.Packing;

/// <summary>A product folder that cannot be packed; the message says why.</summary>
public sealed class PackException(string message) : Exception(message);
