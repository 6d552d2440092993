using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vestra.ContentGen.Geometry;

namespace Vestra.ContentGen.Templates;

/// <summary>
/// The pieces controller and product templates are written with: scene objects, components, mesh parts,
/// materials and meshes as the engine's template reader takes them. <paramref name="meshes"/> and
/// <paramref name="materials"/> arguments are the asset key folders of a kind ("ring/meshes/").
/// </summary>
public static class PrefabJson
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <param name="euler">Local rotation as Euler angles in degrees, when not the identity.</param>
    public static JsonObject Obj(string name, string? layer, bool active = true, JsonNode[]? components = null, JsonNode[]? children = null, float scale = 1, float scaleZ = 1,
        Vector3? euler = null)
    {
        var o = new JsonObject { ["name"] = name };
        if (!active) o["active"] = false;
        if (layer != null) o["layer"] = layer;
        if (scale != 1 || scaleZ != 1 || euler != null)
        {
            var transform = new JsonObject();
            if (euler is { } e) transform["euler"] = Numbers(e.X, e.Y, e.Z);
            if (scale != 1 || scaleZ != 1) transform["scale"] = Numbers(scale, scale, scale * scaleZ);
            o["transform"] = transform;
        }
        if (components is { Length: > 0 }) o["components"] = new JsonArray(components);
        if (children is { Length: > 0 }) o["children"] = new JsonArray(children);
        return o;
    }

    /// <summary>An object drawing one mesh with one material, both given by file name inside the kind's folders.</summary>
    public static JsonObject Part(string meshes, string materials, string name, string mesh, string material, string? layer = null, float scale = 1, bool active = true) =>
        Obj(name, layer, active, scale: scale, components:
        [
            Component("Vestra.Engine.Rendering.MeshFilter", new JsonObject { ["_sharedMesh"] = new JsonObject { ["asset"] = meshes + mesh } }),
            Component("Vestra.Engine.Rendering.MeshRenderer", new JsonObject { ["_sharedMaterials"] = new JsonArray(new JsonObject { ["asset"] = materials + material }) }),
        ]);

    public static JsonObject Component(string type, JsonObject fields, bool enabled = true)
    {
        var c = new JsonObject { ["type"] = type };
        if (!enabled) c["enabled"] = false;
        c["fields"] = fields;
        return c;
    }

    public static JsonArray Numbers(params float[] values) => new([.. values.Select(v => (JsonNode)JsonValue.Create(Round(v)))]);

    public static JsonArray Color(float r, float g, float b, float a) => Numbers(r, g, b, a);

    public static byte[] Material(string shader, (string Name, JsonNode Value)[] properties)
    {
        var props = new JsonObject();
        foreach (var (name, value) in properties) props[name] = value;
        return Json(new JsonObject { ["shader"] = shader, ["properties"] = props });
    }

    /// <summary>A mesh built in glTF space, written in engine space: x negated and each triangle's winding reversed.</summary>
    public static byte[] MeshJson(MeshData mesh)
    {
        static string F(float v) => Round(v).ToString("R", CultureInfo.InvariantCulture);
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

    public static byte[] Json(JsonNode node) => Encoding.UTF8.GetBytes(node.ToJsonString(Indented) + "\n");

    /// <summary>The keys a template, scene or material needs loaded with it: every other key its text names.</summary>
    public static IReadOnlyList<string> Dependencies(string key, IReadOnlyDictionary<string, byte[]> files)
    {
        if (!key.EndsWith(".prefab", StringComparison.Ordinal) && !key.EndsWith(".mat", StringComparison.Ordinal) && !key.EndsWith(".scene", StringComparison.Ordinal)) return [];
        var text = Encoding.UTF8.GetString(files[key]);
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var candidate in files.Keys)
            if (candidate != key && text.Contains($"\"{candidate}\"", StringComparison.Ordinal)) found.Add(candidate);
        return [.. found];
    }

    private static float Round(float v) => MathF.Round(v, 6);
}
