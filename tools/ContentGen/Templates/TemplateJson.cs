using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vestra.ContentGen.Geometry;

namespace Vestra.ContentGen.Templates;

/// <summary>
/// Writing scene-object templates (.prefab), materials (.mat) and meshes (.mesh) as the engine's template
/// reader takes them: objects with a name, layer, active flag, scale, components and children; numbers
/// rounded to six places so that output is the same on every machine.
/// </summary>
public static class TemplateJson
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public static JsonObject Obj(string name, string? layer, bool active = true, JsonNode[]? components = null, JsonNode[]? children = null, float scale = 1, float scaleZ = 1)
    {
        var o = new JsonObject { ["name"] = name };
        if (!active) o["active"] = false;
        if (layer != null) o["layer"] = layer;
        if (scale != 1 || scaleZ != 1) o["transform"] = new JsonObject { ["scale"] = Numbers(scale, scale, scale * scaleZ) };
        if (components is { Length: > 0 }) o["components"] = new JsonArray(components);
        if (children is { Length: > 0 }) o["children"] = new JsonArray(children);
        return o;
    }

    /// <summary>An object drawn with a mesh and a material, both given by asset key.</summary>
    public static JsonObject Part(string name, string meshKey, string materialKey, string? layer = null, bool active = true, float scale = 1) =>
        Obj(name, layer, active, scale: scale, components:
        [
            Component("Vestra.Engine.Rendering.MeshFilter", new JsonObject { ["_sharedMesh"] = new JsonObject { ["asset"] = meshKey } }),
            Component("Vestra.Engine.Rendering.MeshRenderer", new JsonObject { ["_sharedMaterials"] = new JsonArray(new JsonObject { ["asset"] = materialKey }) }),
        ]);

    public static JsonObject Component(string type, JsonObject fields) => new() { ["type"] = type, ["fields"] = fields };

    public static JsonArray Numbers(params float[] values) => new([.. values.Select(v => (JsonNode)JsonValue.Create(Round(v)))]);

    public static float Round(float v) => MathF.Round(v, 6);

    public static byte[] Material(string shader, params (string Name, JsonNode Value)[] properties)
    {
        var props = new JsonObject();
        foreach (var (name, value) in properties) props[name] = value;
        return Json(new JsonObject { ["shader"] = shader, ["properties"] = props });
    }

    /// <summary>A built mesh in engine space, which is glTF space with x negated and each triangle's winding reversed.</summary>
    public static byte[] MeshJson(MeshData mesh)
    {
        string F(float v) => Round(v).ToString("R", CultureInfo.InvariantCulture);
        var sb = new StringBuilder();
        sb.Append("{\n  \"vertices\": [");
        sb.AppendJoin(", ", mesh.Positions.Select(p => $"{F(-p.X)}, {F(p.Y)}, {F(p.Z)}"));
        sb.Append("],\n  \"normals\": [");
        sb.AppendJoin(", ", mesh.Normals.Select(n => $"{F(-n.X)}, {F(n.Y)}, {F(n.Z)}"));
        sb.Append("],\n  \"uv\": [");
        sb.AppendJoin(", ", mesh.Uvs.Select(u => $"{F(u.X)}, {F(u.Y)}"));
        sb.Append("],\n  \"triangles\": [");
        var tris = new List<int>();
        for (int i = 0; i < mesh.Indices.Count; i += 3) tris.AddRange([mesh.Indices[i], mesh.Indices[i + 2], mesh.Indices[i + 1]]);
        sb.AppendJoin(", ", tris);
        sb.Append("]\n}\n");
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    /// <summary>A mesh asset naming one of the engine's built-in primitives.</summary>
    public static byte[] PrimitiveMesh(string primitive) => Json(new JsonObject { ["primitive"] = primitive });

    public static byte[] Json(JsonNode node) => Encoding.UTF8.GetBytes(node.ToJsonString(Indented) + "\n");

    /// <summary>The keys an asset needs loaded with it: the other keys its text names.</summary>
    public static IReadOnlyList<string> Dependencies(string key, IReadOnlyDictionary<string, byte[]> files)
    {
        if (!key.EndsWith(".prefab", StringComparison.Ordinal) && !key.EndsWith(".mat", StringComparison.Ordinal)) return [];
        var text = Encoding.UTF8.GetString(files[key]);
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var candidate in files.Keys)
            if (candidate != key && text.Contains($"\"{candidate}\"", StringComparison.Ordinal)) found.Add(candidate);
        return [.. found];
    }
}
