using System.Reflection;
using System.Text.Json.Nodes;

namespace Vestra.Bench.Headless;

/// <summary>What a host app writes to `vestra host`, one JSON object a line, and where the executable was built.</summary>
internal static class HostLines
{
    /// <summary>The vestra executable built beside the bench (the project builds it first).</summary>
    public static string Executable =>
        typeof(HostLines).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "VestraExecutable")?.Value
        ?? throw new InvalidOperationException("The bench was built without the vestra executable's path.");

    /// <summary>A TCP client's first line: {"token": "..."}.</summary>
    public static string Token(string token) => new JsonObject { ["token"] = token }.ToJsonString();

    /// <summary>A command string for a scene object's command component, with an optional id the answer echoes.</summary>
    public static string Delivery(string objectName, string message, JsonNode? id = null)
    {
        var line = new JsonObject { ["object"] = objectName, ["method"] = "NativeCommand", ["message"] = message };
        if (id != null) line["id"] = id.DeepClone();
        return line.ToJsonString();
    }
}
