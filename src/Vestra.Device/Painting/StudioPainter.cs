using System.Numerics;
using Vestra.Device.Installation;
using Vestra.Device.Optics;
using Vestra.Device.Scenarios;
using Vestra.Device.Subjects;
using Vestra.Device.Tracking;
using Vestra.Engine.Mathematics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Materials;
using Vestra.Engine.Rendering.Meshes;
using Vestra.Engine.Rendering.Targets;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;

namespace Vestra.Device.Painting;

/// <summary>
/// Draws the camera's picture on the GPU: a small studio of scene objects (a room, the stylised head, a
/// left and a right hand) seen by a camera at the origin through the lens of the frame's optics. The
/// studio stays switched off except while it draws, so no other camera ever sees it and scene searches
/// never find it. Masks are the subject's silhouette in white on transparent black: the head with its
/// ears and neck for the face tracker, the hand and forearm for the watch tracker.
/// Live frames and masks are drawn mirrored left to right, as the phone's tracker hands them out: the
/// try-on turns its controller, and with it the camera preview quad, to look back along the scene
/// camera, so its preview camera sees the quad from behind and the image flips back, while the products
/// are drawn unmirrored by cameras looking along +z and laid over the image by screen position. Only
/// mirrored textures line up with them. The ground truth stays in camera space (unmirrored), where the
/// products are placed. Still pictures are drawn as a photo is, unmirrored: the still try-on shows them
/// without the preview quad.
/// </summary>
public sealed class StudioPainter : IFramePainter, IDisposable
{
    public const int StudioLayer = 30;
    public const int MaskLayer = 31;
    private const float Near = 20f, Far = 8000f;

    /// <summary>Length of the forearm's rounded end, in millimetres.</summary>
    private const float ForearmRadius = 30f;

    private static readonly Color Skin = new(0.87f, 0.68f, 0.56f);
    private static readonly Color SkinShade = new(0.80f, 0.58f, 0.47f);
    private static readonly Color Hair = new(0.23f, 0.15f, 0.10f);
    private static readonly Color Wall = new(0.78f, 0.75f, 0.69f);

    private readonly SceneObject _root;
    private readonly Camera _camera;
    private readonly Camera _maskCamera;
    private readonly SceneObject _head;
    private readonly SceneObject _headMask;
    private readonly Dictionary<HandSide, (SceneObject Hand, SceneObject Mask)> _hands = new();
    private readonly List<EngineObject> _owned = new();
    private readonly Shader _subject;
    private readonly Material _maskMaterial;
    private readonly List<Material> _paints = new();
    private Color _tint = Color.White;

    public StudioPainter()
    {
        _subject = Shader.Find("Device/Subject") ?? throw new Engine.Diagnostics.EngineException("The shader 'Device/Subject' was not found in the content folder.");
        _maskMaterial = Own(new Material(BuiltinShaders.Get(BuiltinShaders.Unlit)));
        _maskMaterial.SetColor("_Color", Color.White);
        _root = new SceneObject("VestraDeviceStudio");
        _root.SetActive(false);

        _camera = CameraObject("StudioCamera", StudioLayer, Wall);
        _maskCamera = CameraObject("StudioMaskCamera", MaskLayer, Color.Clear);

        BuildRoom();
        _head = Group("Head", _root.Transform);
        _headMask = Group("HeadMask", _root.Transform);
        BuildHead(_head.Transform, mask: false);
        BuildHead(_headMask.Transform, mask: true);
        foreach (var side in Enum.GetValues<HandSide>())
        {
            var hand = Group(side + "Hand", _root.Transform);
            var mask = Group(side + "HandMask", _root.Transform);
            BuildHand(hand.Transform, side, mask: false);
            BuildHand(mask.Transform, side, mask: true);
            _hands[side] = (hand, mask);
        }
    }

