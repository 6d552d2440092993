using System.Globalization;

namespace karvane.vestra;

/// <summary>
/// Parse rules of command parameters. Every failure is a <see cref="FormatException"/>, which the
/// dispatcher reports as <see cref="KXVestraExceptionCode.Unknown"/>.
/// </summary>
/// <remarks>
/// Numbers are read with the invariant culture (full stop as decimal separator, no group
/// separators) whatever the device locale: hosts build these strings in code, not from what a user
/// typed, so a locale-dependent reading would make "1.5" mean fifteen on half the phones.
/// </remarks>
internal static class KXCommandParameters
{
    /// <summary>Parameter <paramref name="index"/>; a missing one is a failure.</summary>
    public static string Required(IReadOnlyList<string?> list, int index, string command)
    {
        if (list.Count <= index || list[index] == null)
            throw new FormatException($"The command \"{command}\" needs parameter {index}.");
        return list[index]!;
    }

    /// <summary>The text true or false in any letter case, surrounding white space ignored.</summary>
    public static bool ParseBoolean(string? text)
    {
        if (TryParseBoolean(text, out bool value)) return value;
        throw new FormatException($"\"{text}\" is not a boolean (true or false).");
    }

    public static bool TryParseBoolean(string? text, out bool value)
    {
        value = false;
        if (text == null) return false;
        var trimmed = text.AsSpan().Trim();
        if (trimmed.Equals("true", StringComparison.OrdinalIgnoreCase)) { value = true; return true; }
        return trimmed.Equals("false", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>A finite decimal floating-point number, invariant culture.</summary>
    public static float ParseNumber(string? text)
    {
        if (text != null
            && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value)
            && float.IsFinite(value))
            return value;
        throw new FormatException($"\"{text}\" is not a number.");
    }

    /// <summary>An optional sign and decimal digits within the 32-bit range, surrounding white space ignored.</summary>
    public static bool TryParseInteger(string? text, out int value)
    {
        value = 0;
        return text != null && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }
}
