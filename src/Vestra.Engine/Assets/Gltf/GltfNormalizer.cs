using System.Buffers.Binary;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vestra.Engine.Assets.Gltf;

/// <summary>
/// Rewrites, before SharpGLTF reads it, what the glTF format allows but SharpGLTF refuses, so that every
/// file the glTF Validator accepts and the engine can draw loads:
/// <list type="bullet">
/// <item>a whole number written as a float ("1.0", "1e0") where the format wants an integer;</item>
/// <item>a buffer without data (no "uri" in a ".gltf", or past the first in a ".glb", or a "uri" elsewhere
/// than beside the model that no buffer view reads): a placeholder whose contents the application provides,
/// read as zeros;</item>
/// <item>skins: the engine draws skinned meshes in their bind pose, so skins are set aside and their meshes read;</item>
/// <item>a material with several extensions side by side: the one the engine reads is kept ("KHR_materials_unlit"
/// over all, "KHR_materials_pbrSpecularGlossiness" over the rest), as a viewer picks the one it knows.</item>
/// </list>
/// A JSON that does not parse is left as it is, for the reader to report.
/// </summary>
internal static class GltfNormalizer
{
    private const uint GlbMagic = 0x46546C67; // "glTF"
    private const uint JsonChunk = 0x4E4F534A; // "JSON"

    /// <summary>Most bytes of placeholder buffers one model may have (they are made as zeros).</summary>
    public const long MaxPlaceholderBytes = 64L << 20;

