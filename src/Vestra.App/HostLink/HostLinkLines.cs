using System.Text.Json;
using System.Text.Json.Nodes;
using Vestra.Device.Java;

namespace Vestra.App.HostLink;

/// <summary>
/// The lines of the host link. A host sends
/// <c>{"object": "VestraEyewearCommand", "method": "NativeCommand", "message": "&lt;command JSON&gt;"}</c>;
/// the link answers with notices <c>{"method": "FireOnLoadedEvent", "args": [1003]}</c> (byte arrays as
/// base64 text) and, for a line it cannot run, <c>{"error": "..."}</c>. Over TCP the first line is
/// <c>{"token": "..."}</c>.
/// </summary>
public static class HostLinkLines
{
    public const string DeliverMethod = "NativeCommand";

    /// <summary>A command for a scene object, read from one line.</summary>
    public readonly record struct Delivery(string ObjectName, string Message);

    /// <summary>Reads a delivery line; false with the reason in <paramref name="error"/> when it is not one.</summary>
    public static bool TryReadDelivery(string line, out Delivery delivery, out string error)
    {
        delivery = default;
        if (!TryParseObject(line, out var json, out error)) return false;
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
        delivery = new Delivery(target, message);
        return true;
    }

    /// <summary>Reads the token line a TCP client starts with; null when the line is not one.</summary>
    public static string? ReadToken(string line) =>
        TryParseObject(line, out var json, out _) ? Text(json, "token") : null;

    public static string TokenLine(string token) => new JsonObject { ["token"] = token }.ToJsonString();

    public static string DeliveryLine(string objectName, string message) =>
        new JsonObject { ["object"] = objectName, ["method"] = DeliverMethod, ["message"] = message }.ToJsonString();

    /// <summary>An error line, its quotes written as \" rather than \u0022 so a person can read it.</summary>
    public static string ErrorLine(string error) => new JsonObject { ["error"] = error }.ToJsonString(Readable);

    private static readonly JsonSerializerOptions Readable = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>One notice of the host's controller class as a line: its method and its arguments.</summary>
    public static string NoticeLine(HostNotice notice)
    {
        ArgumentNullException.ThrowIfNull(notice);
        var args = new JsonArray();
        foreach (var argument in notice.Arguments)
        {
            args.Add(argument switch
            {
                null => null,
                byte[] bytes => JsonValue.Create(Convert.ToBase64String(bytes)),
                bool flag => JsonValue.Create(flag),
                int number => JsonValue.Create(number),
                _ => JsonValue.Create(argument.ToString()),
            });
        }
        return new JsonObject { ["method"] = notice.Method, ["args"] = args }.ToJsonString();
    }

    private static bool TryParseObject(string line, out JsonObject json, out string error)
    {
        json = null!;
        try
        {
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
