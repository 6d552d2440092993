/*
 * Feeds small JSON documents to the mesh and material importers and checks the resources they
 * return. Context builds the in-memory import context that both take, and a HeadlessHost is
 * created first in each test. Faulty documents must raise AssetException, and for meshes the
 * message names the file and the fault.
 */
using System.Numerics;
using System.Text;
using Vestra.Engine.Assets;
using Vestra.Engine.Assets.Importers;
using Vestra.Engine.Hosting;
using Vestra.Engine.Rendering.Materials;
using Vestra.Engine.Rendering.Meshes;
using Vestra.Engine.Rendering.Textures;

namespace Vestra.Engine.Tests.Assets;

public class MeshAndMaterialImporterTests
{
    /// <summary>
    /// Path.GetExtension keeps the dot, so TrimStart turns ".mesh" into "mesh". Unless a test
    /// passes a resolver, a request for another asset throws, which exposes an unexpected lookup.
    /// </summary>
    private static AssetImportContext Context(string path, string json, Func<string, Type, object>? resolve = null) =>
        new(path, path, Path.GetExtension(path).TrimStart('.'), Encoding.UTF8.GetBytes(json), _ => null,
            resolve ?? ((key, _) => throw new AssetException("no asset " + key)));

    [Fact]
    public void Mesh_from_arrays_and_from_a_primitive()
    {
        using var host = new HeadlessHost();
        var context = Context("tri.mesh", """{ "vertices": [0,0,0, 0,1,0, 1,0,0], "uv": [0,0, 0,1, 1,0], "triangles": [0,1,2] }""");
        var mesh = Assert.IsType<Mesh>(MeshAssetImporter.Import(context));
        Assert.Equal(new Vector3(0, 1, 0), mesh.Vertices[1]);
        Assert.Equal(new Vector2(1, 0), mesh.Uv[2]);
        // The JSON gives no normals, so the importer has to supply one for each of the three
        // vertices.
        Assert.Equal(3, mesh.Normals.Length);
        Assert.Contains(mesh, context.CreatedResources);
        Assert.Equal(4, Assert.IsType<Mesh>(MeshAssetImporter.Import(Context("q.mesh", """{ "primitive": "Quad" }"""))).VertexCount);
    }

    /// <summary>
    /// Two vertices allow the indices 0 and 1, so index 2 is out of range; two numbers cannot form
    /// a vertex, which takes three; and "Torus" is not a known primitive.
    /// </summary>
    [Theory]
    [InlineData("""{ "vertices": [0,0,0, 0,1,0], "triangles": [0,1,2] }""", "triangles")]
    [InlineData("""{ "vertices": [0,0], "triangles": [] }""", "vertices")]
    [InlineData("""{ "primitive": "Torus" }""", "Torus")]
    public void Bad_mesh_names_file_and_fault(string json, string fault)
    {
        using var host = new HeadlessHost();
        var e = Assert.Throws<AssetException>(() => MeshAssetImporter.Import(Context("bad.mesh", json)));
        Assert.Contains("bad.mesh", e.Message, StringComparison.Ordinal);
        Assert.Contains(fault, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Material_with_shader_and_each_kind_of_property()
    {
        using var host = new HeadlessHost();
        var texture = new Texture2D(2, 2);
        // The JSON form picks the property's kind: an array gives a vector, a bare number a float,
        // { "int": 3 } an integer, and { "asset": ... } goes through the resolver.
        var json = """{ "shader": "Vestra/Standard", "properties": { "_BaseColor": [1, 0.5, 0, 1], "_Metallic": 0.25, "_Mode": { "int": 3 }, "_BaseMap": { "asset": "t.png" } } }""";
        var material = Assert.IsType<Material>(MaterialAssetImporter.Import(Context("gold.mat", json, (key, _) => texture)));
        Assert.Equal(new Vector4(1, 0.5f, 0, 1), material.GetVector("_BaseColor"));
        Assert.Equal(0.25f, material.GetFloat("_Metallic"));
        Assert.Equal(3, material.GetInt("_Mode"));
        Assert.Same(texture, material.GetTexture("_BaseMap"));
        Assert.Throws<AssetException>(() => MaterialAssetImporter.Import(Context("x.mat", """{ "shader": "Vestra/NoSuchShader" }""")));
    }
}
