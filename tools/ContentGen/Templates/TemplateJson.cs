using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vestra.ContentGen.Geometry;

namespace Vestra.ContentGen.Templates;

/// <summary>
/// The JSON of template (".prefab"), material (".mat") and mesh (".mesh") assets as the engine reads
/// them, written the same way for every kind: indented, numbers rounded to six decimals, one newline at the end.
/// </summary>
public static class TemplateJson
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>A scene object: name, active flag, layer, scale, components and children.</summary>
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

    /// <summary>A drawn part: a mesh filter and a renderer, naming their mesh and material by asset key.</summary>
    public static JsonObject Part(string name, string meshKey, string materialKey, string? layer = null, float scale = 1) =>
        Obj(name, layer, scale: scale, components:
        [
            Component("Vestra.Engine.Rendering.MeshFilter", new JsonObject { ["_sharedMesh"] = new JsonObject { ["asset"] = meshKey } }),
            Component("Vestra.Engine.Rendering.MeshRenderer", new JsonObject { ["_sharedMaterials"] = new JsonArray(new JsonObject { ["asset"] = materialKey }) }),
        ]);

    public static JsonObject Component(string type, JsonObject fields) => new() { ["type"] = type, ["fields"] = fields };

    public static JsonArray Numbers(params float[] values) => new([.. values.Select(v => (JsonNode)JsonValue.Create(Round(v)))]);

    public static float Round(float v) => MathF.Round(v, 6);

    public static JsonArray Color(float r, float g, float b, float a) => Numbers(r, g, b, a);

    /// <summary>A ".mat" asset: a shader by name and property values.</summary>
    public static byte[] Material(string shader, (string Name, JsonNode Value)[] properties)
    {
        var props = new JsonObject();
        foreach (var (name, value) in properties) props[name] = value;
        return Json(new JsonObject { ["shader"] = shader, ["properties"] = props });
    }

    /// <summary>A ".mesh" asset. Engine space is glTF space with x negated and each triangle's winding reversed.</summary>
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

    /// <summary>Any asset's JSON bytes.</summary>
    public static byte[] Json(JsonNode node) => Encoding.UTF8.GetBytes(node.ToJsonString(Indented) + "\n");
}
