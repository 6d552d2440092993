using System.Buffers.Binary;
using System.Text.Json;

namespace Vestra.Engine.Assets.Gltf;

/// <summary>
/// Looks at a model's JSON before SharpGLTF reads it, for what an author can act on that SharpGLTF would
/// report obscurely: a compression the loader cannot decode ("seems to be malformed", although the file
/// is valid), and the files a ".gltf" refers to, all of which are read here so that every missing one is
/// named at once rather than only the first. A JSON that does not parse is left for SharpGLTF to report.
/// </summary>
internal static class GltfPreflight
{
    private const uint GlbMagic = 0x46546C67; // "glTF"
    private const uint JsonChunk = 0x4E4F534A; // "JSON"

    /// <summary>Required extensions the loader cannot read, with what the author can do about them.</summary>
    private static readonly Dictionary<string, string> UnsupportedCompressions = new(StringComparer.Ordinal)
    {
        ["KHR_draco_mesh_compression"] = "Draco mesh compression (KHR_draco_mesh_compression) is not supported; export the model without mesh compression",
        ["EXT_meshopt_compression"] = "meshopt compression (EXT_meshopt_compression) is not supported; export the model without it",
    };

    /// <summary>
    /// The bytes of every file the model refers to by a relative URI (unescaped URI → bytes). Throws the
    /// loader's error for an unsupported compression or for missing files, naming all of them.
    /// </summary>
    public static Dictionary<string, byte[]> ReadSatellites(byte[] bytes, string file, Func<string, byte[]?>? readRelative)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        using var json = TryParseJson(bytes);
        if (json == null || json.RootElement.ValueKind != JsonValueKind.Object) return files;
        var root = json.RootElement;

        foreach (string extension in Strings(root, "extensionsRequired"))
            if (UnsupportedCompressions.TryGetValue(extension, out string? reason))
                throw new AssetException($"glTF '{file}' cannot be read: {reason}.");

        var missing = new List<string>();
        foreach (string uri in Uris(root, "buffers").Concat(Uris(root, "images")).Distinct(StringComparer.Ordinal))
        {
            string name = Uri.UnescapeDataString(uri);
            if (files.ContainsKey(name) || missing.Contains(name)) continue;
            if (readRelative?.Invoke(name) is { } found) files[name] = found;
            else missing.Add(name);
        }
        if (missing.Count == 1) throw new AssetException($"glTF '{file}' cannot be read: the file '{missing[0]}' it refers to is missing.");
        if (missing.Count > 1)
            throw new AssetException($"glTF '{file}' cannot be read: the files {string.Join(", ", missing.Select(m => "'" + m + "'"))} it refers to are missing.");
        return files;
    }

    /// <summary>The JSON of a ".gltf" text or of a ".glb"'s first chunk; null when it is neither.</summary>
    private static JsonDocument? TryParseJson(byte[] bytes)
    {
        ReadOnlyMemory<byte> text = bytes;
        if (bytes.Length >= 20 && BinaryPrimitives.ReadUInt32LittleEndian(bytes) == GlbMagic)
        {
            uint length = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(12));
            if (BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(16)) != JsonChunk || length > bytes.Length - 20) return null;
            text = bytes.AsMemory(20, (int)length);
        }
        if (text.Span.StartsWith("\uFEFF"u8)) text = text[3..];
        try
        {
            return JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 128 });
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static IEnumerable<string> Strings(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var list) || list.ValueKind != JsonValueKind.Array) yield break;
        foreach (var item in list.EnumerateArray())
            if (item.ValueKind == JsonValueKind.String) yield return item.GetString()!;
    }

    /// <summary>The relative URIs of a list of buffers or images; embedded data and buffers of the ".glb" itself have none.</summary>
    private static IEnumerable<string> Uris(JsonElement root, string list)
    {
        if (!root.TryGetProperty(list, out var items) || items.ValueKind != JsonValueKind.Array) yield break;
        foreach (var item in items.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty("uri", out var uri) || uri.ValueKind != JsonValueKind.String) continue;
            string value = uri.GetString()!;
            if (value.Length > 0 && !value.StartsWith("data:", StringComparison.OrdinalIgnoreCase)) yield return value;
        }
    }
}
