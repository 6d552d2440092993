/*
 * Merges the primitives of a glTF mesh into one vertex list with a triangle list for each. Read
 * answers from its cache or calls ReadMesh, which works in three passes: choose the primitives and
 * give each a vertex set, copy and convert the sets, then build the triangles. The order matters,
 * because the array sizes and each set's BaseVertex come from the first pass and the last one adds
 * BaseVertex to every index. The caches live as long as the reader, so sharing across a model
 * needs one instance for all its meshes.
 */
using System.Numerics;
using SharpGLTF.Schema2;

namespace Vestra.Engine.Assets.Gltf;

/// <summary>
/// Reads a model's meshes into CPU memory in engine space, each mesh once however many nodes use it.
/// Exporters commonly give every material's primitive of a mesh the same vertex accessors; such
/// primitives share one copy of those vertices, so what is kept stays near the size of the file's data.
/// Primitives with nothing to draw (no positions; points and lines) are left out with a note.
/// </summary>
internal sealed class GltfMeshReader(string file, ICollection<string>? notes)
{
    /// <summary>
    /// Null is stored as well, for a mesh with nothing to draw, so such a mesh is not read again
    /// and its notes are not repeated.
    /// </summary>
    private readonly Dictionary<Mesh, GltfMeshData?> m_meshes = new();
    /// <summary>
    /// Shared by all meshes this instance reads, not just by the primitives of one.
    /// </summary>
    private readonly Dictionary<Material, GltfMaterialData> m_materials = new();

    public string File => file;

    public GltfMeshData? Read(Mesh mesh)
    {
        if (!m_meshes.TryGetValue(mesh, out var data))
        {
            data = ReadMesh(mesh);
            m_meshes[mesh] = data;
        }
        return data;
    }

    private void Note(string text) => notes?.Add($"glTF '{file}': {text}");