    /// <summary>The bytes to read: <paramref name="bytes"/> itself when nothing needs rewriting.</summary>
    public static byte[] Normalize(byte[] bytes, string file)
    {
        bool glb = bytes.Length >= 20 && BinaryPrimitives.ReadUInt32LittleEndian(bytes) == GlbMagic;
        int jsonStart = 0, jsonLength = bytes.Length;
        if (glb)
        {
            uint length = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(12));
            if (BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(16)) != JsonChunk || length > bytes.Length - 20) return bytes;
            (jsonStart, jsonLength) = (20, (int)length);
        }
        JsonObject root;
        try
        {
            var span = bytes.AsSpan(jsonStart, jsonLength);
            if (span.StartsWith("\uFEFF"u8)) span = span[3..];
            if (JsonNode.Parse(span, documentOptions: new JsonDocumentOptions { MaxDepth = 128 }) is not JsonObject parsed) return bytes;
            root = parsed;
        }
        catch (JsonException)
        {
            return bytes;
        }

        bool changed = WholeNumbers(root);
        changed |= Placeholders(root, glb, file);
        changed |= SetSkinsAside(root);
        changed |= OneMaterialExtension(root);
        if (!changed) return bytes;

        byte[] json = Encoding.UTF8.GetBytes(root.ToJsonString());
        if (!glb) return json;
        // The same container with the rewritten JSON chunk (padded with spaces to four bytes) and the rest as it was.
        int padded = (json.Length + 3) & ~3;
        int rest = bytes.Length - (20 + jsonLength);
        var glbBytes = new byte[20 + padded + rest];
        bytes.AsSpan(0, 12).CopyTo(glbBytes);
        BinaryPrimitives.WriteUInt32LittleEndian(glbBytes.AsSpan(8), (uint)glbBytes.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(glbBytes.AsSpan(12), (uint)padded);
        BinaryPrimitives.WriteUInt32LittleEndian(glbBytes.AsSpan(16), JsonChunk);
        json.CopyTo(glbBytes, 20);
        glbBytes.AsSpan(20 + json.Length, padded - json.Length).Fill((byte)' ');
        bytes.AsSpan(20 + jsonLength, rest).CopyTo(glbBytes.AsSpan(20 + padded));
        return glbBytes;
    }

    /// <summary>Every number written with a fraction or an exponent whose value is whole becomes an integer.</summary>
    private static bool WholeNumbers(JsonNode? node)
    {
        bool changed = false;
        switch (node)
        {
            case JsonObject obj:
                foreach (var (key, value) in obj.ToList())
                {
                    if (AsWhole(value) is { } whole)
                    {
                        obj[key] = whole;
                        changed = true;
                    }
                    else changed |= WholeNumbers(value);
                }
                break;
            case JsonArray array:
                for (int i = 0; i < array.Count; i++)
                {
                    if (AsWhole(array[i]) is { } whole)
                    {
                        array[i] = whole;
                        changed = true;
                    }
                    else changed |= WholeNumbers(array[i]);
                }
                break;
        }
        return changed;
    }

    private static JsonValue? AsWhole(JsonNode? node)
    {
        if (node is not JsonValue value || value.GetValueKind() != JsonValueKind.Number) return null;
        string raw = node.ToJsonString();
        if (raw.IndexOfAny(['.', 'e', 'E']) < 0) return null;
        if (!value.TryGetValue(out double d) || d != Math.Floor(d) || Math.Abs(d) > 9007199254740992d) return null;
        return JsonValue.Create((long)d);
    }

    private static bool Placeholders(JsonObject root, bool glb, string file)
    {
        if (root["buffers"] is not JsonArray buffers) return false;
        bool changed = false;
        long total = 0;
        var used = BuffersInUse(root);
        for (int i = 0; i < buffers.Count; i++)
        {
            if (buffers[i] is not JsonObject buffer) continue;
            // A buffer elsewhere than beside the model that nothing reads is a placeholder too (the preflight refuses one in use).
            if (buffer["uri"] is JsonValue uri && uri.TryGetValue(out string? text) && !(GltfPreflight.IsAbsolute(text) && !used.Contains(i))) continue;
            if (buffer.ContainsKey("uri") && buffer["uri"] is not JsonValue) continue;
            // The first buffer of a ".glb" without a "uri" is the file's binary chunk.
            if (glb && i == 0) continue;
            if (buffer["byteLength"] is not JsonValue lengthValue || !lengthValue.TryGetValue(out long length) || length < 0) continue;
            total += length;
            if (total > MaxPlaceholderBytes)
                throw new AssetException($"glTF '{file}' cannot be read: its buffers without data (placeholders, buffer {i} and those before it) are more than {MaxPlaceholderBytes} bytes.");
            buffer["uri"] = "data:application/octet-stream;base64," + Convert.ToBase64String(new byte[length]);
            changed = true;
        }
        return changed;
    }

    private static HashSet<int> BuffersInUse(JsonObject root)
    {
        var used = new HashSet<int>();
        if (root["bufferViews"] is JsonArray views)
            foreach (var view in views)
                if (view is JsonObject v && v["buffer"] is JsonValue b && b.TryGetValue(out long index)) used.Add((int)Math.Clamp(index, -1, int.MaxValue));
        return used;
    }

    private static bool SetSkinsAside(JsonObject root)
    {
        bool changed = root.Remove("skins");
        if (root["nodes"] is JsonArray nodes)
            foreach (var node in nodes)
                if (node is JsonObject n) changed |= n.Remove("skin");
        return changed;
    }

    private static bool OneMaterialExtension(JsonObject root)
    {
        if (root["materials"] is not JsonArray materials) return false;
        bool changed = false;
        foreach (var material in materials)
        {
            if (material is not JsonObject m || m["extensions"] is not JsonObject extensions || extensions.Count < 2) continue;
            string? keep = extensions.ContainsKey("KHR_materials_unlit") ? "KHR_materials_unlit"
                : extensions.ContainsKey("KHR_materials_pbrSpecularGlossiness") ? "KHR_materials_pbrSpecularGlossiness"
                : null;
            if (keep == null) continue;
            foreach (var (name, _) in extensions.ToList())
            {
                if (name == keep) continue;
                extensions.Remove(name);
                changed = true;
            }
        }
        return changed;
    }
}
