/*
 * Checks what the glTF loader builds from models: hierarchy, meshes, materials, bodies and joints,
 * and the errors for bad physics data. Most tests take the earring from GltfFixtures, change one
 * thing in it through SharpGLTF, turn it into GLB bytes and load those, then compare the resulting
 * scene objects with numbers worked out by hand. A HeadlessHost is opened before each load and
 * closed with the test. The engine mirrors glTF's x axis, which explains the signs expected of
 * positions, axes and index order.
 */
using System.Numerics;
using Vestra.Engine.Assets;
using Vestra.Engine.Assets.Catalogs;
using Vestra.Engine.Assets.Gltf;
using Vestra.Engine.Hosting;
using Vestra.Engine.Physics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Materials;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;
using Vestra.Testing.Assertions;

namespace Vestra.Engine.Tests.Assets;

public class GltfLoaderTests
{
    /// <summary>
    /// Compares the length of the difference, not each component, which leaves room for the
    /// rounding a quarter turn brings. A NaN in either vector makes the comparison false and so
    /// fails.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Model_keeps_node_names_and_hierarchy_and_a_known_vertex_lands_at_the_mirrored_world_position()
    {
        using var host = new HeadlessHost();
        var created = new List<EngineObject>();
        // The null is the reader for neighbouring files; a GLB carries its buffer and picture
        // inside, so none is needed.
        var template = GltfLoader.Load(GltfFixtures.Glb(GltfFixtures.Earring()), "earring.glb", null, created);
        // Names and positions are checked on a copy, so the test covers what Instantiate carries
        // over as well as what the loader made.
        var model = EngineObject.Instantiate(template);

        Assert.Equal("Earring(Clone)", model.Name);
        Assert.Equal(new[] { "Model", "Drop" }, model.Transform.Children.Select(c => c.SceneObject.Name));
        var part = model.Transform.Find("Model")!;
        var mesh = part.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!;

        // glTF world: (0.1, 0, 0) + (0, 0, 0.5), turned +90° about y right-handed → (0.5, 0, -0.1), + (1, 0, 0).
        // The engine mirrors x: (1.5, 0, -0.1) → (-1.5, 0, -0.1).
        AssertNear(new Vector3(-1.5f, 0, -0.1f), part.TransformPoint(mesh.Vertices[0]));
        AssertNear(new Vector3(-0.1f, 0, 0), mesh.Vertices[0]); // the model's left stays its left
        AssertNear(new Vector3(0, 0, 0.1f), mesh.Vertices[2]); // its front stays at +z
        // The root's glTF translation (1, 0, 0) with x negated.
        AssertNear(new Vector3(-1, 0, 0), model.Transform.Position);
        // In glTF the quarter turn takes +z to +x; mirrored, it takes +z to -x.
        AssertNear(new Vector3(-1, 0, 0), Vector3.Transform(Vector3.UnitZ, model.Transform.Rotation));

        // Winding is reversed, so the triangle's right-hand face normal still agrees with the (mirrored) vertex normal.
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        // The cross product of the two edges from the first corner points to the side from which
        // the corners run anticlockwise. Mirroring one axis turns that round, so with the order 0,
        // 1, 2 this would be the opposite of the vertex normal.
        var geometric = Vector3.Normalize(Vector3.Cross(v[t[1]] - v[t[0]], v[t[2]] - v[t[0]]));
        AssertNear(mesh.Normals[0], geometric);
        Assert.Equal(new[] { 0, 2, 1 }, t);
        Assert.Equal(new Vector2(0, 1), mesh.Uv[0]); // v counts from the bottom in the engine
    }

