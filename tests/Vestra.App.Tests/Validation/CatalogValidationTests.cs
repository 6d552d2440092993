using System.Numerics;
using System.Text;
using Vestra.App.Tests.Content;
using Vestra.App.Validation;
using Vestra.ContentGen.Catalogs;
using Vestra.ContentGen.Geometry;
using Vestra.Engine.Platform;

namespace Vestra.App.Tests.Validation;

/// <summary>`vestra validate` on the shipped catalogs and on a small catalog of products from other tools.</summary>
public class CatalogValidationTests
{
    private static ModelNode Part(string name) => new(name) { Mesh = GltfWriterRoundTripTests.Triangle(), Material = new MaterialSpec("Plastic", Vector4.One, 0, 0.5f) };

    private static byte[] Glb(ModelNode root) => GltfWriter.WriteGlb(root);

    private static (int Exit, string[] Lines) Validate(params string[] catalogs)
    {
        using var output = new StringWriter();
        int exit = CatalogValidation.Run(catalogs, output);
        return (exit, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    // The earring catalog joins this list once the earring controller's component is in the module: until
    // then its template names a type that does not exist, which is what validate reports for it.
    [Theory]
    [InlineData("eyewear")]
    [InlineData("ring")]
    public void A_shipped_catalog_validates(string kind)
    {
        var (exit, lines) = Validate(Path.Combine(PackagedDataFolder.DefaultPath, "catalogs", kind + ".json"));
        Assert.Equal("vestra validate: no problems.", lines[^1]);
        Assert.Equal(0, exit);
    }

    [Fact]
    public void Each_fault_of_a_catalog_of_foreign_products_is_one_line_naming_the_asset()
    {
        string folder = Path.Combine(Path.GetTempPath(), "vestra-validate-" + Guid.NewGuid().ToString("N"));
        try
        {
            var assets = new Dictionary<string, byte[]>
            {
                ["eyewear/good.glb"] = Glb(new ModelNode("Glasses").Add(new ModelNode("Container").Add(Part("Frame")).Add(Part("Lens")))),
                ["eyewear/shoe.glb"] = Glb(new ModelNode("Shoe").Add(Part("Sole")).Add(Part("Upper")).Add(Part("Laces"))),
                ["earring/single.glb"] = Glb(new ModelNode("Pair").Add(new ModelNode("Left") { Body = new BodyExtras(0.001f, Kinematic: true) })),
                ["ring/empty.glb"] = Glb(Part("Ring")),
                ["eyewear/draco.gltf"] = Encoding.UTF8.GetBytes("""
                    { "asset": { "version": "2.0" }, "extensionsUsed": ["KHR_draco_mesh_compression"], "extensionsRequired": ["KHR_draco_mesh_compression"],
                      "nodes": [ { "name": "Glasses" } ], "scenes": [ { "nodes": [0] } ], "scene": 0 }
                    """),
                // A ring whose band is a point cloud: it loads, and what the loader leaves out is a problem too.
                ["ring/points.gltf"] = Encoding.UTF8.GetBytes($$"""
                    { "asset": { "version": "2.0" }, "scene": 0, "scenes": [ { "nodes": [0] } ],
                      "nodes": [ { "name": "Ring", "children": [1] }, { "name": "Band", "mesh": 0 } ],
                      "meshes": [ { "name": "Band", "primitives": [ { "attributes": { "POSITION": 0 }, "mode": 0 } ] } ],
                      "accessors": [ { "bufferView": 0, "componentType": 5126, "count": 1, "type": "VEC3", "min": [0, 0, 0], "max": [0, 0, 0] } ],
                      "bufferViews": [ { "buffer": 0, "byteLength": 12 } ],
                      "buffers": [ { "byteLength": 12, "uri": "data:application/octet-stream;base64,{{Convert.ToBase64String(new byte[12])}}" } ] }
                    """),
                ["eyewear/materials/missing.mat"] = Encoding.UTF8.GetBytes("""{ "shader": "Vestra/Nowhere" }"""),
            };
            foreach (var (path, bytes) in CatalogPacker.Build("foreign", assets, _ => []))
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(folder, path))!);
                File.WriteAllBytes(Path.Combine(folder, path), bytes);
            }

            var (exit, lines) = Validate(Path.Combine(folder, CatalogPacker.Folder, "foreign.json"));
            var problems = lines.Where(l => !l.StartsWith("vestra validate:", StringComparison.Ordinal)).ToArray();
            Assert.Equal(1, exit);
            Assert.True("vestra validate: 6 problems." == lines[^1], string.Join("\n", lines));
            Assert.Equal([
                "earring/single.glb: earring products need a root whose first child is the left earring and second the right, each with one rigid body without a joint (the pivot); 'Pair' has 1 child under its root",
                "eyewear/draco.gltf: glTF 'eyewear/draco.gltf' cannot be read: Draco mesh compression (KHR_draco_mesh_compression) is not supported; export the model without mesh compression.",
                "eyewear/shoe.glb: eyewear products need a root with a container whose first child is the frame and second the lens; 'Shoe' has 3 children under its root and no container",
                "ring/empty.glb: ring products need a root whose first child is the ring model; 'Ring' has no children under its root",
                "ring/points.gltf: glTF 'ring/points.gltf': mesh 'Band', primitive 0 draws POINTS, which are not shown; it is left out.",
            ], problems.Where(p => !p.StartsWith("eyewear/materials/", StringComparison.Ordinal)));
            Assert.Single(problems, p => p.StartsWith("eyewear/materials/missing.mat: ", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_wrong_command_line_says_how_to_use_it()
    {
        Assert.Equal(2, Validate().Exit);
        Assert.Equal(2, Validate("--strict").Exit);
        var (exit, lines) = Validate(Path.Combine(Path.GetTempPath(), "no-such-catalog-" + Guid.NewGuid().ToString("N") + ".json"));
        Assert.Equal(1, exit);
        Assert.Contains(lines, l => l.Contains("the catalog cannot be loaded", StringComparison.Ordinal));
    }
}
