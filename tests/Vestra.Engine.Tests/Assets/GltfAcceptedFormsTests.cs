/*
 * Feeds small glTF documents to GltfReader.Read and checks either the mesh that comes back or the
 * words of the AssetException. Each test starts from Model, which parses a fresh JSON tree on each
 * call, so a test can edit its copy without touching another's. The tree is then serialised to
 * UTF-8 bytes, the form the reader takes. The duplicate property and the broken strings are made
 * by editing the serialised text or bytes instead of the tree. Files beside the model are supplied
 * from memory through the callback passed to the reader.
 */
using System.Text;
using System.Text.Json.Nodes;
using Vestra.Engine.Assets;
using Vestra.Engine.Assets.Gltf;

namespace Vestra.Engine.Tests.Assets;

/// <summary>
/// Forms of glTF that the format allows and the engine can draw, each on a one-triangle model: they load
/// with their mesh; and a buffer the model would have to fetch is refused in the format's words.
/// </summary>
public class GltfAcceptedFormsTests
{
    private static readonly byte[] Triangle = TriangleBytes();

    private static byte[] TriangleBytes()
    {
        // Three vertices of three 4-byte floats make 36 bytes, which must agree with the
        // byteLength values and the count of 3 written in Model.
        var bytes = new byte[36];
        float[] p = [0, 0, 0, 1, 0, 0, 0, 1, 0];
        // BlockCopy counts bytes, not array elements, so the length passed is 36 and not 9.
        Buffer.BlockCopy(p, 0, bytes, 0, bytes.Length);
        return bytes;
    }

    private static string DataUri(byte[] bytes) => "data:application/octet-stream;base64," + Convert.ToBase64String(bytes);

    /// <summary>A node with a one-triangle mesh whose positions are buffer 0.</summary>
    private static JsonObject Model(string bufferUri) => JsonNode.Parse($$"""
    {
      "asset": { "version": "2.0" },
      "scene": 0,
      "scenes": [ { "nodes": [ 0 ] } ],
      "nodes": [ { "name": "Tri", "mesh": 0 } ],
      "meshes": [ { "primitives": [ { "attributes": { "POSITION": 0 }, "material": 0 } ] } ],
      "materials": [ { "name": "Plain" } ],
      "accessors": [ { "bufferView": 0, "componentType": 5126, "count": 3, "type": "VEC3", "min": [0, 0, 0], "max": [1, 1, 0] } ],
      "bufferViews": [ { "buffer": 0, "byteLength": 36 } ],
      "buffers": [ { "byteLength": 36, "uri": "{{bufferUri}}" } ]
    }
    """)!.AsObject();

