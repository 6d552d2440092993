namespace karvane.vestra;

/// <summary>
/// One command from the host, read from its JSON string by field name (see <see cref="Read"/>).
/// </summary>
public class KXNativeCommand
{
    /// <summary>Accepted and never used.</summary>
    public string product = string.Empty;

    /// <summary>The command name.</summary>
    public string command = string.Empty;

    /// <summary>When true the host receives a completion notice with the result code.</summary>
    public bool wait;

    /// <summary>Positional parameters, each as text; the command parses them.</summary>
    public List<string?> paramList = new();

    /// <summary>
    /// Reads a command string. Keys match field names exactly; unknown keys are ignored and an absent
    /// key or a JSON null keeps the initial value. Unquoted numbers and booleans in "paramList" are
    /// taken as their text.
    /// </summary>
    /// <exception cref="System.Text.Json.JsonException">The text is not one JSON object of this shape.</exception>
    public static KXNativeCommand FromJson(string json)
    {
        var record = new KXNativeCommand();
        Vestra.Engine.Serialization.JsonFieldReader.ReadInto(json, record);
        return record;
    }

    /// <summary>
    /// Like <see cref="FromJson"/> but never throws. On failure <paramref name="record"/> keeps the
    /// fields read before the fault, so the caller can still tell whether the sender waits for an answer.
    /// </summary>
    internal static bool TryRead(string? json, out KXNativeCommand record, out string error)
    {
        record = new KXNativeCommand();
        error = string.Empty;
        if (json == null)
        {
            error = "The command string is missing.";
            return false;
        }
        try
        {
            Vestra.Engine.Serialization.JsonFieldReader.ReadInto(json, record);
            return true;
        }
        catch (System.Text.Json.JsonException e)
        {
            error = e.Message;
            return false;
        }
    }
}
