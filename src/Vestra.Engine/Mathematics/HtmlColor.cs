using System.Globalization;
using System.Numerics;

namespace Vestra.Engine.Mathematics;

/// <summary>
/// Reads HTML colour notation: "#" followed by 3, 4, 6 or 8 hexadecimal digits (RGB, RGBA, RRGGBB,
/// RRGGBBAA; a short digit stands for itself twice, so "#f80" is "#ff8800"), or one of the common
/// colour names below in any letter case. Alpha is 1 when not given. White space around the value is
/// ignored (hosts pad the strings they build); inside it, it makes the text invalid.
/// </summary>
public static class HtmlColor
{
    private static readonly Dictionary<string, uint> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = 0x000000, ["silver"] = 0xC0C0C0, ["gray"] = 0x808080, ["grey"] = 0x808080,
        ["white"] = 0xFFFFFF, ["maroon"] = 0x800000, ["red"] = 0xFF0000, ["purple"] = 0x800080,
        ["fuchsia"] = 0xFF00FF, ["magenta"] = 0xFF00FF, ["green"] = 0x008000, ["lime"] = 0x00FF00,
        ["olive"] = 0x808000, ["yellow"] = 0xFFFF00, ["navy"] = 0x000080, ["blue"] = 0x0000FF,
        ["teal"] = 0x008080, ["aqua"] = 0x00FFFF, ["cyan"] = 0x00FFFF, ["orange"] = 0xFFA500,
        ["brown"] = 0xA52A2A, ["darkblue"] = 0x00008B, ["lightblue"] = 0xADD8E6, ["pink"] = 0xFFC0CB,
        ["gold"] = 0xFFD700, ["beige"] = 0xF5F5DC, ["ivory"] = 0xFFFFF0, ["darkgray"] = 0xA9A9A9,
        ["darkgrey"] = 0xA9A9A9, ["lightgray"] = 0xD3D3D3, ["lightgrey"] = 0xD3D3D3,
    };

    /// <summary>Parses <paramref name="text"/> into red, green, blue, alpha in 0..1; false when it is not HTML colour notation.</summary>
    public static bool TryParse(string? text, out Vector4 rgba)
    {
        rgba = default;
        if (text == null) return false;
        var value = text.AsSpan().Trim();
        if (value.IsEmpty) return false;
        if (value[0] != '#')
        {
            if (!Names.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(value, out uint rgb)) return false;
            rgba = new Vector4(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);
            return true;
        }

        var digits = value[1..];
        foreach (char c in digits)
            if (!char.IsAsciiHexDigit(c)) return false;

        Span<int> channel = stackalloc int[] { 0, 0, 0, 255 };
        switch (digits.Length)
        {
            case 3:
            case 4:
                for (int i = 0; i < digits.Length; i++) channel[i] = Hex(digits[i]) * 17;
                break;
            case 6:
            case 8:
                for (int i = 0; i < digits.Length / 2; i++)
                    channel[i] = int.Parse(digits.Slice(i * 2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
                break;
            default:
                return false;
        }
        rgba = new Vector4(channel[0] / 255f, channel[1] / 255f, channel[2] / 255f, channel[3] / 255f);
        return true;
    }

    private static int Hex(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;
}
