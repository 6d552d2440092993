/*
 * Pins down the words the glTF loader uses when it refuses a model or leaves part of it out.
 * Triangle writes a minimal model as JSON with text spliced in, and Refusal loads such bytes and
 * hands back the AssetException so that its message can be compared. The picture tests instead
 * change the material of the earring from GltfFixtures through SetBaseColorImages. Notes are read
 * from a list passed to Load or, when none is passed, from the log of the host that each test
 * instance holds.
 */
using System.Text;
using SharpGLTF.Schema2;
using Vestra.Engine.Assets;
using Vestra.Engine.Assets.Gltf;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Imaging;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;

namespace Vestra.Engine.Tests.Assets;

/// <summary>
/// What the loader says about models from other tools: every refusal is its own error naming the file
/// and what to do; what it reads but leaves out is named in a note.
/// </summary>
public class GltfLoaderRefusalTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own host
    /// and log, and Dispose ends it with the case.
    /// </summary>
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>A hand-written ".gltf": one triangle in an embedded buffer, with text spliced into the root, the primitive and the end.</summary>
    private static byte[] Triangle(string root = "", string primitive = "", string tail = "", string accessors = "")
    {
        // Three vertices of three 4-byte floats make 36 bytes; the buffer, the buffer view and the
        // accessor's count of 3 below must all agree with that.
        var positions = new byte[36];
        System.Buffer.BlockCopy(new float[] { 0, 0, 0, 1, 0, 0, 0, 1, 0 }, 0, positions, 0, 36);
        string data = "data:application/octet-stream;base64," + Convert.ToBase64String(positions);
        // Two dollar signs make single braces plain JSON and double ones interpolation. Spliced
        // text must bring its own commas: root stands before another property and ends with one,
        // while primitive, accessors and tail follow a value and start with one.
        return Encoding.UTF8.GetBytes($$"""
            { "asset": { "version": "2.0" }, {{root}}
              "scene": 0, "scenes": [ { "nodes": [ 0 ] } ], "nodes": [ { "name": "Part", "mesh": 0 } ],
              "meshes": [ { "primitives": [ { "attributes": { "POSITION": 0 } {{primitive}} } ] } ],
              "accessors": [ { "bufferView": 0, "componentType": 5126, "count": 3, "type": "VEC3", "min": [0, 0, 0], "max": [1, 1, 0] } {{accessors}} ],
              "bufferViews": [ { "buffer": 0, "byteLength": 36 } ],
              "buffers": [ { "byteLength": 36, "uri": "{{data}}" } ] {{tail}} }
            """);
    }

    /// <summary>
    /// Assert.Throws accepts exactly AssetException, so an exception of the reading library that
    /// gets through fails the test.
    /// </summary>
    private static AssetException Refusal(byte[] bytes, string file = "model.gltf", Func<string, byte[]?>? readRelative = null) =>
        Assert.Throws<AssetException>(() => GltfLoader.Load(bytes, file, readRelative, new List<EngineObject>()));

    [Fact]
    public void A_missing_path_or_a_folder_is_refused_as_the_loaders_error_naming_it()
    {
        // The GUID keeps test runs at the same time out of each other's folder.
        string folder = Path.Combine(Path.GetTempPath(), "vestra-gltf-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string missing = Path.Combine(folder, "nowhere.glb");
            Assert.Equal($"glTF '{missing}' cannot be read: there is no such file.",
                Assert.Throws<AssetException>(() => GltfLoader.LoadFile(missing, new List<EngineObject>())).Message);
            // Here the parent folder is missing too, for which .NET has another exception
            // (DirectoryNotFoundException) than for a missing file; the message must still be the
            // same.
            Assert.Equal($"glTF '{Path.Combine(folder, "absent", "x.glb")}' cannot be read: there is no such file.",
                Assert.Throws<AssetException>(() => GltfLoader.LoadFile(Path.Combine(folder, "absent", "x.glb"), new List<EngineObject>())).Message);
            Assert.Equal($"glTF '{folder}' cannot be read: it is a folder, not a model file.",
                Assert.Throws<AssetException>(() => GltfLoader.LoadFile(folder, new List<EngineObject>())).Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Draco_compression_is_named_as_unsupported_rather_than_the_file_as_malformed()
    {
        var e = Refusal(Triangle(
            root: """ "extensionsUsed": ["KHR_draco_mesh_compression"], "extensionsRequired": ["KHR_draco_mesh_compression"], """,
            primitive: """, "extensions": { "KHR_draco_mesh_compression": { "bufferView": 0, "attributes": { "POSITION": 0 } } }"""));
        Assert.Equal("glTF 'model.gltf' cannot be read: Draco mesh compression (KHR_draco_mesh_compression) is not supported; export the model without mesh compression.", e.Message);

        // Another required extension the loader lacks is named as such too.
        e = Refusal(Triangle(root: """ "extensionsUsed": ["EXT_made_up"], "extensionsRequired": ["EXT_made_up"], """));
        Assert.Equal("glTF 'model.gltf' cannot be read: it requires the glTF extension EXT_made_up, which is not supported.", e.Message);
    }

    [Fact]
    public void What_the_reader_cannot_read_is_named_without_calling_a_valid_file_malformed()
    {
        // A buffer that claims more bytes than its data holds, which SharpGLTF does not read.
        string text = Encoding.UTF8.GetString(Triangle()).Replace("\"byteLength\": 36, \"uri\"", "\"byteLength\": 1024, \"uri\"", StringComparison.Ordinal);
        // The search text runs on into "uri", so only the buffer's length becomes 1024; the buffer
        // view has no uri and still says 36.
        var e = Refusal(Encoding.UTF8.GetBytes(text));
        // Only the start and the end of the message are fixed; what stands between them is left
        // open apart from the phrase ruled out below.
        Assert.StartsWith("glTF 'model.gltf' cannot be read: ", e.Message);
        Assert.DoesNotContain("seems to be malformed", e.Message);
        Assert.EndsWith("If the glTF Validator (https://github.khronos.org/glTF-Validator/) finds no error in the file, the loader does not support what it uses there.", e.Message);
    }

    [Fact]
    public void Every_missing_file_of_a_gltf_is_named_at_once()
    {
        var bytes = Triangle(tail: """, "images": [ { "uri": "front%20side.png" }, { "uri": "present.png" }, { "uri": "back.png" } ] """);
        byte[] png = ImageCodec.EncodePng(1, 1, [255, 255, 255, 255]);
        // The callback answers null for a file it does not have. Two of the three names get null,
        // and both must appear in one message, with %20 shown as a space, rather than the load
        // stopping at the first.
        var e = Refusal(bytes, readRelative: name => name == "present.png" ? png : null);
        Assert.Equal("glTF 'model.gltf' cannot be read: the files 'front side.png', 'back.png' it refers to are missing.", e.Message);
    }

    [Fact]
    public void A_valid_primitive_without_positions_loads_with_a_note_instead_of_an_unexplained_refusal()
    {
        // An accessor without a buffer view is all zeros, which the format allows; SharpGLTF's repair pass cannot write into it.
        var bytes = Triangle(
            primitive: """ }, { "attributes": { "NORMAL": 1 } """,
            accessors: """, { "componentType": 5126, "count": 3, "type": "VEC3" }""");
        var notes = new List<string>();
        var model = GltfLoader.Load(bytes, "normals.gltf", null, new List<EngineObject>(), notes);
        // The spliced primitive text closes the first primitive and opens a second that has only
        // normals, from accessor 1. Just the first becomes a submesh. The note counts from zero,
        // hence 'primitive 1', and 'Mesh0' stands in because the JSON gives the mesh no name.
        Assert.Equal(1, model.GetComponent<MeshFilter>()!.SharedMesh!.SubMeshCount);
        Assert.Equal(["glTF 'normals.gltf': mesh 'Mesh0', primitive 1 has no positions; it is left out."], notes);
    }

    /// <summary>
    /// Each row pairs the format name expected in the note with bytes that carry no picture, so the
    /// format has to be told from the leading bytes alone. The RIFF length of 8 matches the eight
    /// characters after it.
    /// </summary>
    public static TheoryData<string, byte[]> UndecodedPictures => new()
    {
        { "KTX2", [0xAB, 0x4B, 0x54, 0x58, 0x20, 0x32, 0x30, 0xBB, 0x0D, 0x0A, 0x1A, 0x0A, .. new byte[68]] },
        { "WebP", [.. "RIFF"u8, 8, 0, 0, 0, .. "WEBPVP8 "u8] },
    };

    [Theory]
    [MemberData(nameof(UndecodedPictures))]
    public void A_base_colour_picture_the_engine_cannot_decode_is_named_in_a_note_and_a_png_fallback_is_used(string format, byte[] picture)
    {
        var bare = GltfFixtures.Earring();
        // Without a fallback the material has nothing to show, so the slot must stay empty and
        // exactly one note must say why.
        SetBaseColorImages(bare, picture, fallback: null);
        var notes = new List<string>();
        var model = GltfLoader.Load(GltfFixtures.Glb(bare), "earring.glb", null, new List<EngineObject>(), notes);
        Assert.Null(BaseMap(model));
        Assert.Equal([$"glTF 'earring.glb': the base colour texture of material 'Gold_COLOR' is left out: {format} pictures are not supported (PNG and JPEG are); the material shows its base colour factor only."], notes);

        var withFallback = GltfFixtures.Earring();
        SetBaseColorImages(withFallback, picture, fallback: ImageCodec.EncodePng(1, 1, [0, 255, 0, 255]));
        // The list is used for both loads; without clearing it the first load's note would fail
        // the check for an empty list below.
        notes.Clear();
        model = GltfLoader.Load(GltfFixtures.Glb(withFallback), "earring.glb", null, new List<EngineObject>(), notes);
        // The green pixel can only come from the fallback picture, and using it loses nothing, so
        // no note is due.
        Assert.Equal(new Color32(0, 255, 0, 255), Assert.IsType<Texture2D>(BaseMap(model)).GetPixel32(0, 0));
        Assert.Empty(notes);
    }

    [Fact]
    public void Notes_go_to_the_error_log_when_the_caller_keeps_none()
    {
        var bare = GltfFixtures.Earring();
        // TheoryData enumerates as object arrays, so index 1 of the first row is the KTX2 bytes.
        SetBaseColorImages(bare, UndecodedPictures.First()[1] as byte[] ?? [], fallback: null);
        // Cleared just before the load, so that a message found afterwards comes from it.
        m_host.Context.Memory.Clear();
        GltfLoader.Load(GltfFixtures.Glb(bare), "earring.glb", null, new List<EngineObject>());
        Assert.Contains(m_host.Context.Memory.Messages(LogLevel.Error), m => m.StartsWith("glTF 'earring.glb': the base colour texture of material 'Gold_COLOR' is left out: KTX2", StringComparison.Ordinal));
    }

    /// <summary>
    /// The earring's mesh hangs on its child node 'Model'. Null means the material has no base map;
    /// a missing node or renderer throws instead.
    /// </summary>
    private static Vestra.Engine.Rendering.Textures.Texture? BaseMap(SceneObject model) =>
        model.Transform.Find("Model")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.GetTexture("_BaseMap");

    private static void SetBaseColorImages(ModelRoot model, byte[] primary, byte[]? fallback)
    {
        // FindChannel gives a nullable struct, and the fixture's first material is the one the
        // notes call 'Gold_COLOR'. The 0 selects the first set of texture coordinates.
        var channel = model.LogicalMaterials[0].FindChannel("BaseColor")!.Value;
        channel.SetTexture(0, model.UseImage(new SharpGLTF.Memory.MemoryImage(primary)),
            fallback == null ? null : model.UseImage(new SharpGLTF.Memory.MemoryImage(fallback)));
    }
}
