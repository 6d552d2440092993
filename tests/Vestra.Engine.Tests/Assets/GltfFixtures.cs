/*
 * Builds glTF models in memory and turns them into bytes that tests can load. Earring gives a
 * small scene with nested transforms, a texture and physics extras, while SharedVertices gives a
 * grid of adjustable size split over several materials. Both pass their vertex lists through
 * Vertices, assemble primitives and materials, and merge the buffers last, once all data is in.
 * The finished ModelRoot can then go to Glb for a single binary or to GltfFiles for separate
 * files.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;
using Vestra.Engine.Rendering.Imaging;
using Vestra.Engine.Rendering.Meshes;
using Vestra.Engine.Rendering.Textures;

namespace Vestra.Engine.Tests.Assets;

/// <summary>Small glTF models written with SharpGLTF's schema model, in glTF's own (right-handed) space.</summary>
public static class GltfFixtures
{
    /// <summary>The glTF-space vertex whose engine world position the tests check.</summary>
    public static readonly Vector3 KnownVertex = new(0.1f, 0f, 0f);

    /// <summary>
    /// "Earring" (at (1, 0, 0), turned +90° about y in glTF's right-handed sense) → "Model" (at (0, 0, 0.5))
    /// with one triangle and a textured metallic-roughness material; → "Drop", a body on a hinge to "Earring".
    /// A 2 × 1 PNG base map: left pixel red, right pixel blue.
    /// </summary>
    public static ModelRoot Earring()
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene("Scene");
        var root = scene.CreateNode("Earring");
        // The turn maps (x, y, z) to (z, y, -x) before the move by (1, 0, 0). KnownVertex is (0.1,
        // 0, 0.5) after the child's offset, so it ends at (1.5, 0, -0.1) in glTF world space;
        // changing either transform moves it.
        root.LocalTransform = new SharpGLTF.Transforms.AffineTransform(Vector3.One, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), new Vector3(1, 0, 0));
        root.Extras = JsonNode.Parse("""{ "rigidBody": { "mass": 0.02, "kinematic": true } }""");

        var child = root.CreateNode("Model");
        child.LocalTransform = new SharpGLTF.Transforms.AffineTransform(Vector3.One, Quaternion.Identity, new Vector3(0, 0, 0.5f));
        var mesh = model.CreateMesh("Triangle");
        var primitive = mesh.CreatePrimitive();
        var positions = new List<Vector3> { KnownVertex, new(0, 0.1f, 0), new(0, 0, 0.1f) };
        // The edges (-0.1, 0.1, 0) and (-0.1, 0, 0.1) cross to (0.01, 0.01, 0.01), so the normal
        // points away from the origin, on the side from which the index order 0, 1, 2 runs
        // counter-clockwise.
        var faceNormal = Vector3.Normalize(Vector3.Cross(positions[1] - positions[0], positions[2] - positions[0]));
        primitive.SetVertexAccessor("POSITION", Vertices(model, positions, DimensionType.VEC3));
        primitive.SetVertexAccessor("NORMAL", Vertices(model, new List<Vector3> { faceNormal, faceNormal, faceNormal }, DimensionType.VEC3));
        primitive.SetVertexAccessor("TEXCOORD_0", Vertices(model, new List<Vector2> { new(0, 0), new(1, 0), new(0, 1) }, DimensionType.VEC2));
        var indices = model.CreateAccessor();
        // The three uints are viewed as 12 raw bytes, so the encoding given must stay
        // UNSIGNED_INT; a narrower one would split each index.
        indices.SetIndexData(model.UseBufferView(MemoryMarshal.AsBytes(new uint[] { 0, 1, 2 }.AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER), 0, 3, IndexEncodingType.UNSIGNED_INT);
        primitive.SetIndexAccessor(indices);

        var material = model.CreateMaterial("Gold_COLOR");
        // This comes before the FindChannel calls, which look up channels belonging to the
        // metallic-roughness set-up and are unwrapped without a null check.
        material.InitializePBRMetallicRoughness();
        var baseColor = material.FindChannel("BaseColor")!.Value;
        baseColor.Color = new Vector4(1f, 0.8f, 0.2f, 1f);
        // Four bytes per pixel, red, green, blue, alpha: 2 × 1 × 4 gives the 8 bytes passed.
        byte[] png = ImageCodec.EncodePng(2, 1, new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 });
        baseColor.SetTexture(0, model.UseImage(new SharpGLTF.Memory.MemoryImage(png)), null,
            SharpGLTF.Schema2.TextureWrapMode.REPEAT, SharpGLTF.Schema2.TextureWrapMode.REPEAT, TextureMipMapFilter.DEFAULT, TextureInterpolationFilter.DEFAULT);
        var metallicRoughness = material.FindChannel("MetallicRoughness")!.Value;
        metallicRoughness.SetFactor("MetallicFactor", 0.9f);
        metallicRoughness.SetFactor("RoughnessFactor", 0.3f);
        primitive.Material = material;
        child.Mesh = mesh;

        var drop = root.CreateNode("Drop");
        drop.LocalTransform = new SharpGLTF.Transforms.AffineTransform(Vector3.One, Quaternion.Identity, new Vector3(0.2f, -0.3f, 0.1f));
        // The connectedNode text must equal the root node's name. The axis has length 1 (0.36 +
        // 0.64), and the limits are uneven, so swapping or negating them gives a different range.
        drop.Extras = JsonNode.Parse("""
            { "rigidBody": { "mass": 0.005 },
              "joint": { "type": "hinge", "connectedNode": "Earring", "axis": [0, 0.6, 0.8], "anchor": [0.1, 0.3, 0], "limits": { "min": -20, "max": 35 } } }
            """);
        // The UseBufferView calls above each brought their own byte array; merging leaves the
        // model with one buffer, the form a GLB holds.
        model.MergeBuffers();
        return model;
    }

    /// <summary>
    /// "Body": a grid of <paramref name="columns"/> × <paramref name="rows"/> vertices (positions, normals,
    /// texture coordinates) cut into <paramref name="parts"/> primitives with a material each, all sharing
    /// the one set of vertex accessors, as exporters write a mesh with several materials. No pictures.
    /// </summary>
    public static ModelRoot SharedVertices(int columns, int rows, int parts)
    {
        // Both columns and rows must be at least 2: the texture coordinates divide by one less
        // than each, and a single row or column has no cells to make triangles from.
        var model = ModelRoot.CreateModel();
        var node = model.UseScene("Scene").CreateNode("Body");
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        // Vertices are stored row by row, so vertex (x, y) has index y * columns + x; the triangle
        // loop below depends on this order.
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < columns; x++)
            {
                // The sine gives the sheet a ripple of at most 0.01 along x, while the normals
                // stay straight along +z.
                positions.Add(new Vector3(x * 0.01f, y * 0.01f, MathF.Sin(x * 0.3f) * 0.01f));
                normals.Add(Vector3.UnitZ);
                uvs.Add(new Vector2(x / (columns - 1f), y / (rows - 1f)));
            }
        var position = Vertices(model, positions, DimensionType.VEC3);
        var normal = Vertices(model, normals, DimensionType.VEC3);
        var uv = Vertices(model, uvs, DimensionType.VEC2);
        var mesh = model.CreateMesh("Body");
        // Divides the rows - 1 rows of cells among the parts, rounding up so none is left over.
        // With 11 rows and 3 parts, (10 + 2) / 3 is 4, giving bands of 4, 4 and 2; rounding down
        // to 3 would drop the last row of cells.
        int bandRows = (rows - 1 + parts - 1) / parts;
        for (int part = 0; part < parts; part++)
        {
            var indices = new List<uint>();
            // The Math.Min stops the last band at the final row of cells, since c and d reach one
            // row further and would otherwise index past the vertices.
            for (int y = part * bandRows; y < Math.Min(rows - 1, (part + 1) * bandRows); y++)
                for (int x = 0; x < columns - 1; x++)
                {
                    // The corners of one cell: with 4 columns, x = 1 and y = 1 give a = 5, b = 6,
                    // c = 9, d = 10.
                    uint a = (uint)(y * columns + x), b = a + 1, c = a + (uint)columns, d = c + 1;
                    // Both triangles run counter-clockwise seen from +z, which agrees with the
                    // normals.
                    indices.AddRange([a, b, c, b, d, c]);
                }
            var primitive = mesh.CreatePrimitive();
            // Indices count from the start of the whole grid, so each part can use these accessors
            // without an offset.
            primitive.SetVertexAccessor("POSITION", position);
            primitive.SetVertexAccessor("NORMAL", normal);
            primitive.SetVertexAccessor("TEXCOORD_0", uv);
            var accessor = model.CreateAccessor();
            // AsSpan looks straight into the list's storage, so ToArray copies the bytes out
            // before anything else can change the list.
            accessor.SetIndexData(model.UseBufferView(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(indices)).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER),
                0, indices.Count, IndexEncodingType.UNSIGNED_INT);
            primitive.SetIndexAccessor(accessor);
            var material = model.CreateMaterial("Part" + part);
            material.InitializePBRMetallicRoughness();
            var baseColor = material.FindChannel("BaseColor")!.Value;
            // The cast avoids integer division, which would make red 0 for each part; with 4 parts
            // it runs 0, 0.25, 0.5, 0.75.
            baseColor.Color = new Vector4(part / (float)parts, 0.5f, 0.5f, 1);
            primitive.Material = material;
        }
        node.Mesh = mesh;
        model.MergeBuffers();
        return model;
    }

    public static byte[] Glb(ModelRoot model) => model.WriteGLB().ToArray();

    /// <summary>The model as ".gltf" text with its buffer and picture as separate files, by file name.</summary>
    public static Dictionary<string, byte[]> GltfFiles(ModelRoot model, string name)
    {
        // The random name keeps tests running at the same time out of each other's folders.
        string folder = Path.Combine(Path.GetTempPath(), "vestra-gltf-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            model.SaveGLTF(Path.Combine(folder, name + ".gltf"));
            // ToDictionary reads the files at once, so their contents are in memory before the
            // finally block deletes the folder.
            return Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Copies the list's memory into a new buffer view and describes it as unnormalised floats. T
    /// must therefore be packed floats matching the dimensions given, such as Vector3 with VEC3;
    /// three of those make 36 bytes with a count of 3.
    /// </summary>
    public static Accessor Vertices<T>(ModelRoot model, List<T> values, DimensionType dimensions) where T : struct
    {
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(model.UseBufferView(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(values)).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER),
            0, values.Count, new SharpGLTF.Memory.AttributeFormat(dimensions, EncodingType.FLOAT, false));
        return accessor;
    }
}
