using System.Numerics;
using Vestra.Engine.Assets.Importers;
using Vestra.Engine.Physics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Materials;
using Vestra.Engine.Rendering.Meshes;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;

namespace Vestra.Engine.Assets.Gltf;

/// <summary>
/// Turns CPU-side model data into a detached hierarchy: one object per node with its name and local
/// transform; a node with a mesh gets a <see cref="MeshFilter"/> and a <see cref="MeshRenderer"/> with one
/// lit standard material per primitive (base colour and map, metallic, smoothness = 1 - roughness; blended
/// and transmitting materials get the see-through variant, with transmission, index of refraction and the
/// volume's attenuation); a node with physics extras gets a <see cref="Rigidbody"/> and
/// a <see cref="HingeJoint"/> or <see cref="BallSocketJoint"/> to the body of the node it names (or the world).
/// Must run on the engine thread (meshes and textures belong to its graphics device).
/// </summary>
public static class GltfSceneBuilder
{
    public static SceneObject Build(GltfNodeData root, string file, List<EngineObject> created)
    {
        var meshes = new Dictionary<GltfMeshData, (Mesh Mesh, Material[] Materials)>();
        var materials = new Dictionary<GltfMaterialData, Material>();
        var textures = new Dictionary<byte[], Texture2D?>();
        var joints = new List<(Joint Joint, string Node, string Connected)>();
        var top = BuildNode(root, file, created, meshes, materials, textures, joints);
        foreach (var (joint, node, path) in joints)
        {
            var target = (path == top.Name || path == "." ? top.Transform : top.Transform.Find(path))?.SceneObject
                ?? throw new AssetException($"glTF '{file}': the joint of node '{node}' connects to '{path}', which is not a node of the model.");
            joint.ConnectedBody = target.GetComponent<Rigidbody>()
                ?? throw new AssetException($"glTF '{file}': the joint of node '{node}' connects to '{path}', which has no rigid body.");
        }
        return top;
    }

    private static SceneObject BuildNode(GltfNodeData node, string file, List<EngineObject> created,
        Dictionary<GltfMeshData, (Mesh, Material[])> meshes, Dictionary<GltfMaterialData, Material> materials,
        Dictionary<byte[], Texture2D?> textures, List<(Joint, string, string)> joints)
    {
        var obj = SceneObject.CreateDetached(node.Name);
        obj.Transform.LocalPosition = node.LocalPosition;
        obj.Transform.LocalRotation = node.LocalRotation;
        obj.Transform.LocalScale = node.LocalScale;
        if (node.Mesh != null)
        {
            if (!meshes.TryGetValue(node.Mesh, out var built))
            {
                built = (BuildMesh(node.Mesh, created), node.Mesh.Materials.Select(m => BuildMaterial(m, file, created, materials, textures)).ToArray());
                meshes[node.Mesh] = built;
            }
            obj.AddComponent<MeshFilter>().SharedMesh = built.Item1;
            obj.AddComponent<MeshRenderer>().SharedMaterials = built.Item2;
        }
        if (node.Body is { } body)
        {
            var rigidbody = obj.AddComponent<Rigidbody>();
            rigidbody.Mass = body.Mass;
            rigidbody.Drag = body.Drag;
            rigidbody.AngularDrag = body.AngularDrag;
            rigidbody.UseGravity = body.UseGravity;
            rigidbody.IsKinematic = body.IsKinematic;
            if (body.Radius is { } radius) rigidbody.Radius = radius;
            rigidbody.CollideWithOtherBodies = body.CollideWithOtherBodies;
        }
        if (node.Joint is { } description)
        {
            if (node.Body == null) throw new AssetException($"glTF '{file}': node '{node.Name}' has a joint but no rigid body.");
            Joint joint;
            if (description.Kind == JointKind.Hinge)
            {
                var hinge = obj.AddComponent<HingeJoint>();
                hinge.Axis = description.Axis;
                if (description.MinAngle is { } min && description.MaxAngle is { } max)
                {
                    hinge.LowerLimit = min;
                    hinge.UpperLimit = max;
                    hinge.UseLimits = true;
                }
                joint = hinge;
            }
            else
            {
                var ball = obj.AddComponent<BallSocketJoint>();
                if (description.SwingLimit is { } swing)
                {
                    ball.SwingLimit = swing;
                    ball.UseLimits = true;
                }
                joint = ball;
            }
            joint.Anchor = description.Anchor;
            if (description.ConnectedNode != null) joints.Add((joint, node.Name, description.ConnectedNode));
        }
        foreach (var child in node.Children)
            obj.Transform.AddChildInternal(BuildNode(child, file, created, meshes, materials, textures, joints).Transform);
        return obj;
    }

