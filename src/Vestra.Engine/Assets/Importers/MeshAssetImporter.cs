/*
 * Builds a mesh from JSON, either through a built-in shape or from number lists. The list path
 * runs in a fixed order: vertices give the count that uv, triangles and normals are checked
 * against, and normals and bounds are computed only after the data they depend on is set. Both
 * paths end by naming the mesh after its file and listing it among the context's created
 * resources.
 */
using System.Numerics;
using System.Text.Json;
using Vestra.Engine.Rendering.Meshes;

namespace Vestra.Engine.Assets.Importers;

/// <summary>
/// Reads ".mesh" assets: a built-in shape or explicit arrays, in engine space (left-handed, clockwise fronts).
/// <code>
/// { "primitive": "Quad" | "Cube" | "Sphere" }
/// { "vertices": [x, y, z, ...], "normals": [x, y, z, ...], "uv": [u, v, ...], "triangles": [i, ...] }
/// </code>
/// Normals are recalculated when absent.
/// </summary>
public static class MeshAssetImporter
{
    public static object Import(AssetImportContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        using var doc = JsonDocument.Parse(context.Bytes);
        var root = doc.RootElement;
        Mesh mesh;
        // When "primitive" is present, any arrays beside it are ignored.
        if (root.TryGetProperty("primitive", out var primitive))
        {
            // The match is case-sensitive: "quad" ends in the exception.
            mesh = primitive.GetString() switch
            {
                "Quad" => Primitives.CreateQuad(),
                "Cube" => Primitives.CreateCube(),
                "Sphere" => Primitives.CreateSphere(),
                var other => throw new AssetException($"Mesh '{context.Path}': unknown primitive '{other}'."),
            };
        }
        else
        {
            var vertices = Floats(root, "vertices", context);
            if (vertices.Length % 3 != 0) throw new AssetException($"Mesh '{context.Path}': \"vertices\" must hold three numbers per vertex.");
            // Twelve numbers make 4 vertices, so "uv" must then hold 8 numbers and indices run
            // from 0 to 3.
            int count = vertices.Length / 3;
            mesh = new Mesh { Vertices = Vectors3(vertices) };
            if (root.TryGetProperty("uv", out _))
            {
                var uv = Floats(root, "uv", context);
                if (uv.Length != count * 2) throw new AssetException($"Mesh '{context.Path}': \"uv\" must hold two numbers per vertex.");
                mesh.Uv = Enumerable.Range(0, count).Select(i => new Vector2(uv[2 * i], uv[2 * i + 1])).ToArray();
            }
            var triangles = Floats(root, "triangles", context).Select(f => (int)f).ToArray();
            // An empty list passes and gives a mesh without triangles.
            if (triangles.Length % 3 != 0 || triangles.Any(i => i < 0 || i >= count))
                throw new AssetException($"Mesh '{context.Path}': \"triangles\" must be vertex indices, three per triangle.");
            mesh.Triangles = triangles;
            if (root.TryGetProperty("normals", out _))
            {
                var normals = Floats(root, "normals", context);
                if (normals.Length != vertices.Length) throw new AssetException($"Mesh '{context.Path}': \"normals\" must hold three numbers per vertex.");
                mesh.Normals = Vectors3(normals);
            }
            else
            {
                // Runs after Triangles is assigned, because face directions come from the
                // triangles.
                mesh.RecalculateNormals();
            }
            mesh.RecalculateBounds();
        }
        mesh.Name = Path.GetFileNameWithoutExtension(context.Path);
        context.CreatedResources.Add(mesh);
        return mesh;
    }

    /// <summary>
    /// Element i takes three numbers from 3 * i on, so i = 1 reads f[3], f[4] and f[5].
    /// </summary>
    private static Vector3[] Vectors3(float[] f) => Enumerable.Range(0, f.Length / 3).Select(i => new Vector3(f[3 * i], f[3 * i + 1], f[3 * i + 2])).ToArray();

    /// <summary>
    /// A missing list and a value of another kind fail alike, which makes "vertices" and
    /// "triangles" mandatory; callers probe for the optional lists first.
    /// </summary>
    private static float[] Floats(JsonElement root, string name, AssetImportContext context)
    {
        if (!root.TryGetProperty(name, out var array) || array.ValueKind != JsonValueKind.Array)
            throw new AssetException($"Mesh '{context.Path}': \"{name}\" must be a list of numbers.");
        return array.EnumerateArray().Select(e => e.GetSingle()).ToArray();
    }
}
