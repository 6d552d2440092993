/*
 * Converts a model's bytes in two stages: SharpGLTF parses them into its own object model, then a
 * depth-first walk over the nodes copies out names, transforms, meshes, materials and physics
 * extras. Positions, normals, rotations, texture coordinates, joint axes and anchors pass through
 * GltfCoordinates on the way, and triangle winding is reversed to match. One mesh dictionary is
 * handed down the whole walk, so nodes that share a mesh also share its converted data. Joints
 * keep the connected node only as a path, which GltfSceneBuilder resolves once the hierarchy
 * exists.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;
using SharpGLTF.Validation;

namespace Vestra.Engine.Assets;

/// <summary>
/// Reads ".glb" / ".gltf" bytes through SharpGLTF into CPU-side node data in engine space (see
/// <see cref="GltfCoordinates"/>). The default scene's root node becomes the model's root; a scene with
/// several root nodes gets a root named after the file. Anything wrong in the file ends in an
/// <see cref="AssetException"/> naming it.
///
/// Node extras may carry physics:
/// <code>
/// "extras": { "rigidBody": { "mass": 0.01, "kinematic": false, "useGravity": true, "drag": 0, "angularDrag": 0.05,
///                           "radius": 0.005, "collide": false },
///             "joint": { "type": "hinge" | "ballSocket", "connectedNode": "Pivot" (a path below the root, or the root's
///                        name; absent: the world), "axis": [1, 0, 0], "anchor": [0, 0, 0],
///                        "limits": { "min": -30, "max": 30 } (hinge) or { "swing": 40 } (ball socket) } }
/// </code>
/// Every property is optional except the joint's type.
/// Axis and anchor are in the node's glTF space and are mirrored like rotations and points.
/// </summary>
public static class GltfReader
{
    /// <summary>Reads a model; <paramref name="readRelative"/> gives files a ".gltf" names (buffers, images), null when absent.</summary>
    public static GltfNodeData Read(byte[] bytes, string file, Func<string, byte[]?>? readRelative = null)
    {
        ModelRoot model;
        try
        {
            // File names are unescaped before the lookup, so "my%20skin.png" is asked for as "my
            // skin.png", the same form GltfPreflight uses for its keys. A null answer becomes an
            // exception here, which the catch below turns into the loader's error.
            var context = ReadContext.Create(name =>
                readRelative?.Invoke(Uri.UnescapeDataString(name)) is { } found
                    ? new ArraySegment<byte>(found)
                    : throw new FileNotFoundException($"the file '{name}' it refers to is missing."));
            // TryFix lets SharpGLTF repair minor faults during validation where strict validation
            // would reject the model.
            context = context.WithSettingsFrom(new ReadSettings { Validation = ValidationMode.TryFix });
            using var stream = new MemoryStream(bytes, writable: false);
            model = context.ReadSchema2(stream);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new AssetException($"glTF '{file}' cannot be read: {Describe(e)}", e);
        }

        try
        {
            // Without a default scene the first one is used; a file with no scenes at all falls
            // back to the nodes that have no parent.
            var scene = model.DefaultScene ?? model.LogicalScenes.FirstOrDefault();
            var roots = scene != null ? scene.VisualChildren.ToList() : model.LogicalNodes.Where(n => n.VisualParent == null).ToList();
            // A null value means the mesh was read and has nothing to draw, so it counts as a hit
            // and is not read again.
            var meshes = new Dictionary<Mesh, GltfMeshData?>();
            // No roots at all also takes the path below and gives an empty root: "props/lamp.glb"
            // becomes a childless node named "lamp".
            if (roots.Count == 1) return ReadNode(roots[0], file, meshes, depth: 0);
            var root = new GltfNodeData { Name = Path.GetFileNameWithoutExtension(file) };
            foreach (var n in roots) root.Children.Add(ReadNode(n, file, meshes, depth: 0));
            return root;
        }
        catch (AssetException)
        {
            // These already name the file and the exact fault, so they must not be wrapped a
            // second time by the general catch below.
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new AssetException($"glTF '{file}' cannot be read: {Describe(e)}", e);
        }
    }

    /// <summary>
    /// A message under 8 characters, such as "Error", says too little for an author, so the inner
    /// exception's message is used when there is one.
    /// </summary>
    private static string Describe(Exception e) => e.InnerException != null && e.Message.Length < 8 ? e.InnerException.Message : e.Message;

    private static GltfNodeData ReadNode(Node node, string file, Dictionary<Mesh, GltfMeshData?> meshes, int depth)
    {
        // The index keeps unnamed nodes distinguishable. The name matters beyond display, because
        // a joint's connectedNode path is matched against it.
        string name = string.IsNullOrEmpty(node.Name) ? $"Node{node.LogicalIndex}" : node.Name;
        // Roots start at depth 0, so depth 256 still passes and 257 is refused. The limit bounds
        // the recursion, as a stack overflow in .NET cannot be caught and would end the process.
        if (depth > 256) throw new AssetException($"glTF '{file}': the node hierarchy is deeper than 256 levels at '{name}'.");
        if (!Matrix4x4.Decompose(node.LocalMatrix, out var scale, out var rotation, out var translation))
            throw new AssetException($"glTF '{file}': node '{name}' has a matrix that is not a translation, rotation and scale.");

        GltfMeshData? mesh = null;
        if (node.Mesh != null && !meshes.TryGetValue(node.Mesh, out mesh))
        {
            mesh = ReadMesh(node.Mesh, file);
            meshes[node.Mesh] = mesh;
        }
        var (body, joint) = ReadExtras(node.Extras, file, name);
        var data = new GltfNodeData
        {
            Name = name,
            LocalPosition = GltfCoordinates.Point(translation),
            LocalRotation = GltfCoordinates.Rotation(Quaternion.Normalize(rotation)),
            LocalScale = scale,
            Mesh = mesh,
            Body = body,
            Joint = joint,
        };
        foreach (var child in node.VisualChildren) data.Children.Add(ReadNode(child, file, meshes, depth + 1));
        return data;
    }

    /// <summary>
    /// Merges the primitives that have triangles into one set of vertex lists, each adding one
    /// submesh and one material at the same index. Positions, normals and texture coordinates must
    /// grow by the same count per primitive, or later primitives would read their neighbours'
    /// values. Returns null when nothing is left to draw.
    /// </summary>
    private static GltfMeshData? ReadMesh(Mesh mesh, string file)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var subMeshes = new List<int[]>();
        var materials = new List<GltfMaterialData>();
        // One primitive without usable normals clears this for the whole mesh. The mesh then
        // carries an empty normal array, whose length mismatch makes GltfSceneBuilder recalculate
        // all normals.
        bool allNormals = true;
        string meshName = string.IsNullOrEmpty(mesh.Name) ? $"Mesh{mesh.LogicalIndex}" : mesh.Name;
        foreach (var primitive in mesh.Primitives)
        {
            var positionAccessor = primitive.GetVertexAccessor("POSITION");
            if (positionAccessor == null) continue;
            var triangles = primitive.GetTriangleIndices().ToList();
            if (triangles.Count == 0) continue; // points and lines are not drawn
            // Indices in the file count from the primitive's own first vertex. After a primitive
            // of 24 vertices, index 5 of the next one becomes 29.
            int baseVertex = positions.Count;
            var p = positionAccessor.AsVector3Array();
            int count = p.Count;
            foreach (var v in p) positions.Add(GltfCoordinates.Point(v));

            var normalAccessor = primitive.GetVertexAccessor("NORMAL");
            if (normalAccessor != null && normalAccessor.Count == count)
                foreach (var n in normalAccessor.AsVector3Array()) normals.Add(GltfCoordinates.Normal(n));
            else
            {
                allNormals = false;
                for (int i = 0; i < count; i++) normals.Add(Vector3.Zero);
            }

            // Unlike the filler normals, the zero coordinates used when this is missing or of a
            // different length do reach the finished mesh.
            var uvAccessor = primitive.GetVertexAccessor("TEXCOORD_0");
            if (uvAccessor != null && uvAccessor.Count == count)
                foreach (var uv in uvAccessor.AsVector2Array()) uvs.Add(GltfCoordinates.TextureCoordinate(uv));
            else
                for (int i = 0; i < count; i++) uvs.Add(Vector2.Zero);

            var indices = new int[triangles.Count * 3];
            int k = 0;
            foreach (var (a, b, c) in triangles)
            {
                // Checked before the offset is added: in a primitive of 24 vertices, index 24
                // would otherwise silently pick the first vertex of the next one.
                if (a < 0 || b < 0 || c < 0 || a >= count || b >= count || c >= count)
                    throw new AssetException($"glTF '{file}': mesh '{meshName}' has a triangle index outside its {count} vertices.");
                indices[k++] = baseVertex + a;
                indices[k++] = baseVertex + b;
                indices[k++] = baseVertex + c;
            }
            GltfCoordinates.ReverseWinding(indices);
            subMeshes.Add(indices);
            materials.Add(ReadMaterial(primitive.Material));
        }
        if (subMeshes.Count == 0) return null;
        return new GltfMeshData(meshName, positions.ToArray(), allNormals ? normals.ToArray() : Array.Empty<Vector3>(), uvs.ToArray(), subMeshes, materials);
    }

    private static GltfMaterialData ReadMaterial(Material? material)
    {
        if (material == null) return GltfMaterialData.Default;
        // These starting values, white and fully metallic and rough, are glTF's own defaults and
        // stay when the material lacks the channel.
        var baseColor = Vector4.One;
        byte[]? image = null;
        float metallic = 1f, roughness = 1f;
        if (material.FindChannel("BaseColor") is { } channel)
        {
            baseColor = channel.Color;
            var content = channel.Texture?.PrimaryImage?.Content;
            // Pictures in other formats are dropped and the material keeps its plain colour;
            // GltfSceneBuilder fails the load for a picture it cannot decode.
            if (content is { IsEmpty: false } c && (c.IsPng || c.IsJpg)) image = c.Content.ToArray();
        }
        if (material.FindChannel("MetallicRoughness") is { } mr)
        {
            metallic = mr.GetFactor("MetallicFactor");
            roughness = mr.GetFactor("RoughnessFactor");
        }
        // Only BLEND counts as blended; masked materials are treated like opaque ones here.
        return new GltfMaterialData(string.IsNullOrEmpty(material.Name) ? $"Material{material.LogicalIndex}" : material.Name,
            baseColor, metallic, roughness, image, material.Alpha == AlphaMode.BLEND, material.DoubleSided);
    }

    private static (RigidBodyDescription?, JointDescription?) ReadExtras(JsonNode? extras, string file, string node)
    {
        if (extras is not JsonObject obj) return (null, null);
        RigidBodyDescription? body = null;
        JointDescription? joint = null;
        // The helpers nest to build the property's path: BadLimit("min must be a number") ends in
        // "extras.joint.limits.min must be a number."
        AssetException Bad(string what) => new($"glTF '{file}': node '{node}', extras.{what}.");
        AssetException BadBody(string what) => Bad("rigidBody." + what);
        AssetException BadJoint(string what) => Bad("joint." + what);
        AssetException BadLimit(string what) => Bad("joint.limits." + what);
        // The indexer gives null for an absent property and for a JSON null alike, so both mean no
        // body. An empty object does make one, with mass 1, gravity on and angular drag 0.05.
        if (obj["rigidBody"] is { } b)
        {
            if (b is not JsonObject bo) throw Bad("rigidBody must be an object");
            // Null is kept apart from a number, since GltfSceneBuilder then leaves the rigid
            // body's own radius untouched.
            float? radius = bo["radius"] is null ? null : Number(bo, "radius", 0f, BadBody);
            body = new RigidBodyDescription(
                Number(bo, "mass", 1f, BadBody), Flag(bo, "kinematic", false, BadBody), Flag(bo, "useGravity", true, BadBody),
                Number(bo, "drag", 0f, BadBody), Number(bo, "angularDrag", 0.05f, BadBody), radius, Flag(bo, "collide", false, BadBody));
            if (body.Mass <= 0) throw Bad("rigidBody.mass must be a positive number");
            if (body.Drag < 0 || body.AngularDrag < 0) throw Bad("rigidBody drag must not be negative");
            if (radius is <= 0) throw Bad("rigidBody.radius must be a positive number");
        }
        if (obj["joint"] is { } j)
        {
            if (j is not JsonObject jo) throw Bad("joint must be an object");
            string type = jo["type"] is JsonValue tv && tv.TryGetValue(out string? t) ? t : throw Bad("joint.type must be \"hinge\" or \"ballSocket\"");
            var kind = type switch
            {
                "hinge" => JointKind.Hinge,
                "ballSocket" => JointKind.BallSocket,
                _ => throw Bad($"joint.type '{type}' is not \"hinge\" or \"ballSocket\""),
            };
            string? connected = jo["connectedNode"] switch
            {
                null => null,
                JsonValue v when v.TryGetValue(out string? s) => s,
                _ => throw Bad("joint.connectedNode must be a node path"),
            };
            // All three stay null without a limits object, which leaves the joint free. With one,
            // a missing side gets its widest value: { "min": -30 } on a hinge gives -30 to 180.
            float? min = null, max = null, swing = null;
            if (jo["limits"] is { } l)
            {
                if (l is not JsonObject lo) throw Bad("joint.limits must be an object");
                if (kind == JointKind.Hinge)
                {
                    min = Number(lo, "min", -180f, BadLimit);
                    max = Number(lo, "max", 180f, BadLimit);
                    if (min > max || min < -180 || max > 180) throw Bad("joint.limits must satisfy -180 <= min <= max <= 180 degrees");
                }
                else
                {
                    swing = Number(lo, "swing", 90f, BadLimit);
                    // Both ends are excluded, whereas a hinge may use exactly -180 and 180, or
                    // equal limits.
                    if (swing is <= 0 or >= 180) throw Bad("joint.limits.swing must lie between 0 and 180 degrees");
                }
            }
            var axis = Vector(jo, "axis", Vector3.UnitX, BadJoint);
            // The bound is on the squared length, so axes shorter than about 0.000001 are refused;
            // normalizing a zero vector would give NaN. Any longer axis is accepted and scaled to
            // length 1.
            if (axis.LengthSquared() < 1e-12f) throw Bad("joint.axis must not be zero");
            joint = new JointDescription(kind, Vector3.Normalize(GltfCoordinates.Axis(axis)), GltfCoordinates.Point(Vector(jo, "anchor", Vector3.Zero, BadJoint)),
                min, max, swing, connected);
        }
        return (body, joint);
    }

    /// <summary>
    /// The fallback covers only an absent or null property. A value of the wrong type, such as the
    /// string "5", is an error and not replaced by the default.
    /// </summary>
    private static float Number(JsonObject o, string name, float fallback, Func<string, AssetException> bad) => o[name] switch
    {
        null => fallback,
        JsonValue v when v.TryGetValue(out double d) && double.IsFinite(d) => (float)d,
        _ => throw bad($"{name} must be a number"),
    };

    private static bool Flag(JsonObject o, string name, bool fallback, Func<string, AssetException> bad) => o[name] switch
    {
        null => fallback,
        JsonValue v when v.TryGetValue(out bool b) => b,
        _ => throw bad($"{name} must be true or false"),
    };

    /// <summary>
    /// All or nothing: [0, 1] or an array holding a string is refused, with no component filled in
    /// from the fallback.
    /// </summary>
    private static Vector3 Vector(JsonObject o, string name, Vector3 fallback, Func<string, AssetException> bad)
    {
        if (o[name] is null) return fallback;
        if (o[name] is JsonArray a && a.Count == 3 && a.All(x => x is JsonValue v && v.TryGetValue(out double _)))
            return new Vector3((float)a[0]!.GetValue<double>(), (float)a[1]!.GetValue<double>(), (float)a[2]!.GetValue<double>());
        throw bad($"{name} must be three numbers");
    }
}
