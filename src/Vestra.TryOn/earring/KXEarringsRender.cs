using Vestra.Engine.Diagnostics;
using Vestra.Engine.Physics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Targets;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Runtime;
using Vestra.Engine.Scene;

namespace karvane.vestra.earring;

/// <summary>
/// The render of a pair of earrings: the left and right single-earring renders, an earrings camera that
/// draws only earrings and ear masks into a render texture, and a hidden head anchor carrying the tracked
/// head pose. Each result is paired with the buffered tracking data of the camera frame on screen; the
/// camera preview's material composes the camera image with the earrings texture and the tracker's mask,
/// helped by the ears' mean horizontal position and the head's yaw.
///
/// Earrings are authored and simulated in decimetres, so while this render lives the physics world's
/// gravity is (0, -98.1, 0); the value found at start is put back when the render is destroyed.
/// </summary>
public class KXEarringsRender : KXVestraRender
{
    public static readonly string ProductName = "Earring";
    public static readonly string EarringsTextureVariableName = "_EarringsTex";
    public static readonly string RotationVariableName = "_Ratation";
    public static readonly string CenterVariableName = "_Center";
    public static readonly string MaskTextureVariableName = "_MaskTex";

    /// <summary>Standard gravity in decimetres per second squared.</summary>
    public static readonly Vector3 Gravity = new(0f, -98.1f, 0f);

    /// <summary>Ear-mask scale per unit of the component's scale.</summary>
    internal const float MaskScalePerScale = 0.06f;

    private readonly SortedDictionary<EarringIndex, KXEarringRender> m_earringRenders = new();
    // The sides in key order, for what runs every frame or fixed step: enumerating the sorted map allocates.
    private KXEarringRender[] m_sidesInOrder = [];
    private readonly KXVestraPreviewSync<KXVestraEarringResult> m_previewSync = new(null, new KXVestraResultStore<KXVestraEarringResult>());
    private SceneObject? m_earringParentVirtual;
    private RenderTexture? m_earringsRenderTexture;
    private Camera? m_earringsCamera;
    private float m_movingLimit = 3.5f;
    private float m_rotatingLimit = 550.0f;

    // Not in the table of fields: the gravity found when the render started, put back on destroy.
    private PhysicsWorld? m_physicsWorld;
    private Vector3 m_gravityFound;

    public KXEarringsRender(bool useClone) : base(ProductName, useClone) { }

    public Camera? CameraObject => Preview.PreviewCamera;

    public SceneObject? LeftEarring
    {
        get => Side(EarringIndex.Left)?.EarringObject;
        set => Side(EarringIndex.Left)?.SetProduct(value);
    }

    public SceneObject? RightEarring
    {
        get => Side(EarringIndex.Right)?.EarringObject;
        set => Side(EarringIndex.Right)?.SetProduct(value);
    }

    public float Scale
    {
        set => SetMaskObjectScale(value * MaskScalePerScale);
    }

    public float MovingLimit { get => m_movingLimit; set => m_movingLimit = value; }

    public float RotatingLimit { get => m_rotatingLimit; set => m_rotatingLimit = value; }

    internal KXEarringRender? Side(EarringIndex index) => m_earringRenders.GetValueOrDefault(index);

    internal Camera? EarringsCamera => m_earringsCamera;

    internal RenderTexture? EarringsRenderTexture => m_earringsRenderTexture;

    internal SceneObject? EarringParentVirtual => m_earringParentVirtual;

    internal KXVestraPreviewSync<KXVestraEarringResult> PreviewSync => m_previewSync;

    public override void Init(Behaviour ownerComponent, Camera camera)
    {
        InitRender(ownerComponent, camera);
        foreach (var index in Enum.GetValues<EarringIndex>())
            m_earringRenders[index] = new KXEarringRender(index, UseClone, Preview);
        m_sidesInOrder = [.. m_earringRenders.Values];
        int mask = KXVestraOrvikUtil.LayerToMask(KXVestraOrvikUtil.GetLayer(KXEarringRender.EarringLayerName))
            | KXVestraOrvikUtil.LayerToMask(KXVestraOrvikUtil.GetLayer(KXEarringRender.EarMaskLayerName));
        m_earringsCamera = GameObjectDisposer.InstantiateCamera(camera, "EarringsCamera", mask, CameraPosition, CameraForward, false);
        m_earringsRenderTexture = GameObjectDisposer.CreateRenderTarget();
        m_earringsCamera.TargetTexture = m_earringsRenderTexture;
        Preview.SetTexture(EarringsTextureVariableName, m_earringsRenderTexture);
        m_earringParentVirtual = GameObjectDisposer.CreateGameObject("EarringsVirtual");
        foreach (var side in m_earringRenders.Values)
        {
            side.EarringParentVirtual = m_earringParentVirtual;
            side.Init(ownerComponent, camera);
        }
        if (m_physicsWorld == null && EngineContext.Current is { } context)
        {
            m_physicsWorld = PhysicsWorld.For(context);
            m_gravityFound = m_physicsWorld.Gravity;
            m_physicsWorld.Gravity = Gravity;
        }
    }

