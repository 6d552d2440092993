namespace Vestra.Fuzz.Targets;

/// <summary>
/// One fuzz target: takes any bytes and returns, or throws when the code under test broke a promise
/// (an exception of a type it must never let out, a component left busy, a round trip that changed).
/// </summary>
public sealed record FuzzTarget(string Name, string Description, Action<byte[]> Run);
