using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vestra.ContentGen.Geometry;

namespace Vestra.ContentGen.Eyewear;

/// <summary>
/// The eyewear controller template, the 2.5D product templates and the meshes and materials they name,
/// as asset files keyed as the catalog lists them. Meshes here are written in engine space.
/// </summary>
public static class EyewearTemplates
{
    public const string ControllerKey = "VestraEyewear.prefab";
    private const string Meshes = "eyewear/meshes/";
    private const string Materials = "eyewear/materials/";

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>Every file by asset key (which is also its path inside the bundle).</summary>
    public static SortedDictionary<string, byte[]> Files(IEnumerable<Eyewear25DProduct> flatProducts)
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            [Meshes + "quad.mesh"] = Json(new JsonObject { ["primitive"] = "Quad" }),
            [Meshes + "cube.mesh"] = Json(new JsonObject { ["primitive"] = "Cube" }),
            [Meshes + "nose.mesh"] = MeshJson(Nose()),
            [Meshes + "head.mesh"] = MeshJson(Head()),
            [Meshes + "nose3d.mesh"] = MeshJson(Nose3D()),
            [Meshes + "head3d.mesh"] = MeshJson(Head3D()),
            [Meshes + "lens.mesh"] = MeshJson(LensDisc()),
            [Materials + "composite.mat"] = Material("Vestra/EyewearComposite", []),
            [Materials + "depthmask.mat"] = Material("Vestra/DepthMask", []),
            [Materials + "lenscube.mat"] = Material("Vestra/EyewearLensCube", []),
            [Materials + "frame25d.mat"] = Material("Vestra/UnlitTransparent", []),
            [Materials + "lensmask25d.mat"] = Material("Vestra/UnlitTransparent", []),
            [Materials + "lens25d.mat"] = Material("Vestra/UnlitTransparent", [("_Color", Color(0.55f, 0.6f, 0.68f, 0.28f))]),
            [ControllerKey] = Json(new JsonObject { ["root"] = Controller() }),
        };
        foreach (var product in flatProducts)
            files[$"eyewear/{product.Name}.prefab"] = Json(new JsonObject { ["root"] = FlatProduct(product) });
        return files;
    }

    /// <summary>The keys an asset needs loaded with it.</summary>
    public static IReadOnlyList<string> Dependencies(string key, IReadOnlyDictionary<string, byte[]> files)
    {
        if (!key.EndsWith(".prefab", StringComparison.Ordinal) && !key.EndsWith(".mat", StringComparison.Ordinal)) return [];
        var text = Encoding.UTF8.GetString(files[key]);
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var candidate in files.Keys)
            if (candidate != key && text.Contains($"\"{candidate}\"", StringComparison.Ordinal)) found.Add(candidate);
        return [.. found];
    }

    private static JsonObject Controller() => Obj("VestraEyewear", layer: null,
        components:
        [
            Component("karvane.vestra.eyewear.KXVestraEyewear", new JsonObject
            {
                ["m_lensReflectionProbe"] = new JsonObject { ["ref"] = "LensReflectionProbe", ["component"] = "Vestra.Engine.Rendering.ReflectionProbe" },
                ["m_lensTextureCube"] = new JsonObject { ["ref"] = "LensTextureCube" },
                // The product instance the command component made is shown as it is: cloning it again at every
                // show would put a second copy of the model in the scene for nothing.
                ["m_useProductClone"] = false,
            }),
        ],
        children:
        [
            Part("CameraPreviewQuad", "quad.mesh", "composite.mat", layer: "VestraLayer1"),
            // Cloned onto 3D models, which face +z: the head lies towards their -z.
            Obj("FaceMask", "VestraLayer6", children:
            [
                Part("NosePiece", "nose3d.mesh", "depthmask.mat", "VestraLayer6"),
                Part("HeadPiece", "head3d.mesh", "depthmask.mat", "VestraLayer6"),
            ]),
            // The 2.5D parts are built from the tracked outline read as (x, -y, z), the mirror in depth of
            // how a 3D model reads it (x, -y, -z). Mirroring the template in depth puts its side pieces
            // and face mask behind the front, into the head, exactly where a 3D model's go.
            Obj("EyewearTemplate", null, active: false, scaleZ: -1, children:
            [
                Obj("Frame", null, children:
                [
                    Part("Front", "quad.mesh", "frame25d.mat"),
                    Part("LeftSide", "quad.mesh", "frame25d.mat"),
                    Part("RightSide", "quad.mesh", "frame25d.mat"),
                    Part("LeftSideFill", "quad.mesh", "frame25d.mat"),
                    Part("RightSideFill", "quad.mesh", "frame25d.mat"),
                ]),
                Obj("Lenses", null, children:
                [
                    Part("LeftLens", "lens.mesh", "lens25d.mat"),
                    Part("RightLens", "lens.mesh", "lens25d.mat"),
                ]),
                Obj("LensMask", null, children: [Part("Quad", "quad.mesh", "lensmask25d.mat")]),
                Obj("FaceMask", null, children:
                [
                    Part("NosePiece", "nose.mesh", "depthmask.mat"),
                    Part("HeadPiece", "head.mesh", "depthmask.mat"),
                ]),
            ]),
            // Seen from inside by the lens texture camera at the centre: the live picture all around.
            Part("LensTextureCube", "cube.mesh", "lenscube.mat", "VestraLayer5", scale: 120),
            Obj("LensReflectionProbe", null, components: [Component("Vestra.Engine.Rendering.ReflectionProbe", new JsonObject())]),
        ]);

    private static JsonObject FlatProduct(Eyewear25DProduct p)
    {
        string dir = $"eyewear/{p.Name}/";
        JsonNode Texture(PictureSlot slot) => new JsonObject { ["asset"] = dir + slot.File };
        JsonNode Region(PictureSlot slot) => Numbers(slot.Region.X, slot.Region.Y, slot.Region.Width, slot.Region.Height);
        return Obj(p.Name, null, components:
        [
            Component("karvane.vestra.eyewear.KXVestraEyewear2Point5DData", new JsonObject
            {
                ["m_mainFrameTexture"] = Texture(p.Front),
                ["m_mainFrameTextureROI"] = Region(p.Front),
                ["m_leftFrameTexture"] = Texture(p.Left),
                ["m_leftFrameTextureROI"] = Region(p.Left),
                ["m_rightFrameTexture"] = Texture(p.Right),
                ["m_rightFrameTextureROI"] = Region(p.Right),
                ["lensMaskTexture"] = Texture(p.LensMask),
                ["m_lensMaskTextureROI"] = Region(p.LensMask),
            }),
        ]);
    }

    /// <summary>The nose bridge occluder: a wedge one unit high, its ridge along +y, tilted by the nose angle at run time.</summary>
    private static MeshData Nose()
    {
        var mesh = new MeshData();
        // Kept behind the front: it hides what lies behind the nose (pads, the inner ends of the rims)
        // without cutting into the frame in front of it.
        Shapes.Ellipsoid(mesh, new Vector3(0, -0.1f, 0.45f), new Vector3(0.12f, 0.75f, 0.16f), 16, 10);
        return mesh;
    }

    /// <summary>
    /// The nose occluder of 3D models: the same ellipsoid in a model's own axes. Their nose piece turns by
    /// 90 degrees minus the nose angle (the 2.5D one by the angle, in a frame mirrored in depth), so here it
    /// is the 2.5D shape mirrored in depth and turned back by 90 degrees about x.
    /// </summary>
    private static MeshData Nose3D()
    {
        var mesh = new MeshData();
        Shapes.Ellipsoid(mesh, new Vector3(0, -0.45f, 0.1f), new Vector3(0.12f, 0.16f, 0.75f), 16, 10);
        return mesh;
    }

    /// <summary>
    /// The head occluder, in units of the front's width (its depth is scaled by half): about the head's
    /// size, a little wider than the frame at the ears so the temples pass behind it there and stay in
    /// view near the hinges, its front a little behind the frame's front (which it must never hide).
    /// </summary>
    private static MeshData Head()
    {
        var mesh = new MeshData();
        Shapes.Ellipsoid(mesh, new Vector3(0, 0.08f, 0.98f), new Vector3(0.53f, 0.74f, 1.35f), 24, 16);
        return mesh;
    }

    /// <summary>The head occluder of 3D models, whose head lies towards -z.</summary>
    private static MeshData Head3D()
    {
        var mesh = new MeshData();
        Shapes.Ellipsoid(mesh, new Vector3(0, 0.08f, -0.98f), new Vector3(0.53f, 0.74f, 1.35f), 24, 16);
        return mesh;
    }

    /// <summary>A lens shape of the 2.5D frame: an ellipse of unit width in the xy plane.</summary>
    private static MeshData LensDisc()
    {
        var mesh = new MeshData();
        Shapes.LensFill(mesh, Shapes.Ellipse(Vector2.Zero, 0.5f, 0.42f, 40), 0, 0.05f, 0.02f);
        return mesh;
    }

    private static JsonObject Obj(string name, string? layer, bool active = true, JsonNode[]? components = null, JsonNode[]? children = null, float scale = 1, float scaleZ = 1)
    {
        var o = new JsonObject { ["name"] = name };
        if (!active) o["active"] = false;
        if (layer != null) o["layer"] = layer;
        if (scale != 1 || scaleZ != 1) o["transform"] = new JsonObject { ["scale"] = Numbers(scale, scale, scale * scaleZ) };
        if (components is { Length: > 0 }) o["components"] = new JsonArray(components);
        if (children is { Length: > 0 }) o["children"] = new JsonArray(children);
        return o;
    }

    private static JsonObject Part(string name, string mesh, string material, string? layer = null, float scale = 1) =>
        Obj(name, layer, scale: scale, components:
        [
            Component("Vestra.Engine.Rendering.MeshFilter", new JsonObject { ["_sharedMesh"] = new JsonObject { ["asset"] = Meshes + mesh } }),
            Component("Vestra.Engine.Rendering.MeshRenderer", new JsonObject { ["_sharedMaterials"] = new JsonArray(new JsonObject { ["asset"] = Materials + material }) }),
        ]);

    private static JsonObject Component(string type, JsonObject fields) => new() { ["type"] = type, ["fields"] = fields };

    private static JsonArray Numbers(params float[] values) => new([.. values.Select(v => (JsonNode)JsonValue.Create(Round(v)))]);

    private static float Round(float v) => MathF.Round(v, 6);

    private static JsonArray Color(float r, float g, float b, float a) => Numbers(r, g, b, a);

    private static byte[] Material(string shader, (string Name, JsonNode Value)[] properties)
    {
        var props = new JsonObject();
        foreach (var (name, value) in properties) props[name] = value;
        return Json(new JsonObject { ["shader"] = shader, ["properties"] = props });
    }

    /// <summary>Engine space is glTF space with x negated and each triangle's winding reversed.</summary>
    private static byte[] MeshJson(MeshData mesh)
    {
        string F(float v) => Round(v).ToString("R", CultureInfo.InvariantCulture);
        var sb = new StringBuilder();
        sb.Append("{\n  \"vertices\": [");
        sb.AppendJoin(", ", mesh.Positions.Select(p => $"{F(-p.X)}, {F(p.Y)}, {F(p.Z)}"));
        sb.Append("],\n  \"normals\": [");
        sb.AppendJoin(", ", mesh.Normals.Select(n => $"{F(-n.X)}, {F(n.Y)}, {F(n.Z)}"));
        sb.Append("],\n  \"uv\": [");
        sb.AppendJoin(", ", mesh.Uvs.Select(u => $"{F(u.X)}, {F(u.Y)}"));
        sb.Append("],\n  \"triangles\": [");
        var tris = new List<int>();
        for (int i = 0; i < mesh.Indices.Count; i += 3) tris.AddRange([mesh.Indices[i], mesh.Indices[i + 2], mesh.Indices[i + 1]]);
        sb.AppendJoin(", ", tris);
        sb.Append("]\n}\n");
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    private static byte[] Json(JsonNode node) => Encoding.UTF8.GetBytes(node.ToJsonString(Indented) + "\n");
}
