using System.Numerics;
using System.Text.Json.Nodes;
using Vestra.ContentGen.Geometry;
using static Vestra.ContentGen.Templates.PrefabJson;

namespace Vestra.ContentGen.Earring;

/// <summary>
/// The earring controller template with the meshes and materials it names, as asset files keyed as the
/// catalog lists them: the earring component, the camera preview quad with the earring compositing
/// material, one ear mask per side (depth only, on the ear-mask layer, kept inactive until an earring
/// shows) and the earrings' light.
/// </summary>
public static class EarringTemplates
{
    public const string ControllerKey = "VestraEarring.prefab";
    public const string ComponentType = "karvane.vestra.earring.KXVestraEarring";
    public const string CompositeShader = "Vestra/EarringComposite";
    private const string Meshes = "earring/meshes/";
    private const string Materials = "earring/materials/";

    /// <summary>The ear masks' local scale the try-on gives them by default (its scale 10 × 0.06).</summary>
    public const float DefaultMaskScale = 0.6f;

    /// <summary>
    /// The ear the mask stands for, in decimetres round the earlobe (where the mask is placed, facing the
    /// camera as the earring does): about the ear's size, standing above the lobe, its front a little
    /// behind the lobe so it hides what passes behind the ear and never the earring hanging in front.
    /// </summary>
    public static readonly Vector3 EarCentre = new(0, 0.2f, -0.12f);
    public static readonly Vector3 EarRadii = new(0.12f, 0.32f, 0.1f);

    public static SortedDictionary<string, byte[]> Files() => new(StringComparer.Ordinal)
    {
        [Meshes + "quad.mesh"] = Json(new JsonObject { ["primitive"] = "Quad" }),
        [Meshes + "earmask.mesh"] = MeshJson(EarMask()),
        [Materials + "composite.mat"] = Material(CompositeShader, []),
        [Materials + "depthmask.mat"] = Material("Vestra/DepthMask", []),
        [ControllerKey] = Json(new JsonObject { ["root"] = Controller() }),
    };

    private static JsonObject Controller() => Obj("VestraEarring", layer: null,
        components: [Component(ComponentType, new JsonObject())],
        children:
        [
            Part(Meshes, Materials, "CameraPreviewQuad", "quad.mesh", "composite.mat", layer: "VestraLayer1"),
            Part(Meshes, Materials, "LeftEarMask", "earmask.mesh", "depthmask.mat", layer: "VestraLayer3", active: false),
            Part(Meshes, Materials, "RightEarMask", "earmask.mesh", "depthmask.mat", layer: "VestraLayer3", active: false),
            // The earrings' light, from above the camera (the controller faces the camera, so this light's
            // local forward points back at it); without it the metal shows only the dim ambient light.
            Obj("EarringLight", null, euler: new Vector3(30, 190, 0), components: [Component("Vestra.Engine.Rendering.Light", new JsonObject())]),
        ]);

    /// <summary>The ear as the mask mesh holds it: divided by the default scale, which the try-on multiplies back.</summary>
    private static MeshData EarMask()
    {
        var mesh = new MeshData();
        Shapes.Ellipsoid(mesh, EarCentre / DefaultMaskScale, EarRadii / DefaultMaskScale, 20, 14);
        return mesh;
    }
}