    [Fact]
    public void Metallic_roughness_material_maps_onto_the_lit_standard_shader_with_its_embedded_picture()
    {
        using var host = new HeadlessHost();
        var created = new List<EngineObject>();
        var template = GltfLoader.Load(GltfFixtures.Glb(GltfFixtures.Earring()), "earring.glb", null, created);
        var material = template.Transform.Find("Model")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!;

        Assert.Equal(BuiltinShaders.Standard, material.Shader.Name);
        Assert.Equal("Gold_COLOR", material.Name);
        Assert.Equal(new Color(1f, 0.8f, 0.2f, 1f), material.GetColor("_BaseColor"));
        Assert.Equal(0.9f, material.GetFloat("_Metallic"), 5);
        // glTF stores roughness, not smoothness, so this value checks the loader's conversion and
        // not just a copy.
        Assert.Equal(0.7f, material.GetFloat("_Smoothness"), 5);
        var map = Assert.IsType<Texture2D>(material.GetTexture("_BaseMap"));
        // Two pixels of different colours are enough to show that the picture is not mirrored
        // along with the geometry.
        Assert.Equal((2, 1), (map.Width, map.Height));
        Assert.Equal(new Color32(255, 0, 0, 255), map.GetPixel32(0, 0));
        Assert.Equal(new Color32(0, 0, 255, 255), map.GetPixel32(1, 0));
        // The template's scene objects are not in this list, so whoever unloads a model has to
        // destroy the template separately.
        Assert.Equal(3, created.Count); // mesh, material, texture: what unloading may destroy
    }

    public static TheoryData<string, float, float, bool> LensMaterials => new()
    {
        // material kind, transmission, alpha of the base colour, see-through
        { "opaque metal", 0f, 1f, false },
        { "alpha-blended", 0f, 0.3f, true },
        { "transmitting glass", 0.9f, 1f, true },
    };

    [Theory]
    [MemberData(nameof(LensMaterials))]
    public void Blended_and_transmitting_materials_map_onto_the_see_through_shader(string kind, float transmission, float alpha, bool seeThrough)
    {
        using var host = new HeadlessHost();
        var model = GltfFixtures.Earring();
        var gltfMaterial = model.LogicalMaterials[0];
        // The extensions have to be set up before the FindChannel calls below: a channel the
        // material lacks comes back as null, and reading its Value would throw.
        if (transmission > 0)
        {
            gltfMaterial.InitializePBRMetallicRoughness("Transmission", "Volume", "IOR");
            gltfMaterial.FindChannel("Transmission")!.Value.SetFactor("TransmissionFactor", transmission);
            gltfMaterial.FindChannel("VolumeThickness")!.Value.SetFactor("ThicknessFactor", 0.5f);
            var attenuation = gltfMaterial.FindChannel("VolumeAttenuation")!.Value;
            // SetFactor takes a single float, so the colour is written through the channel's
            // parameter named RGB.
            attenuation.Parameters.First(p => p.Name == "RGB").Value = new Vector3(0.25f, 1f, 1f);
            attenuation.SetFactor("AttenuationDistance", 1f);
            gltfMaterial.IndexOfRefraction = 1.7f;
        }
        var baseColor = gltfMaterial.FindChannel("BaseColor")!.Value;
        baseColor.Color = new Vector4(0.4f, 0.6f, 0.4f, alpha);
        // The glass row keeps alpha 1 and the default alpha mode, so transmission alone must pick
        // the see-through shader there.
        if (alpha < 1) gltfMaterial.Alpha = SharpGLTF.Schema2.AlphaMode.BLEND;

        var template = GltfLoader.Load(GltfFixtures.Glb(model), "lens.glb", null, new List<EngineObject>());
        var material = template.Transform.Find("Model")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!;
        // Written as a condition with a message so that a failure names the kind of material.
        Assert.True((seeThrough ? BuiltinShaders.StandardTransparent : BuiltinShaders.Standard) == material.Shader.Name, kind);
        Assert.Equal(new Color(0.4f, 0.6f, 0.4f, alpha), material.GetColor("_BaseColor"));
        if (!seeThrough) return;
        // See-through surfaces have to be drawn after the opaque ones behind them, which the queue
        // number decides.
        Assert.True(material.RenderQueue >= ShaderSource.TransparentQueue, kind);
        // For the alpha-blended row this expects 0: blending must not be taken for transmission.
        Assert.Equal(transmission, material.GetFloat("_Transmission"), 5);
        // Half the attenuation distance deep: the square root of the attenuation colour passes.
        var passed = material.GetColor("_Attenuation");
        // Light through a depth d keeps colour^(d / distance): with thickness 0.5 and distance 1,
        // red 0.25 becomes 0.25^0.5 = 0.5, and green 1 stays 1. The blended row has no volume or
        // index of its own, so nothing is absorbed and the index is glTF's default of 1.5. The
        // tuples are compared exactly, without a tolerance.
        Assert.Equal(transmission > 0 ? (0.5f, 1f, 1.7f) : (1f, 1f, 1.5f), (passed.R, passed.G, material.GetFloat("_Ior")));
    }

