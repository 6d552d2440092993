namespace Vestra.Fuzz.Targets;

/// <summary>An input broke a promise of the code under test (a target throws it; the fuzzer counts it as a crash).</summary>
public sealed class FuzzFailure(string message, Exception? inner = null) : Exception(message, inner);