    /// <summary>
    /// Each string selects a case in the test's switch or a condition beside it, so the spellings
    /// must match exactly. The first two have no case: they differ only in the buffer URI.
    /// </summary>
    public static TheoryData<string> Forms() => new()
    {
        "data in a data URI", "data beside the file", "whole numbers written as floats", "placeholder buffers",
        "extensions side by side", "a skin with placeholder matrices", "a picture no reader knows", "an unused remote buffer",
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void A_form_the_format_allows_loads_with_its_mesh(string form)
    {
        var model = Model(form == "data beside the file" || form == "a picture no reader knows" ? "tri.bin" : DataUri(Triangle));
        switch (form)
        {
            // The numbers go in through JsonNode.Parse because a parsed number keeps its spelling
            // when written out; assigning the double 3.0 would be written as plain 3. Here 5.126e3
            // is 5126 and 0e0 is 0, so the values stay those of the base model.
            case "whole numbers written as floats":
                model["accessors"]![0]!["count"] = JsonNode.Parse("3.0");
                model["accessors"]![0]!["componentType"] = JsonNode.Parse("5.126e3");
                model["nodes"]![0]!["mesh"] = JsonNode.Parse("0e0");
                model["bufferViews"]![0]!["byteLength"] = JsonNode.Parse("36.0");
                break;
            // The added buffer has a length but no URI, and no buffer view refers to it; the
            // triangle still comes from buffer 0.
            case "placeholder buffers":
                ((JsonArray)model["buffers"]!).Add(new JsonObject { ["byteLength"] = 1024 });
                break;
            case "extensions side by side":
                model["extensionsUsed"] = new JsonArray("KHR_materials_clearcoat", "KHR_materials_unlit");
                model["materials"]![0]!["extensions"] = new JsonObject { ["KHR_materials_clearcoat"] = new JsonObject(), ["KHR_materials_unlit"] = new JsonObject() };
                break;
            // Accessor 1 names no buffer view, so it has a type and count but no stored data. The
            // new node and accessor both get index 1 because Model has one of each, and new
            // JsonArray(1) is an array holding the number 1, not an array of that size.
            case "a skin with placeholder matrices":
                ((JsonArray)model["nodes"]!).Add(new JsonObject { ["name"] = "Joint" });
                model["nodes"]![0]!["children"] = new JsonArray(1);
                model["nodes"]![0]!["skin"] = 0;
                ((JsonArray)model["accessors"]!).Add(new JsonObject { ["componentType"] = 5126, ["count"] = 1, ["type"] = "MAT4" });
                model["skins"] = new JsonArray(new JsonObject { ["inverseBindMatrices"] = 1, ["joints"] = new JsonArray(1) });
                break;
            // The picture is reached from the material through texture 0 to image 0. Its bytes
            // below begin with 0x90, where a PNG signature begins with 0x89.
            case "a picture no reader knows":
                model["images"] = new JsonArray(new JsonObject { ["uri"] = "odd.png" });
                model["textures"] = new JsonArray(new JsonObject { ["source"] = 0 });
                model["materials"]![0]!["pbrMetallicRoughness"] = new JsonObject { ["baseColorTexture"] = new JsonObject { ["index"] = 0 } };
                break;
            // No buffer view uses this second buffer, so its remote address must not stop the
            // load. A remote address on buffer 0, which the mesh needs, is refused in the next
            // test.
            case "an unused remote buffer":
                ((JsonArray)model["buffers"]!).Add(new JsonObject { ["byteLength"] = 2, ["uri"] = "http://example.com/buffer.bin" });
                break;
        }
        // Names missing from this table give the reader null through GetValueOrDefault.
        var files = new Dictionary<string, byte[]> { ["tri.bin"] = Triangle, ["odd.png"] = [0x90, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0] };
        var notes = new List<string>();

        var data = GltfReader.Read(Encoding.UTF8.GetBytes(model.ToJsonString()), "tri.gltf", name => files.GetValueOrDefault(name), notes);

        // The mesh may sit on the returned root or on a child; Single fails the test if no child,
        // or more than one, has a mesh.
        var mesh = (data.Mesh ?? data.Children.Single(c => c.Mesh != null).Mesh)!;
        Assert.Equal(3, mesh.Positions.Length);
        // The glTF vertex (1, 0, 0) is expected at (-1, 0, 0), so this also checks that loading
        // flips the x axis.
        Assert.Contains(mesh.Positions, p => p == new System.Numerics.Vector3(-1, 0, 0));
        if (form == "a picture no reader knows") Assert.Contains(notes, n => n.Contains("the picture 'odd.png' is in a format no reader knows", StringComparison.Ordinal));
    }

    [Fact]
    public void A_buffer_the_model_would_fetch_from_elsewhere_is_refused_naming_the_buffer()
    {
        var model = Model("http://example.com/tri.bin");
        var e = Assert.Throws<AssetException>(() => GltfReader.Read(Encoding.UTF8.GetBytes(model.ToJsonString()), "tri.gltf", _ => null));
        Assert.Equal("glTF 'tri.gltf' cannot be read: buffer 0 is at 'http://example.com/tri.bin', which is not a file beside the model; a model's data must be inside it or in files next to it.", e.Message);
    }

    /// <summary>Found by the glTF fuzz target: a string that is not text made the reader throw the JSON library's own exception.</summary>
    [Theory]
    [InlineData("escape")]
    [InlineData("bytes")]
    public void A_json_string_that_is_not_text_is_refused_in_the_loaders_words(string how)
    {
        // The "escape" case writes the JSON escape for a high surrogate with no partner. The
        // "bytes" case only puts in a '#' marker, since encoding a C# string as UTF-8 cannot
        // produce an invalid byte.
        byte[] json = Encoding.UTF8.GetBytes(Model(DataUri(Triangle)).ToJsonString().Replace("\"Tri\"", how == "escape" ? "\"\\ud800\"" : "\"T#i\"", StringComparison.Ordinal));
        // 0xC3 opens a two-byte UTF-8 sequence, but the 'i' after it cannot continue one. The
        // first '#' is the marker because nothing else in the JSON contains that character.
        if (how == "bytes") json[Array.IndexOf(json, (byte)'#')] = 0xC3;
        var e = Assert.Throws<AssetException>(() => GltfReader.Read(json, "tri.gltf"));
        Assert.Equal("glTF 'tri.gltf' cannot be read: its JSON holds a string that is not text (not UTF-8, or half a character) at $.nodes[0].name.", e.Message);
    }

    /// <summary>Found by the glTF fuzz target: a property given twice in one object made the rewriting pass throw.</summary>
    [Fact]
    public void A_property_given_twice_in_one_object_is_refused_naming_it()
    {
        // The match relies on ToJsonString writing no spaces. The first copy is spelled 3.0, so
        // the object holds both a float-styled number and a repeated name.
        string json = Model(DataUri(Triangle)).ToJsonString().Replace("\"count\":3", "\"count\":3.0,\"count\":3", StringComparison.Ordinal);
        var e = Assert.Throws<AssetException>(() => GltfReader.Read(Encoding.UTF8.GetBytes(json), "tri.gltf"));
        Assert.Equal("glTF 'tri.gltf' cannot be read: its JSON gives $.accessors[0].count twice in one object.", e.Message);
    }

    [Theory]
    [InlineData("accessors", """[ { "bufferView": 0, "componentType": 5126, "count": 3, "type": "VEC3", "min": [0, 0, 0], "max": [1, 1, 0] } ]""", "mesh primitive 0, material: refers to item 0, but there are only 0", "materials")]
    [InlineData("nodes", """[ { "name": "Tri", "mesh": 4 } ]""", "node 0, mesh: refers to item 4, but there are only 1", null)]
    public void A_refusal_names_the_gltf_object_and_why(string property, string json, string expected, string? removed)
    {
        // In the first case the accessors are replaced by equal ones and removing the materials
        // leaves the primitive's material 0 pointing into an empty list. In the second, the node
        // asks for mesh 4 of 1.
        var model = Model(DataUri(Triangle));
        model[property] = JsonNode.Parse(json);
        if (removed != null) model.Remove(removed);
        var e = Assert.Throws<AssetException>(() => GltfReader.Read(Encoding.UTF8.GetBytes(model.ToJsonString()), "tri.gltf"));
        Assert.Contains(expected, e.Message);
        // ModelRoot is a SharpGLTF class name; a refusal should speak of glTF objects, not of the
        // library's types.
        Assert.DoesNotContain("ModelRoot", e.Message);
    }
}
