using System.Numerics;
using karvane.vestra;
using karvane.vestra.eyewear;
using Vestra.Engine.Hosting;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Meshes;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;
using Vestra.Testing.TryOn;
using Vestra.TryOn.Tests.eyewear;
using Vestra.TryOn.Tests.fixtures;

namespace Vestra.TryOn.Tests.face;

/// <summary>
/// The eyewear as the face rig builds it: the controller's content (preview quad, face mask, 2.5D template,
/// lens texture cube and probe), its products and the results of a face found at a depth.
/// </summary>
internal sealed class EyewearKind
{
    /// <summary>The controller in a headless scene with its content and a scripted plugin; a frame fed lasts the host's default.</summary>
    public KindRig<KXVestraEyewear, ScriptedEyewearPlugin, KXVestraEyewearResult, KXEyewearRender> Rig(Action<KXVestraEyewear>? configure = null)
    {
        SceneObject cube = null!;
        ReflectionProbe probe = null!;
        return new("VestraEyewear", new ScriptedEyewearPlugin(), controller =>
        {
            Shape(Child(controller, "CameraPreviewQuad"), Primitives.CreateQuad(), "Vestra/EyewearComposite");

            var faceMask = Child(controller, "FaceMask");
            Shape(Child(faceMask, "Nose"), Primitives.CreateCube());
            Shape(Child(faceMask, "Head"), Primitives.CreateSphere());

            var template = Child(controller, "EyewearTemplate");
            var frame = Child(template, "Frame");
            foreach (var part in new[] { "Front", "LeftSide", "RightSide", "LeftSideFill", "RightSideFill" }) Shape(Child(frame, part), Primitives.CreateQuad());
            var lens = Child(template, "Lens");
            Shape(Child(lens, "LeftLens"), Primitives.CreateSphere());
            Shape(Child(lens, "RightLens"), Primitives.CreateSphere());
            Shape(Child(Child(template, "LensMask"), "Quad"), Primitives.CreateQuad());
            var mask25 = Child(template, "FaceMask");
            Shape(Child(mask25, "Nose"), Primitives.CreateCube());
            Shape(Child(mask25, "Head"), Primitives.CreateSphere());

            cube = Shape(Child(controller, "LensTextureCube"), Primitives.CreateCube());
            probe = Child(controller, "LensReflectionProbe").AddComponent<ReflectionProbe>();
        }, eyewear =>
        {
            eyewear.m_lensReflectionProbe = probe;
            eyewear.m_lensTextureCube = cube;
            eyewear.m_lensCubemap = new Cubemap(16);
            configure?.Invoke(eyewear);
        }, eyewear => eyewear.EyewearRender, HeadlessHost.DefaultFrameTime);
    }

    private static SceneObject Child(SceneObject parent, string name) => ControllerRig<KXVestraEyewear>.Child(parent, name);

    private static SceneObject Shape(SceneObject part, Mesh mesh, string shader = "Vestra/Unlit") => ControllerRig<KXVestraEyewear>.Shape(part, mesh, shader);

    /// <summary>A front 140 wide and 45 high at depth 0 with side pieces 100 deep (tracker axes, y down).</summary>
    public static float[] Anchors(float scale = 1f)
    {
        float[][] p =
        [
            [-70, -22.5f, 0], [70, -22.5f, 0], [70, 22.5f, 0], [-70, 22.5f, 0],
            [-70, -20, 0], [-70, -20, 100], [-70, 0, 100], [-70, 0, 0],
            [70, -20, 0], [70, -20, 100], [70, 0, 100], [70, 0, 0],
        ];
        return [.. p.SelectMany(v => v).Select(v => v * scale)];
    }

    /// <summary>A 3D product: container with frame (a tintable rim) and lens.</summary>
    public static SceneObject Product3D()
    {
        var root = new SceneObject("Glasses");
        var container = Child(root, "Container");
        var frame = Child(container, "Frame");
        Shape(Child(frame, "Rim_COLOR"), Primitives.CreateCube());
        Shape(Child(container, "Lens"), Primitives.CreateSphere());
        return root;
    }

    public static SceneObject Product2Point5D()
    {
        var root = new SceneObject("Flat glasses");
        var data = root.AddComponent<KXVestraEyewear2Point5DData>();
        data.MainFrameTexture = new Texture2D(8, 4);
        data.MainFrameTextureROI = new Vector4(0.1f, 0.2f, 0.5f, 0.25f);
        data.LeftFrameTexture = new Texture2D(8, 2);
        data.RightFrameTexture = new Texture2D(8, 2);
        data.LensMaskTexture = new Texture2D(8, 4);
        return root;
    }

    /// <summary>A detected result of a 640 x 480 camera image at the given depth and tracker times.</summary>
    public static KXVestraEyewearResult Result(float depth, uint timestamp = 100, uint dataTimestamp = 0, bool detected = true, float[]? anchors = null)
    {
        var r = KXVestraEyewearResult.CreateResult();
        (r.started, r.updated, r.detected, r.timestamp, r.dataTimestamp) = ResultStamp.Fresh(detected, timestamp, dataTimestamp);
        (r.cameraTextureId, r.cameraTextureWidth, r.cameraTextureHeight) = ResultStamp.Camera(640, 480);
        r.algoUnit2Meter = 0.001f;
        r.translation[2] = depth;
        r.rotationQuaternion[3] = 1;
        Array.Copy(anchors ?? Anchors(), r.eyewearAnchors, 36);
        return r;
    }
}