    private static Mesh BuildMesh(GltfMeshData data, List<EngineObject> created)
    {
        var mesh = new Mesh { Name = data.Name };
        created.Add(mesh);
        mesh.Vertices = data.Positions;
        mesh.Uv = data.Uv;
        if (data.Normals.Length == data.Positions.Length) mesh.Normals = data.Normals;
        mesh.SubMeshCount = data.SubMeshes.Count;
        for (int i = 0; i < data.SubMeshes.Count; i++) mesh.SetTriangles(data.SubMeshes[i], i);
        if (data.Normals.Length != data.Positions.Length) mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>The share of each colour a lens's volume lets through across its thickness (Beer-Lambert), white without a volume.</summary>
    internal static Vector3 VolumeTransmittance(GltfMaterialData data)
    {
        if (data.Thickness <= 0 || !float.IsFinite(data.AttenuationDistance) || data.AttenuationDistance <= 0) return Vector3.One;
        float depth = data.Thickness / data.AttenuationDistance;
        var c = Vector3.Clamp(data.AttenuationColor, Vector3.Zero, Vector3.One);
        return new Vector3(MathF.Pow(c.X, depth), MathF.Pow(c.Y, depth), MathF.Pow(c.Z, depth));
    }

    /// <summary>A built-in shader model materials use; missing content is this model's load failure, in the loader's error type.</summary>
    private static Shader ModelShader(string name, string file)
    {
        try
        {
            return BuiltinShaders.Get(name);
        }
        catch (Diagnostics.EngineException e)
        {
            throw new AssetException($"glTF '{file}': the shader '{name}' was not found in the content folder.", e);
        }
    }

    private static Material BuildMaterial(GltfMaterialData data, string file, List<EngineObject> created,
        Dictionary<GltfMaterialData, Material> materials, Dictionary<byte[], Texture2D?> textures)
    {
        if (materials.TryGetValue(data, out var existing)) return existing;
        // Blended and transmitting materials (lenses) see through onto what lies behind; the rest is opaque.
        bool seeThrough = data.Transparent || data.Transmission > 0;
        var material = new Material(ModelShader(seeThrough ? BuiltinShaders.StandardTransparent : BuiltinShaders.Standard, file)) { Name = data.Name };
        created.Add(material);
        var baseColor = data.BaseColor;
        // Only a blended material's alpha is coverage; an opaque or masked one's is not meant to show.
        if (!data.Transparent) baseColor.W = 1f;
        material.SetColor("_BaseColor", Color.FromVector4(baseColor));
        material.SetFloat("_Metallic", Math.Clamp(data.Metallic, 0f, 1f));
        material.SetFloat("_Smoothness", 1f - Math.Clamp(data.Roughness, 0f, 1f));
        if (!seeThrough && data.AlphaCutoff > 0) material.SetFloat("_Cutoff", data.AlphaCutoff);
        if (seeThrough)
        {
            material.SetFloat("_Transmission", data.Transmission);
            material.SetFloat("_Ior", data.IndexOfRefraction);
            material.SetColor("_Attenuation", Color.FromVector4(new Vector4(VolumeTransmittance(data), 1f)));
        }
        if (data.BaseColorImage != null)
        {
            if (!textures.TryGetValue(data.BaseColorImage, out var texture))
            {
                texture = Pictures.TryDecode(data.BaseColorImage, data.Name + "_BaseMap")
                    ?? throw new AssetException($"glTF '{file}': the base colour picture of material '{data.Name}' cannot be decoded.");
                created.Add(texture);
                textures[data.BaseColorImage] = texture;
            }
            material.SetTexture("_BaseMap", texture);
        }
        materials[data] = material;
        return material;
    }
}