    /// <summary>
    /// A colour the whole picture is multiplied by, as the light of a room would colour and dim it (white: the
    /// studio as it is). Masks are not tinted.
    /// </summary>
    public Color Tint
    {
        get => _tint;
        set
        {
            _tint = value;
            foreach (var m in _paints) m.SetColor("_Tint", value);
            _camera.BackgroundColor = new Color(Wall.R * value.R, Wall.G * value.G, Wall.B * value.B, 1f);
        }
    }

    /// <summary>Frames drawn into camera textures.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Draws a live frame, mirrored left to right: texture column x shows camera-space column width - 1 - x.</summary>
    public void DrawCamera(CameraFrame frame, RenderTexture target) =>
        Draw(_camera, target, frame.Optics, frame.Face, frame.Hand, mask: false, mirrored: true);

    /// <summary>Draws a live frame's mask, mirrored as the frame is (the try-on lays both over one another).</summary>
    public void DrawMask(TrackerKind kind, CameraFrame frame, RenderTexture target) =>
        Draw(_maskCamera, target, frame.Optics, kind == TrackerKind.Face ? frame.Face : null, kind == TrackerKind.Watch ? frame.Hand : null, mask: true, mirrored: true);

    /// <summary>Draws a still picture of a hand (through <see cref="CameraOptics.Still"/>) into a new readable texture.</summary>
    public Texture2D RenderStill(HandSide side, SubjectPose pose, int width, int height)
    {
        var target = new RenderTexture(width, height, 24) { AntiAliasing = 4 };
        try
        {
            var optics = CameraOptics.Still(width, height);
            Draw(_camera, target, optics, null, HandTruth.Of(pose, side, optics), mask: false, mirrored: false);
            var previous = RenderTexture.Active;
            var picture = new Texture2D(width, height);
            RenderTexture.Active = target;
            picture.ReadPixels(new RectInt(0, 0, width, height), 0, 0);
            RenderTexture.Active = previous;
            return picture;
        }
        finally
        {
            EngineObject.DestroyImmediate(target);
        }
    }

    private void Draw(Camera camera, RenderTexture target, CameraOptics optics, FaceTruth? face, HandTruth? hand, bool mask, bool mirrored)
    {
        Place(mask ? _headMask : _head, face?.Origin, face?.Rotation);
        foreach (var (side, (h, m)) in _hands)
            Place(mask ? m : h, hand?.Side == side ? hand.Origin : null, hand?.Rotation);
        (mask ? _head : _headMask).SetActive(false);
        foreach (var (_, (h, m)) in _hands) (mask ? h : m).SetActive(false);

        float tx = optics.TanHalfX * Near, ty = optics.TanHalfY * Near;
        // Swapping the frustum's left and right edges mirrors the picture and nothing else (the studio's
        // shaders draw both faces, so the reversed winding does not matter).
        camera.ProjectionMatrix = mirrored ? Maths.Frustum(tx, -tx, -ty, ty, Near, Far) : Maths.Frustum(-tx, tx, -ty, ty, Near, Far);
        camera.TargetTexture = target;
        _root.SetActive(true);
        try
        {
            camera.Render();
        }
        finally
        {
            _root.SetActive(false);
            camera.TargetTexture = null;
        }
        if (!mask) FramesDrawn++;
    }

    private static void Place(SceneObject subject, Vector3? origin, Quaternion? rotation)
    {
        subject.SetActive(origin.HasValue);
        if (origin is not { } o) return;
        subject.Transform.LocalPosition = o;
        subject.Transform.LocalRotation = rotation ?? Quaternion.Identity;
    }

