using System.Text.Json;

namespace Vestra.Session;

/// <summary>
/// Writes a command string as a host sends it to a command component: the command name, whether the host
/// waits for a completion notice, and the positional parameters as text (what the module's command record reads).
/// </summary>
public static class ModuleCommand
{
    public static string Json(string command, bool wait = true, params string[] parameters)
    {
        ArgumentNullException.ThrowIfNull(command);
        ArgumentNullException.ThrowIfNull(parameters);
        return JsonSerializer.Serialize(new { command, wait, paramList = parameters });
    }
}