    private GltfMeshData? ReadMesh(Mesh mesh)
    {
        string meshName = string.IsNullOrEmpty(mesh.Name) ? $"Mesh{mesh.LogicalIndex}" : mesh.Name;
        var sets = new List<VertexSet>();
        // Keyed by the accessor indices of positions, normals and texture coordinates.
        var setByAccessors = new Dictionary<(int, int, int), VertexSet>();
        var drawn = new List<(MeshPrimitive Primitive, VertexSet Vertices)>();
        var noted = new HashSet<string>(StringComparer.Ordinal);
        int vertexCount = 0;
        foreach (var primitive in mesh.Primitives)
        {
            var positions = primitive.GetVertexAccessor("POSITION");
            if (positions == null)
            {
                Note($"mesh '{meshName}', primitive {primitive.LogicalIndex} has no positions; it is left out.");
                continue;
            }
            // Triangle strips and fans go on: GetTriangleIndices breaks them up into single
            // triangles.
            if (primitive.DrawPrimitiveType is PrimitiveType.POINTS or PrimitiveType.LINES or PrimitiveType.LINE_LOOP or PrimitiveType.LINE_STRIP)
            {
                Note($"mesh '{meshName}', primitive {primitive.LogicalIndex} draws {primitive.DrawPrimitiveType}, which are not shown; it is left out.");
                continue;
            }
            // Add returns true only the first time, so a mesh with colours on five primitives gets
            // one note.
            if (primitive.GetVertexAccessor("COLOR_0") != null && noted.Add(meshName))
                Note($"mesh '{meshName}' has vertex colours (COLOR_0), which are not drawn: bake them into the base colour or its picture.");
            int count = positions.Count;
            // Normals or texture coordinates whose count differs from the positions' are treated
            // as absent. A longer list would run past this set's slice of the shared arrays when
            // copied.
            var normals = primitive.GetVertexAccessor("NORMAL") is { } n && n.Count == count ? n : null;
            var uvs = primitive.GetVertexAccessor("TEXCOORD_0") is { } t && t.Count == count ? t : null;
            // -1 marks an absent accessor, as real indices start at 0. Two primitives with (0, 1,
            // 2) and 100 vertices share the set at base 0; a third with (0, 1, -1) gets its own
            // set at base 100.
            var key = (positions.LogicalIndex, normals?.LogicalIndex ?? -1, uvs?.LogicalIndex ?? -1);
            if (!setByAccessors.TryGetValue(key, out var set))
            {
                set = new VertexSet(positions, normals, uvs, vertexCount);
                vertexCount += count;
                setByAccessors[key] = set;
                sets.Add(set);
            }
            drawn.Add((primitive, set));
        }
        if (drawn.Count == 0) return null;

        var allPositions = new Vector3[vertexCount];
        var allUvs = new Vector2[vertexCount];
        // The mesh has a single normal list that runs parallel to the positions, so one set
        // without normals leaves the whole mesh without them.
        bool allNormals = sets.All(s => s.Normals != null);
        var allNormalsArray = allNormals ? new Vector3[vertexCount] : Array.Empty<Vector3>();
        foreach (var set in sets)
        {
            // Each set fills its own slice, from BaseVertex up to BaseVertex + Count, and is
            // converted there once, however many primitives use it.
            set.Positions.AsVector3Array().CopyTo(allPositions, set.BaseVertex);
            for (int i = set.BaseVertex; i < set.BaseVertex + set.Count; i++) allPositions[i] = GltfCoordinates.Point(allPositions[i]);
            if (allNormals)
            {
                set.Normals!.AsVector3Array().CopyTo(allNormalsArray, set.BaseVertex);
                for (int i = set.BaseVertex; i < set.BaseVertex + set.Count; i++) allNormalsArray[i] = GltfCoordinates.Normal(allNormalsArray[i]);
            }
            // A set without texture coordinates keeps (0, 0) for its vertices; unlike normals,
            // this does not affect the other sets.
            if (set.Uvs != null)
            {
                set.Uvs.AsVector2Array().CopyTo(allUvs, set.BaseVertex);
                for (int i = set.BaseVertex; i < set.BaseVertex + set.Count; i++) allUvs[i] = GltfCoordinates.TextureCoordinate(allUvs[i]);
            }
        }

        var subMeshes = new List<int[]>(drawn.Count);
        var materials = new List<GltfMaterialData>(drawn.Count);
        foreach (var (primitive, set) in drawn)
        {
            // Only a starting capacity; a strip or fan yields more indices than this and the list
            // grows.
            var indices = new List<int>(primitive.IndexAccessor?.Count ?? set.Count);
            foreach (var (a, b, c) in primitive.GetTriangleIndices())
            {
                // The cast turns a negative index into a huge one, so one comparison checks both
                // ends. It has to come before BaseVertex is added: index 100 in a set of 100
                // vertices would otherwise silently point at the next set's first vertex.
                if ((uint)a >= (uint)set.Count || (uint)b >= (uint)set.Count || (uint)c >= (uint)set.Count)
                    throw new AssetException($"glTF '{file}': mesh '{meshName}' has a triangle index outside its {set.Count} vertices.");
                indices.Add(set.BaseVertex + a);
                indices.Add(set.BaseVertex + b);
                indices.Add(set.BaseVertex + c);
            }
            // Skipped before either list grows, so that submesh i and material i keep belonging
            // together.
            if (indices.Count == 0) continue;
            // Reversing the winding goes with mirroring x in the vertex pass; changing one without
            // the other would turn the faces inside out.
            var triangles = indices.ToArray();
            GltfCoordinates.ReverseWinding(triangles);
            subMeshes.Add(triangles);
            materials.Add(ReadMaterial(primitive.Material));
        }
        if (subMeshes.Count == 0) return null;
        return new GltfMeshData(meshName, allPositions, allNormalsArray, allUvs, subMeshes, materials);
    }

    /// <summary>Each material once, so its picture's bytes are copied once and its primitives share one engine material.</summary>
    private GltfMaterialData ReadMaterial(Material? material)
    {
        // glTF allows a primitive without a material; all such primitives share the one default
        // record.
        if (material == null) return GltfMaterialData.Default;
        if (!m_materials.TryGetValue(material, out var data))
        {
            data = GltfMaterialReader.Read(material, file, notes);
            m_materials[material] = data;
        }
        return data;
    }

    /// <summary>One set of vertex accessors and where its vertices start in the mesh's shared list.</summary>
    private sealed record VertexSet(Accessor Positions, Accessor? Normals, Accessor? Uvs, int BaseVertex)
    {
        /// <summary>
        /// Holds for normals and texture coordinates too, since ReadMesh passes only accessors of
        /// this same count, or null.
        /// </summary>
        public int Count => Positions.Count;
    }
}
