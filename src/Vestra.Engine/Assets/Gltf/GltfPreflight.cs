using System.Buffers.Binary;
using System.Text.Json;
using Vestra.Engine.Serialization;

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

    /// <summary>A 1 × 1 white PNG, standing in for a picture in a format no reader knows.</summary>
    private static readonly byte[] WhitePixel = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8/5+hHgAHggJ/PchI7wAAAABJRU5ErkJggg==");

    /// <summary>
    /// The bytes of every file the model refers to by a relative URI (unescaped URI → bytes). Throws the
    /// loader's error for an unsupported compression, for missing files (naming all of them) and for a buffer
    /// in use that lies elsewhere than beside the model (it is never fetched). A picture file in a format no
    /// reader knows is left out with a note (its textures draw white).
    /// </summary>
    public static Dictionary<string, byte[]> ReadSatellites(byte[] bytes, string file, Func<string, byte[]?>? readRelative, ICollection<string>? notes = null)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        using var json = TryParseJson(bytes);
        if (json == null || json.RootElement.ValueKind != JsonValueKind.Object) return files;
        var root = json.RootElement;
        if (JsonText.FindInvalidString(root) is { } notText)
            throw new AssetException($"glTF '{file}' cannot be read: its JSON holds a string that is not text (not UTF-8, or half a character) at {notText}.");
        if (JsonText.FindRepeatedName(root) is { } repeated)
            throw new AssetException($"glTF '{file}' cannot be read: its JSON gives {repeated} twice in one object.");

        foreach (string extension in Strings(root, "extensionsRequired"))
            if (UnsupportedCompressions.TryGetValue(extension, out string? reason))
                throw new AssetException($"glTF '{file}' cannot be read: {reason}.");

        var used = UsedBuffers(root);
        int index = 0;
        foreach (string uri in Uris(root, "buffers", keepAbsolute: true))
        {
            int buffer = index++;
            if (!IsAbsolute(uri) || !used.Contains(buffer)) continue;
            throw new AssetException($"glTF '{file}' cannot be read: buffer {buffer} is at '{uri}', which is not a file beside the model; a model's data must be inside it or in files next to it.");
        }

        var images = Uris(root, "images").ToHashSet(StringComparer.Ordinal);
        var missing = new List<string>();
        foreach (string uri in Uris(root, "buffers").Concat(Uris(root, "images")).Distinct(StringComparer.Ordinal))
        {
            string name = Uri.UnescapeDataString(uri);
            if (files.ContainsKey(name) || missing.Contains(name)) continue;
            if (readRelative?.Invoke(name) is not { } found)
            {
                missing.Add(name);
                continue;
            }
            if (images.Contains(uri) && !KnownPicture(found))
            {
                notes?.Add($"glTF '{file}': the picture '{name}' is in a format no reader knows; it was left out and its textures draw white.");
                found = WhitePixel;
            }
            files[name] = found;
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

    /// <summary>PNG, JPEG, WebP, DDS or KTX2 by its first bytes.</summary>
    private static bool KnownPicture(ReadOnlySpan<byte> b) =>
        b.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G']) || b.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF])
        || (b.Length >= 12 && b.StartsWith("RIFF"u8) && b[8..12].SequenceEqual("WEBP"u8))
        || b.StartsWith("DDS "u8) || b.StartsWith((ReadOnlySpan<byte>)[0xAB, (byte)'K', (byte)'T', (byte)'X', (byte)' ', (byte)'2', (byte)'0']);

    /// <summary>A URI with a scheme of its own ("http://…"): nothing beside the model.</summary>
    public static bool IsAbsolute(string uri) => uri.Contains("://", StringComparison.Ordinal) && Uri.TryCreate(uri, UriKind.Absolute, out _);

    /// <summary>The buffers some buffer view reads.</summary>
    public static HashSet<int> UsedBuffers(JsonElement root)
    {
        var used = new HashSet<int>();
        if (!root.TryGetProperty("bufferViews", out var views) || views.ValueKind != JsonValueKind.Array) return used;
        foreach (var view in views.EnumerateArray())
            if (view.ValueKind == JsonValueKind.Object && view.TryGetProperty("buffer", out var b) && b.ValueKind == JsonValueKind.Number && b.TryGetDouble(out double d))
                used.Add((int)Math.Clamp(d, -1, int.MaxValue));
        return used;
    }

    /// <summary>
    /// The relative URIs of a list of buffers or images; embedded data and buffers of the ".glb" itself have none.
    /// With <paramref name="keepAbsolute"/>, one entry per item that has a URI, absolute ones too.
    /// </summary>
    private static IEnumerable<string> Uris(JsonElement root, string list, bool keepAbsolute = false)
    {
        if (!root.TryGetProperty(list, out var items) || items.ValueKind != JsonValueKind.Array) yield break;
        foreach (var item in items.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty("uri", out var uri) || uri.ValueKind != JsonValueKind.String) continue;
            string value = uri.GetString()!;
            if (keepAbsolute) yield return value;
            else if (value.Length > 0 && !value.StartsWith("data:", StringComparison.OrdinalIgnoreCase) && !IsAbsolute(value)) yield return value;
        }
    }
}
