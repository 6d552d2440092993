/*
 * Runs CatalogValidation in this process and compares its exit code and printed lines with what
 * each catalog deserves. Small models are built from Part and Bar, turned into GLB bytes, packed
 * by CatalogPacker and written to a new temp folder, which each test deletes at the end. Validate
 * then splits the report into lines, and the tests separate problems from warnings and the summary
 * by prefix. Exit code 0 means no problems, even with warnings; 1 means problems, and 2 a wrong
 * command line.
 */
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
    /// <summary>
    /// The smallest node that can be shown, for places where size is not the point. Its triangle is
    /// reported as 0.1 across, which is too small for a ring or a whole pair of glasses, so a
    /// product made only of such parts also gets a size problem.
    /// </summary>
    private static ModelNode Part(string name) => new(name) { Mesh = GltfWriterRoundTripTests.Triangle(), Material = new MaterialLook("Plastic", Vector4.One, 0, 0.5f) };

    /// <summary>A part <paramref name="width"/> across: a triangle from -width/2 to +width/2 along x.</summary>
    private static ModelNode Bar(string name, float width)
    {
        var mesh = new MeshData();
        int a = mesh.AddVertex(new Vector3(-width / 2, 0, 0), Vector3.UnitZ, Vector2.Zero);
        int b = mesh.AddVertex(new Vector3(width / 2, 0, 0), Vector3.UnitZ, Vector2.UnitX);
        // The height is a tenth of the width, so the width alone decides what the validator
        // measures: Bar("Band", 21) is 21 wide and 2.1 high.
        int c = mesh.AddVertex(new Vector3(0, width / 10, 0), Vector3.UnitZ, Vector2.UnitY);
        mesh.AddTriangle(a, b, c);
        return new ModelNode(name) { Mesh = mesh, Material = new MaterialLook("Plastic", Vector4.One, 0, 0.5f) };
    }

    private static byte[] Glb(ModelNode root) => GltfWriter.WriteGlb(root);

    /// <summary>
    /// Returns the exit code with the trimmed, non-empty lines of the report, so lines[^1] is the
    /// summary and no test depends on the platform's line ending.
    /// </summary>
    private static (int Exit, string[] Lines) Validate(params string[] catalogs)
    {
        using var output = new StringWriter();
        int exit = CatalogValidation.Run(catalogs, output);
        return (exit, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    [Theory]
    [InlineData("eyewear")]
    [InlineData("ring")]
    [InlineData("earring")]
    [InlineData("watch")]
    public void A_shipped_catalog_validates(string kind)
    {
        // Reads the catalogs from the packaged data folder. The summary must be exactly "no
        // problems.", so a shipped catalog may not have warnings either.
        var (exit, lines) = Validate(Path.Combine(PackagedDataFolder.DefaultPath, "catalogs", kind + ".json"));
        Assert.Equal("vestra validate: no problems.", lines[^1]);
        Assert.Equal(0, exit);
    }

    [Fact]
    public void Each_fault_of_a_catalog_of_foreign_products_is_one_line_naming_the_asset()
    {
        // A fresh GUID in the name keeps tests that run at the same time out of each other's
        // folders.
        string folder = Path.Combine(Path.GetTempPath(), "vestra-validate-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Each product but the first has a fault of its own. good.glb is the control: it
            // appears nowhere in the expected list, so a false alarm about it would break the
            // comparison. In meshless_tint.glb the marked node is only a group and its child has
            // the mesh. In millimetres.glb the band is 21 wide, where a ring of 21 mm in 5 mm
            // units would be 21 / 5 = 4.2.
            var assets = new Dictionary<string, byte[]>
            {
                ["eyewear/good.glb"] = Glb(new ModelNode("Glasses").Add(new ModelNode("Container").Add(Bar("Frame_COLOR", 1)).Add(Part("Lens")))),
                ["eyewear/lowercase.glb"] = Glb(new ModelNode("Glasses").Add(new ModelNode("Container").Add(Bar("frame_color", 1)).Add(Part("Lens")))),
                ["eyewear/meshless_tint.glb"] = Glb(new ModelNode("Glasses").Add(new ModelNode("Container").Add(new ModelNode("Frame_COLOR").Add(Bar("Rim", 1))).Add(Part("Lens")))),
                ["ring/millimetres.glb"] = Glb(new ModelNode("Ring").Add(Bar("Band", 21))),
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
            // The packer returns relative paths with their bytes, so the folders in each path have
            // to be created before its file is written.
            foreach (var (path, bytes) in CatalogPacker.Build("foreign", assets, _ => []))
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(folder, path))!);
                File.WriteAllBytes(Path.Combine(folder, path), bytes);
            }

            var (exit, lines) = Validate(Path.Combine(folder, CatalogPacker.Folder, "foreign.json"));
            // Drops the summary and the warnings by prefix, leaving the lines that make the
            // catalog fail.
            var problems = lines.Where(l => !l.StartsWith("vestra validate:", StringComparison.Ordinal) && !l.StartsWith("warning:", StringComparison.Ordinal)).ToArray();
            Assert.Equal(1, exit);
            // The 13 problems are the 12 lines listed below plus the one about missing.mat. The
            // whole report is the failure message, because a wrong count alone would not show
            // which line is new or gone.
            Assert.True("vestra validate: 13 problems, 6 warnings." == lines[^1], string.Join("\n", lines));
            // Sequences are compared in order, so the sorting of the report by asset path is
            // tested too. One asset may have several lines: shoe.glb breaks the layout and, with
            // all its parts being the same small triangle, measures only 0.1.
            Assert.Equal([
                "earring/single.glb: earring products need a root whose first child is the left earring and second the right, each with one rigid body without a joint (the pivot); 'Pair' has 1 child under its root",
                "earring/single.glb: has no mesh to show",
                "eyewear/draco.gltf: glTF 'eyewear/draco.gltf' cannot be read: Draco mesh compression (KHR_draco_mesh_compression) is not supported; export the model without mesh compression.",
                "eyewear/lowercase.glb: the part 'frame_color' is never tinted: the tint marker is \"_COLOR\" in capitals",
                "eyewear/meshless_tint.glb: the tint part 'Frame_COLOR' has no mesh, so the colour of \"setProduct\" does not reach it",
                "eyewear/shoe.glb: eyewear products need a root with a container whose first child is the frame and second the lens; 'Shoe' has 3 children under its root and no container",
                "eyewear/shoe.glb: measures 0.1 across, but eyewear products are authored in units of the frame's width (a frame is 1 across) and measure 0.5 to 2",
                "ring/empty.glb: ring products need a root whose first child is the ring model; 'Ring' has no children under its root",
                "ring/empty.glb: measures 0.1 across, but ring products are authored in 5 mm units and measure 2 to 10",
                "ring/millimetres.glb: measures 21 across, but ring products are authored in 5 mm units and measure 2 to 10",
                "ring/points.gltf: has no mesh to show",
                "ring/points.gltf: glTF 'ring/points.gltf': mesh 'Band', primitive 0 draws POINTS, which are not shown; it is left out.",
            ], problems.Where(p => !p.StartsWith("eyewear/materials/", StringComparison.Ordinal)));
            // Checked apart from the list because only the start of this line is fixed here; the
            // rest of its wording is free to change.
            Assert.Single(problems, p => p.StartsWith("eyewear/materials/missing.mat: ", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The catalog is first validated untouched, then again with its bundle and its hash file
    /// spoilt. Both mismatches have to be reported in the one run.
    /// </summary>
    [Fact]
    public void A_catalog_whose_hash_file_or_bundle_bytes_do_not_match_says_so_once_each()
    {
        string folder = Path.Combine(Path.GetTempPath(), "vestra-validate-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A sound ring: 4 across lies within 2 to 10, and the name has the tint marker.
            // Whatever is reported later therefore comes from the tampering.
            var assets = new Dictionary<string, byte[]> { ["ring/band.glb"] = Glb(new ModelNode("Ring").Add(Bar("Band_COLOR", 4))) };
            foreach (var (path, bytes) in CatalogPacker.Build("tampered", assets, _ => []))
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(folder, path))!);
                File.WriteAllBytes(Path.Combine(folder, path), bytes);
            }
            string catalog = Path.Combine(folder, CatalogPacker.Folder, "tampered.json");
            // Shows that the catalog is good before it is changed; otherwise the code 1 below
            // would prove nothing.
            Assert.Equal(0, Validate(catalog).Exit);

            // One byte of the bundle changed (the size stays), and a hash file that names other bytes.
            string bundle = Path.ChangeExtension(catalog, ".bundle");
            byte[] changed = File.ReadAllBytes(bundle);
            // XOR with 0xFF flips all eight bits, so the byte is sure to differ whatever it was,
            // while the length stays the same. A check of the size alone would miss it.
            changed[^30] ^= 0xFF;
            File.WriteAllBytes(bundle, changed);
            File.WriteAllText(Path.ChangeExtension(catalog, ".hash"), new string('0', 64));

            var (exit, lines) = Validate(catalog);
            var problems = lines.Where(l => !l.StartsWith("vestra validate:", StringComparison.Ordinal)).ToArray();
            Assert.Equal(1, exit);
            Assert.Contains(problems, p => p.StartsWith("tampered.json: its hash file tampered.hash does not hold the catalog's SHA-256", StringComparison.Ordinal));
            Assert.Contains("bundle tampered: tampered.bundle does not have the SHA-256 the catalog gives (its assets are not checked)", problems);
            // Once a bundle's hash is wrong its assets are not looked at, so no line may begin
            // with an asset path.
            Assert.DoesNotContain(problems, p => p.StartsWith("ring/", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_wrong_command_line_says_how_to_use_it()
    {
        // No catalog at all, or an argument that is an unknown option, gives code 2. A well-formed
        // path with no file behind it gives 1, as a problem with the catalog.
        Assert.Equal(2, Validate().Exit);
        Assert.Equal(2, Validate("--strict").Exit);
        var (exit, lines) = Validate(Path.Combine(Path.GetTempPath(), "no-such-catalog-" + Guid.NewGuid().ToString("N") + ".json"));
        Assert.Equal(1, exit);
        Assert.Contains(lines, l => l.EndsWith(".json: there is no catalog file (NAME.json) here", StringComparison.Ordinal));
    }

    /// <summary>Writes a catalog of <paramref name="assets"/> into a new folder; returns the catalog's path.</summary>
    private static string Packed(string folder, string name, Dictionary<string, byte[]> assets)
    {
        foreach (var (path, bytes) in CatalogPacker.Build(name, assets, _ => []))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(folder, path))!);
            File.WriteAllBytes(Path.Combine(folder, path), bytes);
        }
        // The packer puts the catalog in a subfolder of its own, with the `.hash` file next to it
        // under the same name, which lets callers reach that file with Path.ChangeExtension.
        return Path.Combine(folder, CatalogPacker.Folder, name + ".json");
    }

    /// <summary>
    /// An earring pair in decimetres, 0.3 long, hanging from a kinematic pivot at each side's origin; <paramref name="fault"/>
    /// spoils it as Blender exports can: "metres" (a tenth of the size), "zup" (hanging along -z), "offlobe" (each side
    /// 0.5 away from its origin), "crossjoint" (the right drop held by the left pivot).
    /// </summary>
    private static byte[] Earrings(string fault)
    {
        // Scales the meshes and the drop's distance but not the "offlobe" shift. With "metres" the
        // pair reaches from the drop at y = -0.02 to the top of the stud at 0.0005, a height of
        // 0.0205, which the report prints as 0.021.
        float unit = fault == "metres" ? 0.1f : 1f;
        ModelNode Side(string name, string pivotPath)
        {
            // The drop hangs 0.2 below its pivot along -y. Under "zup" the same length runs along
            // -z, so the total size stays plausible and only the direction is wrong.
            var down = fault == "zup" ? new Vector3(0, 0, -0.2f * unit) : new Vector3(0, -0.2f * unit, 0);
            // Pivot and drop are moved together by 0.5 along x, so the earring stays whole and
            // only its place relative to the side's origin is wrong.
            var at = fault == "offlobe" ? new Vector3(0.5f, 0, 0) : Vector3.Zero;
            var pivot = new ModelNode("Pivot") { Translation = at, Body = new BodyExtras(0.001f, Kinematic: true, UseGravity: false) };
            pivot.Add(Bar("Stud_COLOR", 0.05f * unit));
            // The joint's anchor is -down in the drop's own space, which brings it back to the
            // pivot: at + down - down = at. With down = (0, -0.2, 0) the anchor is (0, 0.2, 0).
            var drop = new ModelNode("Drop") { Translation = at + down, Mesh = Bar("Drop", 0.1f * unit).Mesh, Material = new MaterialLook("Gold", Vector4.One, 0, 0.5f),
                Body = new BodyExtras(0.0015f), Joint = new JointExtras("ballSocket", pivotPath, -down, Vector3.UnitY, Swing: 40) };
            return new ModelNode(name).Add(pivot).Add(drop);
        }
        // Pivots are named by path from below the root, since both sides have a node called
        // "Pivot". Under "crossjoint" the right drop names the left one, a node that exists, so
        // the reference resolves but to the wrong side.
        return Glb(new ModelNode("Pair")
            .Add(Side("LeftEarring", "LeftEarring/Pivot"))
            .Add(Side("RightEarring", fault == "crossjoint" ? "LeftEarring/Pivot" : "RightEarring/Pivot")));
    }

    /// <summary>
    /// Each row spoils one thing and expects the line for it; "none" is the control. The expected
    /// text is only the start of a line, so the advice that may follow is not fixed here.
    /// </summary>
    [Theory]
    [InlineData("none", "")]
    [InlineData("metres", "earring/pair.glb: measures 0.021 across, but earring products are authored in decimetres and measure 0.05 to 1.5; it looks modelled in metres")]
    [InlineData("zup", "earring/pair.glb: the left earring's hanging parts lie along z from its pivot, not below it (-y): it was exported Z-up")]
    [InlineData("offlobe", "earring/pair.glb: the left earring lies 0.5 from the origin of 'LeftEarring', which the try-on puts on the earlobe")]
    [InlineData("crossjoint", "earring/pair.glb: the joint of 'Drop' in the right earring holds on to 'Pivot' of the other earring")]
    public void Earrings_that_fit_the_layout_but_would_show_wrongly_each_get_a_line(string fault, string expected)
    {
        string folder = Path.Combine(Path.GetTempPath(), "vestra-validate-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (exit, lines) = Validate(Packed(folder, "earrings", new Dictionary<string, byte[]> { ["earring/pair.glb"] = Earrings(fault) }));
            var problems = lines.Where(l => !l.StartsWith("vestra validate:", StringComparison.Ordinal)).ToArray();
            // Warnings are not filtered out above, so the sound pair must give neither a problem
            // nor a warning.
            if (fault == "none")
            {
                Assert.True(exit == 0 && problems.Length == 0, string.Join("\n", lines));
                return;
            }
            Assert.Equal(1, exit);
            // Other problem lines are allowed beside the expected one, because one fault can upset
            // more than one check.
            Assert.True(problems.Any(p => p.StartsWith(expected, StringComparison.Ordinal)), string.Join("\n", lines));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void What_shows_but_may_not_be_meant_is_a_warning_that_does_not_fail_the_catalog()
    {
        string folder = Path.Combine(Path.GetTempPath(), "vestra-validate-" + Guid.NewGuid().ToString("N"));
        try
        {
            var dense = new MeshData();
            // Ten triangles over the budget here, and the lens adds one more, which makes the
            // 100,011 in the expected warning.
            for (int i = 0; i < ProductChecks.TriangleBudget + 10; i++)
            {
                // Lays the triangles out in rows of 1000. The second division is between integers
                // and gives the row: i = 2500 lands at x = 0.5, y = 0.002. The sheet is 1 wide, so
                // the frame keeps a valid eyewear size and the triangle count is the only thing to
                // report.
                float x = (i % 1000) / 1000f, y = (i / 1000) / 1000f;
                dense.AddTriangle(dense.AddVertex(new(x, y, 0), Vector3.UnitZ, Vector2.Zero), dense.AddVertex(new(x + 0.001f, y, 0), Vector3.UnitZ, Vector2.Zero), dense.AddVertex(new(x, y + 0.001f, 0), Vector3.UnitZ, Vector2.Zero));
            }
            // Each product earns one warning: the first has no "_COLOR" in any name, the second
            // has the marker but too many triangles.
            var assets = new Dictionary<string, byte[]>
            {
                ["eyewear/untinted.glb"] = Glb(new ModelNode("Glasses").Add(new ModelNode("Container").Add(Bar("Frame", 1)).Add(Part("Lens")))),
                ["eyewear/dense.glb"] = Glb(new ModelNode("Glasses").Add(new ModelNode("Container")
                    .Add(new ModelNode("Frame_COLOR") { Mesh = dense, Material = new MaterialLook("Plastic", Vector4.One, 0, 0.5f) }).Add(Part("Lens")))),
            };
            var (exit, lines) = Validate(Packed(folder, "warned", assets));
            // Exit code 0 is what separates a warning from a problem.
            Assert.True(exit == 0, string.Join("\n", lines));
            Assert.Equal("vestra validate: no problems, 2 warnings.", lines[^1]);
            Assert.Contains("warning: eyewear/untinted.glb: no part's name contains \"_COLOR\", so the colour of \"setProduct\" changes nothing", lines);
            Assert.Contains(lines, l => l.StartsWith("warning: eyewear/dense.glb: has 100,011 triangles, over the 100,000 a product should stay under: the try-on draws every one of them in every frame (6 million a second", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Two cases share the folder: a JSON file that is no catalog, then a catalog with both a wrong
    /// hash file and a faulty product.
    /// </summary>
    [Fact]
    public void A_file_that_is_not_a_catalog_says_so_and_a_wrong_hash_file_still_has_the_content_checked()
    {
        string folder = Path.Combine(Path.GetTempPath(), "vestra-validate-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            string scene = Path.Combine(folder, "scene.json");
            // Valid JSON, so the refusal has to come from the missing "bundles" and "assets" and
            // not from a parse error.
            File.WriteAllText(scene, """{ "objects": [] }""");
            var (exit, lines) = Validate(scene);
            Assert.Equal(1, exit);
            Assert.Equal("scene.json: is not a content catalog: it has neither \"bundles\" nor \"assets\"", lines[0]);

            string catalog = Packed(folder, "mixed", new Dictionary<string, byte[]> { ["ring/empty.glb"] = Glb(Part("Ring")) });
            // Only the hash file is spoilt and the bundle still matches the catalog. The ring's
            // own problem must therefore be reported beside the hash mismatch, unlike with a
            // changed bundle, whose assets are left unchecked.
            File.WriteAllText(Path.ChangeExtension(catalog, ".hash"), new string('0', 64));
            (exit, lines) = Validate(catalog);
            Assert.Equal(1, exit);
            Assert.Contains(lines, l => l.StartsWith("mixed.json: its hash file mixed.hash does not hold the catalog's SHA-256", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.StartsWith("ring/empty.glb: ring products need a root whose first child is the ring model", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
