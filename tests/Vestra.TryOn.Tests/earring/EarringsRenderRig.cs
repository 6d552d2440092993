using System.Numerics;
using karvane.vestra;
using karvane.vestra.earring;
using Vestra.Engine.Assets.Gltf;
using Vestra.Engine.Hosting;
using Vestra.Engine.Mathematics;
using Vestra.Engine.Physics;
using Vestra.Engine.Platform;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Materials;
using Vestra.Engine.Rendering.Meshes;
using Vestra.Engine.Scene;

namespace Vestra.TryOn.Tests.earring;

/// <summary>Owns an earrings render as the controller does: steps it at every fixed step.</summary>
internal sealed class EarringsRenderOwner : Behaviour
{
    public KXEarringsRender? Render;

    protected override void FixedUpdate() => Render?.FixedStep();
}

/// <summary>
/// The earrings render in a headless scene with the scene content it expects (preview quad, the two ear
/// masks), projected as the earring component projects a 720 x 1280 camera image, and fed results already
/// in scene units (decimetres) built from a head pose: the ear points' viewport positions are where the
/// earrings camera sees the ears.
/// </summary>
internal sealed class EarringsRenderRig : IDisposable
{
    public const float FrameTime = 1f / 30f;
    public const int ImageWidth = 720;
    public const int ImageHeight = 1280;

    /// <summary>The earlobes in the head's frame, decimetres (what the component makes of the tracker's ear offsets).</summary>
    public static readonly Vector3 LeftEar = new(-0.78f, -0.36f, 1.02f);
    public static readonly Vector3 RightEar = new(0.78f, -0.36f, 1.02f);

    public readonly HeadlessHost Host = new(540, 960);
    public readonly Camera SceneCamera;
    public readonly SceneObject Controller;
    public readonly EarringsRenderOwner Owner;
    public readonly KXEarringsRender Render;
    private readonly List<EngineObject> m_created = [];
    private uint m_clock = 1000;

    public EarringsRenderRig(bool useClone = true, bool withMasks = true)
    {
        (SceneCamera, Controller) = Scene(withMasks);
        Owner = Controller.AddComponent<EarringsRenderOwner>();
        Render = new KXEarringsRender(useClone);
        if (!withMasks) return;
        Render.Init(Owner, SceneCamera);
        Render.Scale = 10; // as the earring component does with its default scale
        Owner.Render = Render;
        Project(Render);
        Host.RunFrames(1);
    }

    /// <summary>
    /// The scene camera and the controller object with the content an earring try-on expects under it:
    /// the camera preview quad with the earring compositing material and, unless left out, the two ear masks.
    /// </summary>
    public static (Camera Camera, SceneObject Controller) Scene(bool withMasks = true)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var controller = new SceneObject("VestraEarring");
        Content(controller, withMasks);
        return (camera, controller);
    }

    /// <summary>The content under an earring controller object: the preview quad and, unless left out, the two ear masks.</summary>
    public static void Content(SceneObject controller, bool withMasks = true)
    {
        var quad = Child(controller, "CameraPreviewQuad");
        quad.AddComponent<MeshFilter>().SharedMesh = Primitives.CreateQuad();
        quad.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Vestra/EarringComposite")!);
        if (withMasks)
            foreach (var name in new[] { "LeftEarMask", "RightEarMask" })
            {
                var mask = Child(controller, name);
                mask.AddComponent<MeshFilter>().SharedMesh = Primitives.CreateSphere();
                mask.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Vestra/DepthMask")!);
                mask.SetActive(false);
            }
    }

    /// <summary>A pair whose sides have a rigid body only on a joint: nothing to move them by.</summary>
    public static SceneObject PairWithoutPivot()
    {
        var product = new SceneObject("NoPivot");
        foreach (var name in new[] { "LeftEarring", "RightEarring" })
        {
            var side = Child(product, name);
            side.AddComponent<Rigidbody>();
            side.AddComponent<HingeJoint>();
        }
        return product;
    }

    /// <summary>The frustum the earring component sets for the camera image (algoUnit2Meter 1000 / 3, scale 10).</summary>
    public static (float Right, float Top, float Near, float Far) Frustum()
    {
        float a = 1000f / 3f, k = 3f * a / 10f;
        float w = ImageWidth, h = ImageHeight, d = 2.5f * MathF.Sqrt(w * w + h * h);
        float near = 150 / k, far = 800 / k;
        return (near * w * 0.5f / d * 3f, near * h * 0.5f / d * 3f, near, far);
    }

    public static void Project(KXEarringsRender render)
    {
        var (r, t, n, f) = Frustum();
        render.SetCameraProjectionMatrix(-r, r, -t, t, n, f);
    }

    public KXEarringRender Left => Render.Side(EarringIndex.Left)!;
    public KXEarringRender Right => Render.Side(EarringIndex.Right)!;

    /// <summary>A generated earring pair from the packaged content, instantiated as a host's product is.</summary>
    public SceneObject Product(string name) => LoadProduct(name, m_created);

    /// <summary>A generated earring pair, instantiated; its meshes and materials are added to <paramref name="created"/>.</summary>
    public static SceneObject LoadProduct(string name, List<EngineObject> created)
    {
        var template = GltfLoader.LoadFile(Path.Combine(PackagedDataFolder.DefaultPath, "products", "earring", name, name + ".glb"), created);
        var product = EngineObject.Instantiate(template);
        EngineObject.DestroyImmediate(template);
        return product;
    }

    /// <summary>
    /// A detected result in scene units for a head whose frame origin is at <paramref name="head"/>, turned
    /// <paramref name="yaw"/> degrees; the frame on screen is the tracking data's own unless <paramref name="shownLag"/> says otherwise.
    /// </summary>
    public KXVestraEarringResult Result(Vector3 head, float yaw = 0, bool detected = true, int shownLag = 0)
    {
        m_clock += 33;
        var r = KXVestraEarringResult.CreateResult();
        r.started = r.updated = true;
        r.detected = detected;
        r.dataTimestamp = m_clock;
        r.timestamp = (uint)(m_clock + shownLag);
        r.algoUnit2Meter = 1000f / 3f;
        var q = Maths.AngleAxis(yaw, Maths.Up);
        Put(r.translation, head);
        r.rotationQuaternion[0] = q.X;
        r.rotationQuaternion[1] = q.Y;
        r.rotationQuaternion[2] = q.Z;
        r.rotationQuaternion[3] = q.W;
        r.rotationEuler[1] = yaw;
        Put(r.leftEarringTranslation, LeftEar);
        Put(r.rightEarringTranslation, RightEar);
        Put(r.leftEarring, Render.EarringsCamera!.WorldToViewportPoint(EarWorld(head, yaw, LeftEar)));
        Put(r.rightEarring, Render.EarringsCamera.WorldToViewportPoint(EarWorld(head, yaw, RightEar)));
        return r;
    }

    public static Vector3 EarWorld(Vector3 head, float yaw, Vector3 ear) => head + Vector3.Transform(ear, Maths.AngleAxis(yaw, Maths.Up));

    /// <summary>Hands the render one result after the frame has been drawn, as the component does, then runs the frame.</summary>
    public void Feed(KXVestraEarringResult result)
    {
        Render.Update(result);
        Host.RunFrame(FrameTime);
    }

    public void Dispose()
    {
        foreach (var o in m_created) EngineObject.DestroyImmediate(o);
        Host.Dispose();
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }

    private static void Put(float[] target, Vector3 v)
    {
        target[0] = v.X;
        target[1] = v.Y;
        target[2] = v.Z;
    }
}
