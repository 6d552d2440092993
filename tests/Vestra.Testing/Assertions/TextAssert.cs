namespace Vestra.Testing.Assertions;

/// <summary>
/// Text assertions that print the whole actual text when they fail: an error message is read in full,
/// not shortened to a window around the first character.
/// </summary>
public static class TextAssert
{
    /// <summary>Fails unless <paramref name="actual"/> contains <paramref name="expected"/> (ordinal).</summary>
    public static void Contains(string expected, string? actual)
    {
        ArgumentNullException.ThrowIfNull(expected);
        if (actual != null && actual.Contains(expected, StringComparison.Ordinal)) return;
        throw new TextAssertException($"Expected the text to contain:\n  {expected}\nThe whole text:\n  {actual ?? "(null)"}");
    }

    /// <summary>Fails unless <paramref name="actual"/> begins with <paramref name="expected"/> (ordinal).</summary>
    public static void StartsWith(string expected, string? actual)
    {
        ArgumentNullException.ThrowIfNull(expected);
        if (actual != null && actual.StartsWith(expected, StringComparison.Ordinal)) return;
        throw new TextAssertException($"Expected the text to begin with:\n  {expected}\nThe whole text:\n  {actual ?? "(null)"}");
    }
}
