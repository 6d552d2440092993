using System.Buffers;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Vestra.Engine.Serialization;

/// <summary>
/// Fills the public instance fields of an object from a JSON object, matching keys to field names
/// exactly (letter case significant). Unknown keys are skipped, an absent key or a JSON null leaves
/// the field at the value it already has. Field types: string, bool, the integer and floating-point
/// types, enums (by member name or number) and lists or arrays of those.
/// </summary>
/// <remarks>
/// Fields are written as they are read, so when the text breaks part way the target keeps what came
/// before the fault; callers that must salvage a flag from a broken message rely on that. Elements
/// of a string list may also be JSON numbers or booleans, taken as their literal text, because
/// senders often write numeric parameters unquoted.
/// </remarks>
public static class JsonFieldReader
{
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
        MaxDepth = 32,
    };

    public static T Read<T>(string json) where T : new()
    {
        var target = new T();
        ReadInto(json, target);
        return target;
    }

    /// <summary>
    /// Fills <paramref name="target"/>; throws <see cref="JsonException"/>, and nothing else, for text that is
    /// not one JSON object of the expected shape, including text that is not text (an unpaired surrogate,
    /// written as is or as an escape such as "\ud800").
    /// </summary>
    public static void ReadInto(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(target);
        int bad = FirstUnpairedSurrogate(json);
        if (bad >= 0)
        {
            // The fields before the fault are still read, as for any text that breaks part way.
            try { ReadInto(json[..bad], target); }
            catch (JsonException) { }
            throw new JsonException($"The text holds an unpaired surrogate at character {bad}.");
        }
        try
        {
            ReadObject(Encoding.UTF8.GetBytes(json), target);
        }
        catch (InvalidOperationException e)
        {
            // What the reader throws when a string escape names half a character.
            throw new JsonException("A string holds an unpaired surrogate escape.", e);
        }
    }

    private static int FirstUnpairedSurrogate(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(text[i])) return i;
        }
        return -1;
    }

    private static void ReadObject(byte[] utf8, object target)
    {
        var reader = new Utf8JsonReader(utf8, Options);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException("The text is not a JSON object.");

        var type = target.GetType();
        while (true)
        {
            if (!reader.Read()) throw new JsonException("The JSON object is not closed.");
            if (reader.TokenType == JsonTokenType.EndObject) break;
            string key = reader.GetString()!;
            if (!reader.Read()) throw new JsonException($"The value of '{key}' is missing.");
            var field = type.GetField(key, BindingFlags.Public | BindingFlags.Instance);
            if (field == null || field.IsInitOnly)
            {
                reader.Skip();
                continue;
            }
            if (reader.TokenType == JsonTokenType.Null) continue;
            field.SetValue(target, ReadValue(ref reader, field.FieldType, key));
        }
        // Anything after the object (a second object, stray text) makes the message invalid.
        if (reader.Read()) throw new JsonException("Unexpected text after the JSON object.");
    }

    private static object? ReadValue(ref Utf8JsonReader reader, Type type, string key)
    {
        if (type == typeof(string))
        {
            if (reader.TokenType == JsonTokenType.String) return reader.GetString();
            throw Mismatch(key, "a string");
        }
        if (type == typeof(bool))
        {
            return reader.TokenType switch
            {
                JsonTokenType.True => true,
                JsonTokenType.False => false,
                _ => throw Mismatch(key, "true or false"),
            };
        }
        if (type.IsEnum)
        {
            if (reader.TokenType == JsonTokenType.String && Enum.TryParse(type, reader.GetString(), false, out var named) && Enum.IsDefined(type, named!))
                return named;
            if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out long raw))
                return Enum.ToObject(type, raw);
            throw Mismatch(key, "a member of " + type.Name);
        }
        if (IsNumber(type))
        {
            if (reader.TokenType != JsonTokenType.Number) throw Mismatch(key, "a number");
            return ReadNumber(TokenText(ref reader), type, key);
        }
        var element = ElementType(type);
        if (element != null)
        {
            if (reader.TokenType != JsonTokenType.StartArray) throw Mismatch(key, "a list");
            var items = new List<object?>();
            while (true)
            {
                if (!reader.Read()) throw new JsonException($"The list '{key}' is not closed.");
                if (reader.TokenType == JsonTokenType.EndArray) break;
                if (element == typeof(string) && reader.TokenType is JsonTokenType.Number or JsonTokenType.True or JsonTokenType.False)
                {
                    items.Add(TokenText(ref reader));
                    continue;
                }
                items.Add(reader.TokenType == JsonTokenType.Null ? null : ReadValue(ref reader, element, key));
            }
            if (type.IsArray)
            {
                var array = Array.CreateInstance(element, items.Count);
                for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
                return array;
            }
            var list = (System.Collections.IList)Activator.CreateInstance(type)!;
            foreach (var item in items) list.Add(item);
            return list;
        }
        throw new JsonException($"The field '{key}' has a type that cannot be read: {type.Name}.");
    }

    /// <summary>The token's own text read with the invariant culture; a fraction for an integer field or an overflow is a fault, never a rounding or a wrap.</summary>
    private static object ReadNumber(string text, Type type, string key)
    {
        try
        {
            if (IsInteger(type))
            {
                if (type == typeof(ulong)) return ulong.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture);
                long whole = long.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
                return Convert.ChangeType(whole, type, CultureInfo.InvariantCulture);
            }
            if (type == typeof(decimal)) return decimal.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
            double value = double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
            if (type == typeof(float))
            {
                float single = (float)value;
                if (float.IsInfinity(single)) throw new OverflowException();
                return single;
            }
            if (double.IsInfinity(value)) throw new OverflowException();
            return value;
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw new JsonException($"The value of '{key}' is not a number of the field's range.", e);
        }
    }

    private static string TokenText(ref Utf8JsonReader reader) =>
        Encoding.UTF8.GetString(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan);

    private static JsonException Mismatch(string key, string expected) => new($"The value of '{key}' must be {expected}.");

    private static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) ||
        t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    private static bool IsNumber(Type t) => IsInteger(t) || t == typeof(float) || t == typeof(double) || t == typeof(decimal);

    private static Type? ElementType(Type t)
    {
        if (t.IsArray) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }
}
