using System.Text.Json;
using System.Text.Json.Nodes;
using Vestra.Device.Java;
using Vestra.Engine.Serialization;

namespace Vestra.App.HostLink;

/// <summary>
/// The lines of the host link. A host sends
/// <c>{"object": "VestraEyewearCommand", "method": "NativeCommand", "message": "&lt;command JSON&gt;"}</c>;
/// the link answers with notices <c>{"method": "FireOnLoadedEvent", "args": [1003]}</c> (byte arrays as
/// base64 text) and, for a line it cannot run, <c>{"error": "..."}</c>. Over TCP the first line is
/// <c>{"token": "..."}</c>. A message may carry an <c>"id"</c> (a string or a number): the error line about
/// it, and the completion notices of its command ("FireOnErrorEvent", "notifyFromOrvik") sent to the client
/// that asked, carry the same <c>"id"</c>.
/// </summary>
public static class HostLinkLines
{
    public const string DeliverMethod = "NativeCommand";

    /// <summary>A command for a scene object, read from one line.</summary>
    public readonly record struct Delivery(string ObjectName, string Message, JsonNode? Id = null);

    /// <summary>
    /// Reads a delivery line; false with the reason in <paramref name="error"/> when it is not one. The
    /// delivery's id is read even then, when the line is an object that has a usable one.
    /// </summary>
    public static bool TryReadDelivery(string line, out Delivery delivery, out string error)
    {
        delivery = default;
        if (!TryParseObject(line, out var json, out error)) return false;
        JsonNode? id = null;
        if (json.TryGetPropertyValue("id", out var given) && given != null)
        {
            if (given is not JsonValue value || value.GetValueKind() is not (JsonValueKind.String or JsonValueKind.Number))
            {
                error = "\"id\" must be a string or a number";
                return false;
            }
            id = given.DeepClone();
        }
        delivery = new Delivery(string.Empty, string.Empty, id);
        string? target = Text(json, "object"), method = Text(json, "method"), message = Text(json, "message");
        if (target == null || method == null || message == null)
        {
            error = "a message needs the text fields \"object\", \"method\" and \"message\"";
            return false;
        }
        if (method != DeliverMethod)
        {
            error = $"unknown method \"{method}\"; the only method is \"{DeliverMethod}\"";
            return false;
        }
        delivery = new Delivery(target, message, id);
        return true;
    }

    /// <summary>Reads the token line a TCP client starts with; null when the line is not one.</summary>
    public static string? ReadToken(string line) =>
        TryParseObject(line, out var json, out _) ? Text(json, "token") : null;

    public static string TokenLine(string token) => new JsonObject { ["token"] = token }.ToJsonString();

    public static string DeliveryLine(string objectName, string message, JsonNode? id = null)
    {
        var line = new JsonObject { ["object"] = objectName, ["method"] = DeliverMethod, ["message"] = message };
        if (id != null) line["id"] = id.DeepClone();
        return line.ToJsonString();
    }

    /// <summary>An error line, its quotes written as \" rather than \u0022 so a person can read it, with the id of the message it answers when given.</summary>
    public static string ErrorLine(string error, JsonNode? id = null)
    {
        var line = new JsonObject { ["error"] = error };
        if (id != null) line["id"] = id.DeepClone();
        return line.ToJsonString(Readable);
    }

    private static readonly JsonSerializerOptions Readable = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Whether a notice is one of the two calls that complete a command.</summary>
    public static bool IsCompletion(HostNotice notice) => notice.Method is "FireOnErrorEvent" or "notifyFromOrvik";

    /// <summary>
    /// One notice of the host's controller class as a line: its method, its arguments and, when given, the id
    /// of the message that caused it. The line is made in one piece, a byte array's base64 written straight
    /// into it (a capture is most of the line, and base64 needs no escaping).
    /// </summary>
    public static string NoticeLine(HostNotice notice, JsonNode? id = null)
    {
        ArgumentNullException.ThrowIfNull(notice);
        var parts = new string?[notice.Arguments.Count];
        int length = 0;
        for (int i = 0; i < parts.Length; i++)
        {
            var argument = notice.Arguments[i];
            parts[i] = argument switch
            {
                null => "null",
                byte[] => null,
                bool flag => flag ? "true" : "false",
                int number => JsonValue.Create(number).ToJsonString(),
                _ => argument.ToString() is { } text ? JsonValue.Create(text).ToJsonString() : "null",
            };
            length += (parts[i]?.Length ?? (((byte[])argument!).Length + 2) / 3 * 4 + 2) + 1;
        }
        string head = "{\"method\":" + JsonValue.Create(notice.Method).ToJsonString() + ",\"args\":[";
        string tail = "]" + (id != null ? ",\"id\":" + id.ToJsonString() : "") + "}";
        length += head.Length + tail.Length - (parts.Length > 0 ? 1 : 0);
        return string.Create(length, (notice.Arguments, parts, head, tail), static (line, state) =>
        {
            var (arguments, parts, head, tail) = state;
            head.CopyTo(line);
            int at = head.Length;
            for (int i = 0; i < parts.Length; i++)
            {
                if (i > 0) line[at++] = ',';
                if (parts[i] is { } text)
                {
                    text.CopyTo(line[at..]);
                    at += text.Length;
                    continue;
                }
                line[at++] = '"';
                Convert.TryToBase64Chars((byte[])arguments[i]!, line[at..], out int written);
                at += written;
                line[at++] = '"';
            }
            tail.CopyTo(line[at..]);
        });
    }

    private static bool TryParseObject(string line, out JsonObject json, out string error)
    {
        json = null!;
        try
        {
            // A string escape that is half a character (an unpaired surrogate) is not text.
            using (var document = JsonDocument.Parse(line))
            {
                if (JsonText.FindInvalidString(document.RootElement) is { } notText)
                {
                    error = $"not text: {notText} holds an unpaired surrogate escape";
                    return false;
                }
                if (JsonText.FindRepeatedName(document.RootElement) is { } repeated)
                {
                    error = $"{repeated} is given twice in one object";
                    return false;
                }
            }
            if (JsonNode.Parse(line) is JsonObject parsed)
            {
                json = parsed;
                error = string.Empty;
                return true;
            }
            error = "a message must be one JSON object";
        }
        catch (JsonException e)
        {
            error = "not JSON: " + e.Message;
        }
        return false;
    }

    private static string? Text(JsonObject json, string field) =>
        json[field] is JsonValue value && value.TryGetValue(out string? text) ? text : null;
}