    [Fact]
    public void Node_extras_become_bodies_and_joints_in_engine_space_that_follow_instantiation()
    {
        using var host = new HeadlessHost();
        var template = GltfLoader.Load(GltfFixtures.Glb(GltfFixtures.Earring()), "earring.glb", null, new List<EngineObject>());
        var pivot = template.GetComponent<Rigidbody>()!;
        Assert.Equal((0.02f, true, true), (pivot.Mass, pivot.IsKinematic, pivot.UseGravity));
        Assert.Null(template.GetComponent<Joint>()); // the pivot: a body without a joint

        var drop = template.Transform.Find("Drop")!.SceneObject;
        Assert.Equal((0.005f, false), (drop.GetComponent<Rigidbody>()!.Mass, drop.GetComponent<Rigidbody>()!.IsKinematic));
        var hinge = drop.GetComponent<HingeJoint>()!;
        // Mirroring x reverses the sense of a rotation, so an axis keeps x and negates y and z:
        // (0, 0.6, 0.8) becomes (0, -0.6, -0.8). A point only negates x, so the anchor (0.1, 0.3,
        // 0) becomes (-0.1, 0.3, 0).
        AssertNear(new Vector3(0, -0.6f, -0.8f), hinge.Axis); // an axis mirrors like a rotation's
        AssertNear(new Vector3(-0.1f, 0.3f, 0), hinge.Anchor); // an anchor like a point
        Assert.Equal((true, -20f, 35f), (hinge.UseLimits, hinge.LowerLimit, hinge.UpperLimit));
        Assert.Same(pivot, hinge.ConnectedBody);

        var clone = EngineObject.Instantiate(template);
        // Instantiate must point the joint at the copy's own body. A reference left on the
        // template would tie each copy to an object outside itself.
        Assert.Same(clone.GetComponent<Rigidbody>(), clone.Transform.Find("Drop")!.SceneObject.GetComponent<HingeJoint>()!.ConnectedBody);
    }

    [Fact]
    public void Vertex_colours_are_named_in_one_note_per_mesh_as_not_drawn()
    {
        using var host = new HeadlessHost();
        var model = GltfFixtures.Earring();
        // One colour for each of the triangle's three vertices; an attribute must have as many
        // elements as the positions.
        var colours = new List<Vector4> { Vector4.One, Vector4.One, Vector4.One };
        model.LogicalMeshes.Single().Primitives.Single().SetVertexAccessor("COLOR_0", GltfFixtures.Vertices(model, colours, SharpGLTF.Schema2.DimensionType.VEC4));
        var notes = new List<string>();
        GltfLoader.Load(GltfFixtures.Glb(model), "painted.glb", null, new List<EngineObject>(), notes);
        // The whole list is compared, so a second note about anything else in the model would fail
        // as well.
        Assert.Equal(["glTF 'painted.glb': mesh 'Triangle' has vertex colours (COLOR_0), which are not drawn: bake them into the base colour or its picture."], notes);
    }