    private Camera CameraObject(string name, int layer, Color background)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(_root.Transform, worldPositionStays: false);
        var camera = o.AddComponent<Camera>();
        camera.CullingMask = 1 << layer;
        camera.BackgroundColor = background;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.NearClipPlane = Near;
        camera.FarClipPlane = Far;
        o.SetActive(false); // renders only when asked
        return camera;
    }

    private SceneObject Group(string name, Transform parent)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, worldPositionStays: false);
        return o;
    }

    private T Own<T>(T o) where T : EngineObject
    {
        _owned.Add(o);
        return o;
    }

    private Material Paint(Color color, float rim = 0.25f)
    {
        var m = Own(new Material(_subject));
        m.SetColor("_BaseColor", color);
        m.SetFloat("_Rim", rim);
        m.SetColor("_Tint", _tint);
        _paints.Add(m);
        return m;
    }

    private Mesh? _sphere, _cube;
    private Mesh Sphere => _sphere ??= Own(Primitives.CreateSphere(40, 24));
    private Mesh Cube => _cube ??= Own(Primitives.CreateCube());

    private void Part(Transform parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Material material, bool mask, Quaternion? rotation = null)
    {
        var o = new SceneObject(name) { Layer = mask ? MaskLayer : StudioLayer };
        o.Transform.SetParent(parent, worldPositionStays: false);
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = mask ? _maskMaterial : material;
    }

    private void Ellipsoid(Transform parent, string name, Vector3 centre, Vector3 radii, Material material, bool mask, Quaternion? rotation = null) =>
        Part(parent, name, Sphere, centre, radii * 2, material, mask, rotation);

    private void BuildRoom()
    {
        var room = Group("Room", _root.Transform).Transform;
        void Box(string name, Vector3 centre, Vector3 size, Color color) => Part(room, name, Cube, centre, size, Paint(color, 0), mask: false);
        Box("BackWall", new Vector3(0, 200, 2600), new Vector3(4200, 3000, 20), Wall);
        Box("Floor", new Vector3(0, -1000, 1600), new Vector3(4200, 20, 2200), new Color(0.55f, 0.42f, 0.30f));
        Box("Ceiling", new Vector3(0, 1500, 1600), new Vector3(4200, 20, 2200), new Color(0.92f, 0.91f, 0.88f));
        Box("LeftWall", new Vector3(-2000, 200, 1600), new Vector3(20, 3000, 2200), new Color(0.72f, 0.70f, 0.64f));
        Box("RightWall", new Vector3(2000, 200, 1600), new Vector3(20, 3000, 2200), new Color(0.74f, 0.71f, 0.66f));
        Box("Window", new Vector3(-700, 350, 2585), new Vector3(900, 700, 10), new Color(0.62f, 0.78f, 0.92f));
        Box("Door", new Vector3(900, -350, 2585), new Vector3(600, 1300, 10), new Color(0.45f, 0.33f, 0.24f));
        Box("Skirting", new Vector3(0, -960, 2585), new Vector3(4200, 60, 12), new Color(0.93f, 0.93f, 0.93f));
    }

    private void BuildHead(Transform head, bool mask)
    {
        var skin = Paint(Skin);
        Ellipsoid(head, "Skull", FaceModel.HeadCentre, FaceModel.HeadRadii, skin, mask);
        Ellipsoid(head, "LeftEar", new Vector3(-80, -14, 100), new Vector3(9, 27, 16), Paint(SkinShade), mask);
        Ellipsoid(head, "RightEar", new Vector3(80, -14, 100), new Vector3(9, 27, 16), Paint(SkinShade), mask);
        Ellipsoid(head, "Neck", new Vector3(0, -135, 112), new Vector3(50, 85, 50), Paint(SkinShade), mask);
        if (mask) return;
        // Hair: the top of a slightly larger skull, from the hair line up.
        float minY = (FaceModel.HairLine - FaceModel.HeadCentre.Y) / (FaceModel.HeadRadii.Y * 1.05f) * 0.5f;
        Part(head, "Hair", Own(StudioMeshes.SphereCap(minY)), FaceModel.HeadCentre + new Vector3(0, 2, 3), FaceModel.HeadRadii * 2.1f, Paint(Hair, 0.1f), mask: false);
        var white = Paint(new Color(0.96f, 0.96f, 0.94f), 0.05f);
        var iris = Paint(new Color(0.22f, 0.32f, 0.42f), 0.05f);
        var pupil = Paint(new Color(0.05f, 0.05f, 0.06f), 0);
        foreach (var eye in new[] { FaceModel.LeftEye, FaceModel.RightEye })
        {
            Ellipsoid(head, "Eye", eye, new Vector3(12, 9, 12), white, false);
            Ellipsoid(head, "Iris", eye + new Vector3(0, 0, -10.5f), new Vector3(5.5f, 5.5f, 2.5f), iris, false);
            Ellipsoid(head, "Pupil", eye + new Vector3(0, 0, -12.2f), new Vector3(2.4f, 2.4f, 1.2f), pupil, false);
            Ellipsoid(head, "Brow", eye + new Vector3(0, 16, -6), new Vector3(16, 3, 5), Paint(Hair, 0.05f), false);
        }
        Ellipsoid(head, "Nose", new Vector3(0, -20, -4), new Vector3(10, 22, 16), Paint(new Color(0.86f, 0.65f, 0.53f)), false,
            Maths.Euler(-18, 0, 0));
        Ellipsoid(head, "Mouth", new Vector3(0, -62, 22), new Vector3(21, 5, 7), Paint(new Color(0.68f, 0.33f, 0.32f), 0.05f), false);
        Ellipsoid(head, "Shoulders", new Vector3(0, -275, 150), new Vector3(210, 95, 100), Paint(new Color(0.25f, 0.36f, 0.52f), 0.15f), false);
    }

    private void BuildHand(Transform hand, HandSide side, bool mask)
    {
        var skin = Paint(Skin);
        var shade = Paint(SkinShade);
        Ellipsoid(hand, "Palm", new Vector3(0, -2, HandModel.PalmThickness / 2), new Vector3(HandModel.PalmHalfWidth + 3, (HandModel.PalmTop - HandModel.PalmBottom) / 2 + 6, HandModel.PalmThickness / 2), skin, mask);
        Ellipsoid(hand, "Knuckles", new Vector3(0, 28, 13), new Vector3(HandModel.PalmHalfWidth + 2, 24, 13), skin, mask);
        for (int f = 0; f < HandModel.FingerCount; f++)
        {
            float r = HandModel.Thickness[f] / 2;
            var rotation = HandModel.FingerRotation(side, f);
            float inside = f == 0 ? 0 : 18; // fingers grow out of the palm
            var start = HandModel.FingerBase(side, f) - Vector3.Transform(Maths.Up, rotation) * inside;
            Part(hand, HandModel.FingerNames[f], Own(StudioMeshes.Capsule(r, HandModel.Lengths[f] + inside + r)), start, Vector3.One,
                f % 2 == 0 ? skin : shade, mask, rotation);
        }
        // A round-ended bar as wide and thick as the wrist: its straight part runs from far below the picture
        // past the wrist, so the arm has the wrist's size where a watch sits, and its end is hidden in the palm.
        const float forearmLength = 420f, forearmEnd = -30f;
        Part(hand, "Forearm", Own(StudioMeshes.Capsule(1, forearmLength / ForearmRadius)), new Vector3(0, forearmEnd - forearmLength, HandModel.Wrist.Z),
            new Vector3(HandModel.WristWidth / 2, ForearmRadius, HandModel.WristThickness / 2), shade, mask);
        if (!mask)
            Ellipsoid(hand, "Sleeve", HandModel.Wrist + new Vector3(0, -330, 2), new Vector3(48, 150, 36), Paint(new Color(0.30f, 0.30f, 0.36f), 0.1f), false);
    }

    public void Dispose()
    {
        if (!_root.IsDestroyed) EngineObject.DestroyImmediate(_root);
        foreach (var o in _owned) if (!o.IsDestroyed) EngineObject.DestroyImmediate(o);
        _owned.Clear();
    }
}
