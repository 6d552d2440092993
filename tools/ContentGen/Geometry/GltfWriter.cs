/*
 * Turns a ModelNode tree into the bytes of a GLB file. WriteGlb creates the model, scene and root
 * node, then Fill recurses down the tree, writing each node's transform, extras and mesh before
 * its children. One material dictionary travels through the whole walk, so parts with an equal
 * look share one glTF material. Buffers are merged after the walk, because a GLB carries a single
 * binary chunk.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;

namespace Vestra.ContentGen.Geometry;

/// <summary>
/// Writes a node tree as a binary glTF (.glb) with SharpGLTF's schema model: one primitive per mesh, 32-bit
/// indices; a node's rigid body and joint go into its extras as the engine's reader expects them.
/// </summary>
public static class GltfWriter
{
    public static byte[] WriteGlb(ModelNode root)
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene("Scene");
        var materials = new Dictionary<MaterialLook, Material>();
        var node = scene.CreateNode(root.Name);
        Fill(model, node, root, materials);
        model.MergeBuffers();
        return model.WriteGLB().ToArray();
    }

    private static void Fill(ModelRoot model, Node node, ModelNode source, Dictionary<MaterialLook, Material> materials)
    {
        // An identity transform is left out; otherwise the rotation is normalized, as glTF
        // requires unit quaternions.
        if (source.Translation != Vector3.Zero || !source.Rotation.IsIdentity || source.Scale != Vector3.One)
            node.LocalTransform = new SharpGLTF.Transforms.AffineTransform(source.Scale, Quaternion.Normalize(source.Rotation), source.Translation);
        if (source.Body != null || source.Joint != null)
        {
            var extras = new JsonObject();
            if (source.Body is { } body) extras["rigidBody"] = body.ToJson();
            if (source.Joint is { } joint) extras["joint"] = joint.ToJson();
            node.Extras = extras;
        }
        if (source.Mesh is { } data)
        {
            var mesh = model.CreateMesh(source.Name);
            var primitive = mesh.CreatePrimitive();
            primitive.SetVertexAccessor("POSITION", VertexAccessor(model, data.Positions, DimensionType.VEC3));
            primitive.SetVertexAccessor("NORMAL", VertexAccessor(model, data.Normals, DimensionType.VEC3));
            primitive.SetVertexAccessor("TEXCOORD_0", VertexAccessor(model, data.Uvs, DimensionType.VEC2));
            var indices = model.CreateAccessor();
            // Each index is widened to four bytes to match UNSIGNED_INT below, so one triangle
            // takes 12 bytes.
            var indexBytes = MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(data.Indices.Select(i => (uint)i).ToList())).ToArray();
            indices.SetIndexData(model.UseBufferView(indexBytes, 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER), 0, data.Indices.Count, IndexEncodingType.UNSIGNED_INT);
            primitive.SetIndexAccessor(indices);
            if (source.Material is { } look) primitive.Material = MaterialFor(model, look, materials);
            node.Mesh = mesh;
        }
        // Children are created under this node, so their transforms stay relative to it.
        foreach (var child in source.Children)
            Fill(model, node.CreateNode(child.Name), child, materials);
    }

    /// <summary>
    /// Copies the list's raw memory as tightly packed floats, so T must match the dimensions:
    /// Vector3 for VEC3 (12 bytes a vertex), Vector2 for VEC2 (8 bytes).
    /// </summary>
    private static Accessor VertexAccessor<T>(ModelRoot model, List<T> values, DimensionType dimensions) where T : struct
    {
        var bytes = MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(values)).ToArray();
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER), 0, values.Count, new SharpGLTF.Memory.AttributeFormat(dimensions, EncodingType.FLOAT, false));
        return accessor;
    }

    /// <summary>
    /// Returns the material already made for this look, or builds and stores one.
    /// </summary>
    private static Material MaterialFor(ModelRoot model, MaterialLook look, Dictionary<MaterialLook, Material> materials)
    {
        if (materials.TryGetValue(look, out var existing)) return existing;
        var material = model.CreateMaterial(look.Name);
        if (look.Transmission > 0)
        {
            // The extension channels must be initialized here, before FindChannel can return them;
            // without them the .Value calls below would throw.
            material.InitializePBRMetallicRoughness("Transmission", "Volume", "IOR");
            material.FindChannel("Transmission")!.Value.SetFactor("TransmissionFactor", look.Transmission);
            // A lens about 1.5 mm thick in a frame one unit wide, attenuating a little towards its own tint.
            material.FindChannel("VolumeThickness")!.Value.SetFactor("ThicknessFactor", 0.01f);
            var attenuation = material.FindChannel("VolumeAttenuation")!.Value;
            // Mixes the tint half and half with white, keeping each channel between 0.5 and 1 for
            // tints in 0 to 1: (0.42, 0.62, 0.40) becomes (0.71, 0.81, 0.70).
            attenuation.Parameters.First(p => p.Name == "RGB").Value = new Vector3(look.BaseColor.X, look.BaseColor.Y, look.BaseColor.Z) * 0.5f + new Vector3(0.5f);
            attenuation.SetFactor("AttenuationDistance", 0.05f);
            material.IndexOfRefraction = 1.5f;
        }
        else
        {
            material.InitializePBRMetallicRoughness();
        }
        var baseColor = material.FindChannel("BaseColor")!.Value;
        baseColor.Color = look.BaseColor;
        var metallicRoughness = material.FindChannel("MetallicRoughness")!.Value;
        metallicRoughness.SetFactor("MetallicFactor", look.Metallic);
        metallicRoughness.SetFactor("RoughnessFactor", look.Roughness);
        // Only the Transparent flag selects blending; a transmissive look without it stays OPAQUE
        // and lets light through by its transmission factor. Blended looks are also double-sided,
        // so their surfaces show from behind.
        material.Alpha = look.Transparent ? AlphaMode.BLEND : AlphaMode.OPAQUE;
        material.DoubleSided = look.Transparent;
        materials[look] = material;
        return material;
    }
}
