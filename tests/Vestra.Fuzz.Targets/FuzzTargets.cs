/*
 * Holds the table that ties a target's command-line name to the method that runs it. The fuzzer's
 * entry point prints the table for its list command and resolves a name through Find before
 * replaying files or starting a fuzzing run.
 */
namespace Vestra.Fuzz.Targets;

/// <summary>Every fuzz target by name; seeds lie in tests/Vestra.Fuzz/Seeds/&lt;name&gt;/, crash inputs kept as regressions in tests/Vestra.Fuzz/Regressions/&lt;name&gt;/.</summary>
public static class FuzzTargets
{
    /// <summary>
    /// The list command prints these in this order. A new target needs a row here before Find can
    /// reach it.
    /// </summary>
    public static IReadOnlyList<FuzzTarget> All { get; } =
    [
        new("command", "command strings through the reader and the dispatcher of a command component", CommandTarget.Run),
        new("catalog", "content catalog bytes, as read from a local folder and from a server", CatalogTarget.Run),
        new("template", "template (.prefab/.scene) bytes", TemplateTarget.Run),
        new("record", "native tracking result records of every kind, to module form and back", RecordTarget.Run),
        new("colour", "colour strings of \"setProduct\"", ColourTarget.Run),
        new("gltf", "\".glb\" and \".gltf\" model bytes, with a buffer file beside them", GltfTarget.Run),
        new("bundle", "zip bundle bytes: the directory and every entry inflated under a limit", BundleTarget.Run),
        new("hostline", "a host link client's byte stream: the line reader and the message reader", HostLineTarget.Run),
    ];

    /// <summary>
    /// Matching is exact and case-sensitive, so "Ring" or "Record" is refused with the known names
    /// in the message.
    /// </summary>
    public static FuzzTarget Find(string name) =>
        All.FirstOrDefault(t => t.Name == name)
        ?? throw new ArgumentException($"No fuzz target '{name}'; there are: {string.Join(", ", All.Select(t => t.Name))}.");
}