    [Theory]
    [InlineData("""{ "rigidBody": { "kinematic": 1, "useGravity": 0, "collide": 1 } }""", true, false)]
    [InlineData("""{ "rigidBody": { "kinematic": 0, "useGravity": 1 } }""", false, true)]
    [InlineData("""{ "rigidBody": { "kinematic": true, "useGravity": false } }""", true, false)]
    public void Blenders_one_and_zero_for_boolean_custom_properties_read_as_true_and_false(string extras, bool kinematic, bool gravity)
    {
        using var host = new HeadlessHost();
        var model = GltfFixtures.Earring();
        // Assigning Extras replaces what the fixture put on the node, its joint included, so only
        // the row's own JSON is read.
        model.LogicalNodes.First(n => n.Name == "Drop").Extras = System.Text.Json.Nodes.JsonNode.Parse(extras);
        // Looks at the reader's result, the step before engine objects are made, where a node's
        // Body holds the parsed values. The third row has real booleans and must read the same as
        // the numbers.
        var body = GltfReader.Read(GltfFixtures.Glb(model), "blender.glb").Children.Single(c => c.Name == "Drop").Body!;
        Assert.Equal((kinematic, gravity), (body.IsKinematic, body.UseGravity));
    }

    [Theory]
    [InlineData("""{ "rigidBody": { "kinematic": 2 } }""", "extras.rigidBody.kinematic must be true or false (or 1 or 0).")]
    [InlineData("""{ "joint": { "type": "spring" } }""", "extras.joint.type 'spring' is not \"hinge\" or \"ballSocket\".")]
    [InlineData("""{ "rigidBody": { "mass": 0 } }""", "extras.rigidBody.mass must be a positive number.")]
    [InlineData("""{ "rigidBody": { "drag": "lots" } }""", "extras.rigidBody.drag must be a number.")]
    [InlineData("""{ "rigidBody": {}, "joint": { "type": "hinge", "limits": { "min": 10, "max": -10 } } }""", "extras.joint.limits must satisfy")]
    [InlineData("""{ "rigidBody": {}, "joint": { "type": "ballSocket", "axis": [0, 0] } }""", "extras.joint.axis must be three numbers.")]
    [InlineData("""{ "joint": { "type": "ballSocket" } }""", "node 'Drop' has a joint but no rigid body.")]
    [InlineData("""{ "rigidBody": {}, "joint": { "type": "hinge", "connectedNode": "Model" } }""", "connects to 'Model', which has no rigid body.")]
    [InlineData("""{ "rigidBody": {}, "joint": { "type": "hinge", "connectedNode": "Nowhere" } }""", "connects to 'Nowhere', which is not a node of the model.")]
    public void Bad_physics_extras_fail_with_the_loaders_error_naming_file_and_node(string extras, string expected)
    {
        using var host = new HeadlessHost();
        var model = GltfFixtures.Earring();
        // Each row breaks one rule. Most joint rows bring an empty rigidBody, because a joint
        // without a body is an error of its own and would hide the one meant. 'Model' is a node
        // without a body and 'Nowhere' is no node, so the two give different messages.
        model.LogicalNodes.First(n => n.Name == "Drop").Extras = System.Text.Json.Nodes.JsonNode.Parse(extras);
        var e = Assert.Throws<AssetException>(() => GltfLoader.Load(GltfFixtures.Glb(model), "bad.glb", null, new List<EngineObject>()));
        // The start must name the file and the row's fragment must name the mistake; the text
        // between them is not fixed.
        Assert.StartsWith("glTF 'bad.glb': ", e.Message);
        TextAssert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_gltf_with_separate_buffer_and_picture_loads_from_its_bundle_through_the_catalog()
    {
        using var kit = new AssetTestKit();
        using var host = new HeadlessHost();
        var files = GltfFixtures.GltfFiles(GltfFixtures.Earring(), "earring");
        // Makes sure the model really is split, with at least one file beside the .gltf; otherwise
        // the test would not exercise relative references.
        Assert.True(files.Count >= 2);
        // The files lie in a folder within the bundle, while the .gltf refers to them by bare
        // name, so references must be resolved against the folder of the asset's path.
        var entries = files.Select(f => ("models/" + f.Key, f.Value)).ToArray();
        byte[] bundle = ZipBytes(entries);
        kit.WriteFile("models.bundle", bundle);
        var service = kit.Service(host);
        // Only the .gltf is listed as an asset. The loader has to find the buffer and the picture
        // in the bundle without a catalog entry for them.
        service.AddCatalog(ContentCatalog.Parse(AssetTestKit.Catalog(new[] { ("models", "models.bundle", bundle) },
            new[] { ("earring.gltf", "models", "models/earring.gltf", Array.Empty<string>()) }), Path.Combine(kit.Folder, "c.json")));

        var op = service.InstantiateAsync("earring.gltf");
        // The operation advances with the host, so the host is run until it is done; only then are
        // Status and Result read.
        AssetTestKit.RunUntilDone(host, op);
        Assert.Equal(AssetOperationStatus.Succeeded, op.Status);
        var material = op.Result!.Transform.Find("Model")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!;
        // A base map that is there shows the separate picture was found, not just the geometry.
        Assert.NotNull(material.GetTexture("_BaseMap"));
    }

    [Fact]
    public void Primitives_that_share_vertex_accessors_share_one_copy_of_the_vertices()
    {
        using var host = new HeadlessHost();
        var created = new List<EngineObject>();
        var model = GltfLoader.Load(GltfFixtures.Glb(GltfFixtures.SharedVertices(columns: 20, rows: 31, parts: 6)), "body.glb", null, created);
        var mesh = model.GetComponent<MeshFilter>()!.SharedMesh!;
        // 20 × 31 = 620 vertices. A copy for each of the six parts would make 3720.
        Assert.Equal(20 * 31, mesh.VertexCount);
        Assert.Equal(6, mesh.SubMeshCount);
        // The grid has 19 × 30 = 570 cells of two triangles, six indices each: 3420 in all the
        // submeshes together.
        Assert.Equal(19 * 30 * 6, Enumerable.Range(0, 6).Sum(i => mesh.GetTriangles(i).Length));
        // The last vertex is column 19, row 30 at a spacing of 0.01, so x is 0.19, mirrored to
        // -0.19, and y is 0.3. Sharing must not lose the mirroring or the order.
        AssertNear(new Vector3(-0.19f, 0.3f, MathF.Sin(19 * 0.3f) * 0.01f), mesh.Vertices[^1]);
        Assert.Equal(7, created.Count); // one mesh, six materials
    }

    [Fact]
    public void Bad_model_bytes_fail_with_the_loaders_error_naming_the_file()
    {
        using var host = new HeadlessHost();
        // These bytes are neither a GLB header nor JSON, and the loader must still wrap the
        // reader's failure in its own exception.
        var e = Assert.Throws<AssetException>(() => GltfLoader.Load("not a model"u8.ToArray(), "broken.glb", null, new List<EngineObject>()));
        Assert.StartsWith("glTF 'broken.glb' cannot be read: ", e.Message);
    }

    [Fact]
    public void The_packaged_product_models_load_with_their_meshes()
    {
        using var host = new HeadlessHost();
        string products = Path.Combine(Vestra.Engine.Platform.Application.PackagedDataPath, "products");
        // Where no such folder is packaged the list is empty and the test passes with nothing
        // loaded.
        var models = Directory.Exists(products) ? Directory.GetFiles(products, "*.glb", SearchOption.AllDirectories) : Array.Empty<string>();
        foreach (var file in models)
        {
            var created = new List<EngineObject>();
            var model = GltfLoader.LoadFile(file, created);
            Assert.True(model.Transform.ChildCount > 0, file);
            // Inactive objects are included, so a model whose meshes start out hidden still
            // counts.
            Assert.NotEmpty(model.GetComponentsInChildren<MeshFilter>(includeInactive: true));
        }
    }

    private static byte[] ZipBytes((string Path, byte[] Bytes)[] entries)
    {
        using var memory = new MemoryStream();
        // The archive writes its central directory when it is disposed, so this block has to end
        // before ToArray; leaveOpen keeps the memory stream usable after that.
        using (var zip = new System.IO.Compression.ZipArchive(memory, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (path, bytes) in entries)
            {
                // An archive being created allows one open entry at a time; the using closes each
                // before the loop opens the next.
                using var s = zip.CreateEntry(path).Open();
                s.Write(bytes);
            }
        return memory.ToArray();
    }
}
