namespace Vestra.Testing.Assertions;

/// <summary>A failed <see cref="TextAssert"/>: its message holds the expected part and the whole actual text.</summary>
public sealed class TextAssertException(string message) : Exception(message);
