using System.Numerics;
using System.Text.Json.Nodes;
using Vestra.ContentGen.Geometry;
using static Vestra.ContentGen.Templates.PrefabJson;

namespace Vestra.ContentGen.Ring;

/// <summary>
/// The ring controller template "VestraRing.prefab" and the meshes and materials it names, keyed as the
/// ring catalog lists them.
/// <list type="bullet">
/// <item>"CameraPreviewQuad": the camera image with the ring layer ("_RingTex") laid over it.</item>
/// <item>"RingMask": a depth-only finger, a cylinder a little thinner than the bands' hole along the
/// ring's axis; it hides the back of the band behind the finger.</item>
/// <item>"Canvas": the still try-on's composition, drawn only by the still composite camera. Its first
/// image shows the still picture as it came (unmirrored, filling the canvas), its second the ring layer
/// rendered for that picture over it; the render fills both for each still image and empties them after.</item>
/// </list>
/// </summary>
public static class RingTemplates
{
    public const string ControllerKey = "VestraRing.prefab";
    private const string Meshes = "ring/meshes/";
    private const string Materials = "ring/materials/";

    /// <summary>Radius of the finger occluder, in 5 mm units: just inside every band's hole.</summary>
    public const float FingerRadius = RingModels.InnerRadius - 0.05f;

    /// <summary>Length of the finger occluder: reaches past a ring moved a finger's thickness either way.</summary>
    public const float FingerLength = 14f;

    public static SortedDictionary<string, byte[]> Files() => new(StringComparer.Ordinal)
    {
        [Meshes + "quad.mesh"] = Json(new JsonObject { ["primitive"] = "Quad" }),
        [Meshes + "finger.mesh"] = MeshJson(Finger()),
        [Materials + "composite.mat"] = Material("Vestra/RingComposite", []),
        [Materials + "depthmask.mat"] = Material("Vestra/DepthMask", []),
        [ControllerKey] = Json(new JsonObject { ["root"] = Controller() }),
    };

    private static JsonObject Controller() => Obj("VestraRing", layer: null,
        components: [Component("karvane.vestra.ring.KXVestraRing", new JsonObject())],
        children:
        [
            Part(Meshes, Materials, "CameraPreviewQuad", "quad.mesh", "composite.mat", layer: "VestraLayer1"),
            Part(Meshes, Materials, "RingMask", "finger.mesh", "depthmask.mat", layer: "VestraLayer3", active: false),
            // The rings' light, from above the camera's left shoulder (the controller faces the camera, so
            // this light's local forward points back at it). Nothing else lights them: without it the
            // metal shows only the dim ambient light.
            Obj("RingLight", null, euler: new Vector3(25, 197, 0), components: [Component("Vestra.Engine.Rendering.Light", new JsonObject())]),
            // Switched on by the render once it has made it a canvas of the still composite camera, so it is
            // never drawn over the screen.
            Obj("Canvas", "UI", components: [Component("Vestra.Engine.UI.Canvas", new JsonObject(), enabled: false)], children:
            [
                Obj("StillPicture", "UI", components: [Component("Vestra.Engine.UI.Image", new JsonObject())]),
                Obj("StillRing", "UI", components: [Component("Vestra.Engine.UI.Image", new JsonObject())]),
            ]),
        ]);

    private static MeshData Finger()
    {
        var mesh = new MeshData();
        Tube.Cylinder(mesh, Vector3.Zero, Vector3.UnitY, FingerRadius, FingerLength, 48, capped: true);
        return mesh;
    }
}
