using System.Numerics;
using System.Text.Json.Nodes;
using Vestra.ContentGen.Geometry;
using static Vestra.ContentGen.Templates.PrefabJson;

namespace Vestra.ContentGen.Watch;

/// <summary>
/// The watch controller template "VestraWatch.prefab" and the meshes and materials it names, keyed as the
/// watch catalog lists them.
/// <list type="bullet">
/// <item>"CameraPreviewQuad": the camera image with the watch layer ("_WatchTex") laid over it; "_Enable"
/// switches the watch layer on (the default) or off.</item>
/// <item>"WatchMask": the wrist, a depth-only elliptic cylinder along the forearm a little inside the straps'
/// loop; it hides the far side of the strap. Its child "Wrist" carries the cylinder and follows the watch
/// model's offset across the wrist. The render copies the mask at 0.9 of its size onto "VestraLayer4",
/// which no camera of the module scene draws, and composes nothing from the tracker's wrist-mask texture.</item>
/// </list>
/// </summary>
public static class WatchTemplates
{
    public const string ControllerKey = "VestraWatch.prefab";
    private const string Meshes = "watch/meshes/";
    private const string Materials = "watch/materials/";

    /// <summary>Half width and half thickness of the wrist occluder, in centimetres: just inside every strap.</summary>
    public const float MaskHalfWidth = WatchModels.WristHalfWidth - 0.1f;
    public const float MaskHalfThickness = WatchModels.WristHalfThickness - 0.1f;

    /// <summary>Length of the wrist occluder along the forearm: well past the widest strap and case.</summary>
    public const float MaskLength = 14f;

    public static SortedDictionary<string, byte[]> Files() => new(StringComparer.Ordinal)
    {
        [Meshes + "quad.mesh"] = Json(new JsonObject { ["primitive"] = "Quad" }),
        [Meshes + "wrist.mesh"] = MeshJson(Wrist()),
        [Materials + "composite.mat"] = Material("Vestra/WatchComposite", []),
        [Materials + "depthmask.mat"] = Material("Vestra/DepthMask", []),
        [ControllerKey] = Json(new JsonObject { ["root"] = Controller() }),
    };

    private static JsonObject Controller() => Obj("VestraWatch", layer: null,
        components: [Component("karvane.vestra.watch.KXVestraWatch", new JsonObject())],
        children:
        [
            Part(Meshes, Materials, "CameraPreviewQuad", "quad.mesh", "composite.mat", layer: "VestraLayer1"),
            Obj("WatchMask", "VestraLayer3", active: false, children:
            [
                Part(Meshes, Materials, "Wrist", "wrist.mesh", "depthmask.mat", layer: "VestraLayer3"),
            ]),
            // The watches' light, from above the camera's left shoulder (the controller faces the camera, so
            // this light's local forward points back at it). Nothing else lights them.
            Obj("WatchLight", null, euler: new Vector3(25, 197, 0), components: [Component("Vestra.Engine.Rendering.Light", new JsonObject())]),
        ]);

    /// <summary>The wrist occluder in the watch's axes: along x (the forearm), elliptic across it.</summary>
    private static MeshData Wrist()
    {
        var mesh = new MeshData();
        Tube.Cylinder(mesh, Vector3.Zero, Vector3.UnitX, 1f, MaskLength, 64, capped: true);
        mesh.Transform(0, Matrix4x4.CreateScale(1, MaskHalfWidth, MaskHalfThickness));
        return mesh;
    }
}
