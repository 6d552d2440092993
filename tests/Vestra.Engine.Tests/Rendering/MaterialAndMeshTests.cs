/*
 * Pins down who owns materials and meshes, and which input the mesh and shader classes refuse.
 * Reading Material or Mesh on a component makes a private copy that dies with its scene object,
 * while SharedMaterial and SharedMesh only refer to an asset that outlives it. The remaining tests
 * cover material properties, index and array checks on meshes, and the render state read from
 * shader headers. Every test runs inside a headless host that is disposed when it ends.
 */
using System.Numerics;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Materials;
using Vestra.Engine.Rendering.Meshes;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;

namespace Vestra.Engine.Tests.Rendering;

public sealed class MaterialAndMeshTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no test sees objects left by
    /// another.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Material_reads_shader_defaults_and_keeps_what_is_set()
    {
        var m = new Material(BuiltinShaders.Get(BuiltinShaders.Standard));
        Assert.Equal(Color.White, m.GetColor("_BaseColor"));
        Assert.Equal(0.5f, m.GetFloat("_Smoothness"));
        Assert.True(m.HasProperty("_Metallic"));
        Assert.False(m.HasProperty("_Nothing"));

        var tex = new Texture2D(2, 2);
        m.MainTexture = tex;
        m.MainTextureOffset = new Vector2(0.25f, 0.5f);
        m.MainTextureScale = new Vector2(2, 3);
        m.SetInt("_LensMaskEnable", 1);
        m.SetColor("_BaseColor", new Color(1, 0, 0, 0.5f));
        Assert.Same(tex, m.GetTexture("_BaseMap"));
        // The four numbers are scale x, scale y, offset x, offset y, in that order. MainTexture
        // and its scale and offset are shortcuts for the _BaseMap property, as Color is for
        // _BaseColor.
        Assert.Equal(new Vector4(2, 3, 0.25f, 0.5f), m.GetST("_BaseMap"));
        Assert.Equal(1, m.GetInt("_LensMaskEnable"));
        Assert.True(m.HasProperty("_LensMaskEnable"));
        Assert.Equal(new Color(1, 0, 0, 0.5f), m.Color);

        // Copying takes the values but shares the texture: the new colour stays in the copy, while
        // both materials refer to the same tex.
        var copy = new Material(m);
        copy.SetColor("_BaseColor", Color.Blue);
        Assert.Equal(new Color(1, 0, 0, 0.5f), m.Color);
        Assert.Same(tex, copy.MainTexture);
        Assert.Equal(new Vector2(0.25f, 0.5f), copy.MainTextureOffset);

        // Destroying the texture must come last, since the checks on the copy need it alive.
        // Afterwards the material reports null, not the destroyed object.
        EngineObject.DestroyImmediate(tex);
        Assert.Null(m.MainTexture);
    }

    [Fact]
    public void Renderer_material_is_an_owned_copy_made_on_first_access()
    {
        var shared = new Material(BuiltinShaders.Get(BuiltinShaders.Unlit));
        var a = new SceneObject("a").AddComponent<MeshRenderer>();
        var b = new SceneObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // The first read also puts the copy in place of the shared material on this renderer,
        // which is why SharedMaterial returns it from then on. Renderer b is left alone.
        var instance = a.Material!;
        Assert.NotSame(shared, instance);
        Assert.Same(instance, a.Material);
        Assert.Same(instance, a.SharedMaterial);
        instance.SetColor("_Color", Color.Red);
        Assert.Equal(Color.White, shared.GetColor("_Color"));
        Assert.Same(shared, b.SharedMaterial);

        EngineObject.DestroyImmediate(a.SceneObject);
        Assert.True(instance.IsDestroyed);
        Assert.False(shared.IsDestroyed);
    }

    [Fact]
    public void Clone_of_a_renderer_makes_its_own_instance()
    {
        var shared = new Material(BuiltinShaders.Get(BuiltinShaders.Unlit));
        var obj = new SceneObject("a");
        obj.AddComponent<MeshFilter>().SharedMesh = Primitives.CreateQuad();
        var r = obj.AddComponent<MeshRenderer>();
        r.SharedMaterial = shared;
        // The instance must exist before cloning: the clone then starts from a renderer that
        // already owns one, and must neither adopt it nor destroy it.
        var first = r.Material!;
        var clone = EngineObject.Instantiate(obj).GetComponent<MeshRenderer>()!;
        var second = clone.Material!;
        Assert.NotSame(first, second);
        EngineObject.DestroyImmediate(clone.SceneObject);
        Assert.False(first.IsDestroyed);
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void Mesh_checks_indices_and_recalculates_front_facing_normals()
    {
        var quad = Primitives.CreateQuad();
        quad.RecalculateNormals();
        Assert.All(quad.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.Equal(new Vector3(1, 1, 0), quad.Bounds.Size);
        // The quad has four vertices, so index 9 points at nothing. Two vertices would likewise
        // strand the stored index 3, and three texture coordinates don't match four vertices.
        Assert.Throws<EngineException>(() => quad.SetTriangles(new[] { 0, 1, 9 }, 0));
        Assert.Throws<EngineException>(() => quad.Vertices = new Vector3[2]);
        Assert.Throws<EngineException>(() => quad.Uv = new Vector2[3]);
        quad.SubMeshCount = 2;
        quad.SetTriangles(new[] { 0, 2, 3 }, 1);
        // Triangles joins the submeshes in order. The first six indices are still the quad's own,
        // so the refused calls above changed nothing.
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3, 0, 2, 3 }, quad.Triangles);
        // Copied before Clear, to show that the copy holds its own vertices and submeshes.
        var copy = EngineObject.Instantiate(quad);
        quad.Clear();
        Assert.Equal(0, quad.VertexCount);
        Assert.Equal(4, copy.VertexCount);
        Assert.Equal(2, copy.SubMeshCount);
    }

    [Fact]
    public void Mesh_filter_instance_is_owned_by_the_filter()
    {
        var shared = Primitives.CreateCube();
        var filter = new SceneObject("m").AddComponent<MeshFilter>();
        filter.SharedMesh = shared;
        var own = filter.Mesh!;
        Assert.NotSame(shared, own);
        Assert.Same(own, filter.Mesh);
        EngineObject.DestroyImmediate(filter.SceneObject);
        Assert.True(own.IsDestroyed);
        Assert.False(shared.IsDestroyed);
    }

    [Fact]
    public void Shader_header_gives_render_state_and_bad_headers_fail_clearly()
    {
        var mask = BuiltinShaders.Get(BuiltinShaders.DepthMask).Source;
        Assert.False(mask.ColorWrite);
        Assert.True(mask.ZWrite);
        Assert.True(mask.Queue < 2000);
        Assert.Null(Shader.Find("Vestra/DoesNotExist"));
        Assert.Null(Shader.Find("../../etc/passwd"));
        // The bad header is the first line of the text, and the message must say so. The text
        // further down fails for another reason: it has no #fragment section.
        var e = Assert.Throws<EngineException>(() => Shader.FromSource("x", "// @blend sideways\n#vertex\nv\n#fragment\nf\n"));
        Assert.Contains("line 1", e.Message);
        Assert.Throws<EngineException>(() => Shader.FromSource("x", "#vertex\nv\n"));
    }
}
