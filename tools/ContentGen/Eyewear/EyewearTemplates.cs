using System.Numerics;
using System.Text.Json.Nodes;
using Vestra.ContentGen.Geometry;
using Vestra.ContentGen.Templates;
using static Vestra.ContentGen.Templates.PrefabJson;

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
            // Clear glass: it passes the light behind it, a little dimmed (neutral, so skin keeps its colour), and reflects
            // the room as a coated lens does (about 1 %); no grey veil.
            [Materials + "lens25d.mat"] = Material("Vestra/StandardTransparent",
                [("_BaseColor", Color(0.84f, 0.84f, 0.84f, 1f)), ("_Transmission", 1f), ("_Smoothness", 0.95f), ("_Ior", 1.22f)]),
            [ControllerKey] = Json(new JsonObject { ["root"] = Controller() }),
        };
        foreach (var product in flatProducts)
            files[$"eyewear/{product.Name}.prefab"] = Json(new JsonObject { ["root"] = FlatProduct(product) });
        return files;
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

    private static JsonObject Part(string name, string mesh, string material, string? layer = null, float scale = 1) =>
        PrefabJson.Part(Meshes, Materials, name, mesh, material, layer, scale);
}