    /// <summary>The left earring is the product's first child, the right one its second.</summary>
    /// <summary>Between the earrings shown (the face they hang beside), for reading the light around them.</summary>
    protected override Vector2? ProductOnScreen()
    {
        Vector2 sum = Vector2.Zero;
        int count = 0;
        foreach (var side in m_earringRenders.Values)
        {
            if (OnScreen(side.EarringObject, m_earringsCamera) is not { } point) continue;
            sum += point;
            count++;
        }
        return count > 0 ? sum / count : null;
    }

    public override void SetProduct(SceneObject? productObject)
    {
        if (productObject == null) return;
        if (productObject.Transform.ChildCount < 2)
            throw new EngineException($"An earring product needs its left and its right earring as its first two children; '{productObject.Name}' has {productObject.Transform.ChildCount}.");
        Side(EarringIndex.Left)?.SetProduct(productObject.Transform.GetChild(0).SceneObject);
        Side(EarringIndex.Right)?.SetProduct(productObject.Transform.GetChild(1).SceneObject);
    }

    public override void SetCameraProjectionMatrix(float left, float right, float bottom, float top, float near, float far)
    {
        if (m_earringsCamera == null) throw new EngineException("Not initialized.");
        base.SetCameraProjectionMatrix(left, right, bottom, top, near, far);
        m_earringsCamera.ProjectionMatrix = KXMatrix.PerspectiveOffCenter(left, right, bottom, top, near, far);
        foreach (var side in m_sidesInOrder) side.SetCameraProjectionMatrix(left, right, bottom, top, near, far);
    }

    public void SetMaskTexture(Texture? texture)
    {
        if (texture != null) Preview.SetTexture(MaskTextureVariableName, texture);
    }

    public void SetMaskObjectScale(float s)
    {
        foreach (var side in m_earringRenders.Values) side.SetMaskObjectScale(s);
    }

    /// <summary>
    /// Places the pair for one result (already in scene units): the head anchor from the result itself, each
    /// ear from the buffered result of the frame on screen, gliding over the time between the two.
    /// </summary>
    /// <param name="component">Not used.</param>
    public void Update(KXVestraEarringResult result, Behaviour? component = null)
    {
        _ = component;
        var synced = result;
        if (result.detected)
        {
            m_previewSync.AddItem(result.dataTimestamp, result);
            synced = m_previewSync.GetFutureItem(result.timestamp);
        }
        var q = new Quaternion(result.rotationQuaternion[0], result.rotationQuaternion[1], result.rotationQuaternion[2], result.rotationQuaternion[3]);
        var t = Vector3Of(result.translation);
        var head = m_earringParentVirtual!.Transform;
        head.Position = t;
        head.Rotation = q;
        int interval = unchecked((int)(synced.dataTimestamp - result.timestamp));
        Side(EarringIndex.Left)?.UpdateEarringPos(synced, interval, q, Vector3Of(result.leftEarringTranslation), m_earringsCamera!);
        Side(EarringIndex.Right)?.UpdateEarringPos(synced, interval, q, Vector3Of(result.rightEarringTranslation), m_earringsCamera!);
        Preview.SetFloat(CenterVariableName, (result.leftEarring[0] + result.rightEarring[0]) * 0.5f);
        Preview.SetFloat(RotationVariableName, synced.rotationEuler[1]);
    }

    public override void FixedStep()
    {
        foreach (var side in m_sidesInOrder) side.FixedStep();
    }

    public void Hide()
    {
        StopShowing();
        foreach (var side in m_sidesInOrder) side.Hide();
    }

    public override void Destroy()
    {
        foreach (var side in m_earringRenders.Values) side.Destroy();
        base.Destroy();
        if (m_physicsWorld != null)
        {
            m_physicsWorld.Gravity = m_gravityFound;
            m_physicsWorld = null;
        }
    }

    private static Vector3 Vector3Of(float[] v) => new(v[0], v[1], v[2]);
}
