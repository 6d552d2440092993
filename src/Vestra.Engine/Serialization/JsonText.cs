using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Vestra.Engine.Serialization;

/// <summary>
/// Checks of JSON text that comes from outside (catalogs, templates): its bytes must be UTF-8, and its
/// strings must be text. An escape such as "\ud800" is valid JSON syntax but names half a character,
/// which the JSON readers only notice, with an exception of their own, when the string is taken.
/// </summary>
public static class JsonText
{
    private static readonly byte[] ByteOrderMark = [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// Decodes UTF-8, dropping one leading byte-order mark (editors often write one). False, with the
    /// offset (in the bytes given) of the first byte that is not part of a UTF-8 character, when the bytes are not UTF-8.
    /// </summary>
    public static bool TryDecodeUtf8(ReadOnlySpan<byte> bytes, out string text, out int badOffset)
    {
        int skipped = bytes.StartsWith(ByteOrderMark) ? ByteOrderMark.Length : 0;
        bytes = bytes[skipped..];
        text = string.Empty;
        char[] chars = ArrayPool<char>.Shared.Rent(Math.Max(1, bytes.Length));
        try
        {
            var status = Utf8.ToUtf16(bytes, chars, out int read, out int written, replaceInvalidSequences: false);
            if (status != OperationStatus.Done)
            {
                badOffset = skipped + read;
                return false;
            }
            badOffset = -1;
            text = new string(chars, 0, written);
            return true;
        }
        finally
        {
            ArrayPool<char>.Shared.Return(chars);
        }
    }

    /// <summary>Where in <paramref name="element"/> ("assets[2].key") the first string or property name is not text, or null when all are.</summary>
    public static string? FindInvalidString(JsonElement element) => Find(element, "$");

    /// <summary>Where in <paramref name="element"/> ("$.nodes[0].name") an object first gives a property it has already given, or null when none does.</summary>
    public static string? FindRepeatedName(JsonElement element) => FindRepeated(element, "$");

    private static string? FindRepeated(JsonElement element, string path)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Array:
            {
                int i = 0;
                foreach (var item in element.EnumerateArray())
                    if (FindRepeated(item, $"{path}[{i++}]") is { } repeated) return repeated;
                return null;
            }
            case JsonValueKind.Object:
            {
                var names = new HashSet<string>(StringComparer.Ordinal);
                foreach (var property in element.EnumerateObject())
                {
                    if (!names.Add(property.Name)) return path + "." + property.Name;
                    if (FindRepeated(property.Value, path + "." + property.Name) is { } repeated) return repeated;
                }
                return null;
            }
            default:
                return null;
        }
    }

    private static string? Find(JsonElement element, string path)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                return IsText(element) ? null : path;
            case JsonValueKind.Array:
            {
                int i = 0;
                foreach (var item in element.EnumerateArray())
                    if (Find(item, $"{path}[{i++}]") is { } bad) return bad;
                return null;
            }
            case JsonValueKind.Object:
            {
                int i = 0;
                foreach (var property in element.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = property.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        return $"{path}: the name of property {i}";
                    }
                    i++;
                    if (Find(property.Value, path + "." + name) is { } bad) return bad;
                }
                return null;
            }
            default:
                return null;
        }
    }

    private static bool IsText(JsonElement element)
    {
        try
        {
            element.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>The strict UTF-8 encoding: unpaired surrogates in a string are a fault, never a silent "?" or U+FFFD.</summary>
    public static readonly Encoding StrictUtf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
}
