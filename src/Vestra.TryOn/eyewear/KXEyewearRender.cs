using Vestra.Engine.Diagnostics;
using Vestra.Engine.Mathematics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;

namespace karvane.vestra.eyewear;

/// <summary>
/// Puts a pair of glasses on the tracked face: a 3D model, or a 2.5D product whose frame pictures are
/// laid on flat meshes fitted to the tracked frame outline. Frame and face mask, lenses and lens mask
/// are drawn by their own cameras into their own targets, which the camera preview quad composes over
/// the camera image. Each result is paired with the frame on screen by an interpolating buffer.
/// </summary>
public partial class KXEyewearRender : KXVestraRender
{
    public static readonly string ProductName = "Eyewear";

    private static readonly string FrameLayerName = "VestraLayer2";
    private static readonly string LensLayerName = "VestraLayer3";
    private static readonly string LensMaskLayerName = "VestraLayer4";
    private static readonly string LensTextureLayerName = "VestraLayer5";
    private static readonly string FaceMaskLayerName = "VestraLayer6";

    private SceneObject? m_eyewearObjectOriginal;
    private SceneObject? m_eyewearObject;
    private SceneObject? m_container;
    private SceneObject? m_frameObject;
    private SceneObject? m_lensObject;
    private SceneObject? m_lensMaskObject;
    private SceneObject? m_faceMaskObject;
    private readonly SceneObject?[] m_mainFrameObjectClone = new SceneObject?[5];
    private readonly SceneObject?[] m_leftFrameObjectClone = new SceneObject?[5];
    private readonly SceneObject?[] m_leftFrameObjectClone2 = new SceneObject?[KXEyewearFrameQuad.FillSlots];
    private readonly SceneObject?[] m_rightFrameObjectClone = new SceneObject?[5];
    private readonly SceneObject?[] m_rightFrameObjectClone2 = new SceneObject?[KXEyewearFrameQuad.FillSlots];
    private bool m_is3DObject;
    private KXVestraEyewearResult m_currentResult;
    private Camera? m_frameCamera;
    private Camera? m_lensCamera;
    private Camera? m_lensMaskCamera;
    private Camera? m_lensTextureCamera;
    private Quaternion m_eyewearInitialRotation;
    private Vector3 m_targetEyewearPos;
    private Quaternion m_targetEyewearRotation;
    private readonly float[] m_eyewearAnchorsOld = new float[KXEyewearAnchors.ValueCount];
    private readonly KXVestraPreviewSync<KXVestraEyewearResult> m_previewSync;
    // The blend's own arrays, reused: the synchroniser keeps a copy of every blend at once.
    private float[] m_blendTranslation = [];
    private float[] m_blendRotation = [];
    private KXObjectCoordinateSystem m_objectCoordinateSystem = KXObjectCoordinateSystem.OpenGL;
    private float m_bridgePosY = 0.6f;
    private float m_noseAngle = 30.0f;
    private ReflectionProbe? m_lensReflectionProbe;
    private SceneObject? m_lensReflectionTextureCube;
    private Cubemap? m_lensCubemap;

    // Not in the table of fields, kept for releasing what the render made itself.
    private Vector3? m_templateContainerScale;

    public KXEyewearRender(bool useClone) : base(ProductName, useClone)
    {
        m_previewSync = new KXVestraPreviewSync<KXVestraEyewearResult>(BlendIntoScratch, new KXVestraResultStore<KXVestraEyewearResult>());
    }

    public Camera? CameraObject => m_frameCamera;

    public SceneObject? EyewearObject => m_eyewearObject;

    public KXObjectCoordinateSystem ObjectCoordinateSystem { get => m_objectCoordinateSystem; set => m_objectCoordinateSystem = value; }

    public float BridgePosY { get => m_bridgePosY; set => m_bridgePosY = value; }

    public float NoseAngle { get => m_noseAngle; set => m_noseAngle = value; }

    public Cubemap? LensCubemap { get => m_lensCubemap; set => m_lensCubemap = value; }

    public ReflectionProbe? LensReflectionProbe { set => m_lensReflectionProbe = value; }

    /// <summary>The object that shows the camera image to the lens texture camera; moved (itself only) to the lens texture layer.</summary>
    public SceneObject? LensReflectionTextureCube
    {
        set
        {
            m_lensReflectionTextureCube = value;
            if (value != null) value.Layer = KXVestraOrvikUtil.GetLayer(LensTextureLayerName);
        }
    }

    internal KXVestraEyewearResult CurrentResult => m_currentResult;

    internal bool Is3DObject => m_is3DObject;

    internal Quaternion EyewearInitialRotation => m_eyewearInitialRotation;

    internal SceneObject? Template => m_eyewearObjectOriginal;

    internal SceneObject? Container => m_container;

    internal SceneObject? FrameObject => m_frameObject;

    internal SceneObject? LensObject => m_lensObject;

    internal SceneObject? LensMaskObject => m_lensMaskObject;

    internal SceneObject? FaceMaskObject => m_faceMaskObject;

    internal Camera? LensCamera => m_lensCamera;

    internal Camera? LensMaskCamera => m_lensMaskCamera;

    internal Camera? LensTextureCamera => m_lensTextureCamera;

    internal KXVestraPreviewSync<KXVestraEyewearResult> PreviewSync => m_previewSync;

    public override void Init(Behaviour ownerComponent, Camera camera)
    {
        InitRender(ownerComponent, camera);
        int frameLayer = KXVestraOrvikUtil.GetLayer(FrameLayerName);
        int lensLayer = KXVestraOrvikUtil.GetLayer(LensLayerName);
        int lensMaskLayer = KXVestraOrvikUtil.GetLayer(LensMaskLayerName);
        int lensTextureLayer = KXVestraOrvikUtil.GetLayer(LensTextureLayerName);
        int faceMaskLayer = KXVestraOrvikUtil.GetLayer(FaceMaskLayerName);

        m_frameCamera = GameObjectDisposer.InstantiateCamera(camera, "Frame camera",
            KXVestraOrvikUtil.LayerToMask(frameLayer) | KXVestraOrvikUtil.LayerToMask(faceMaskLayer), CameraPosition, CameraForward, false);
        m_lensCamera = GameObjectDisposer.InstantiateCamera(camera, "Lens camera", KXVestraOrvikUtil.LayerToMask(lensLayer), CameraPosition, CameraForward, false);
        m_lensCamera.BackgroundColor = new Color(0, 0, 0, 0);
        m_lensMaskCamera = GameObjectDisposer.InstantiateCamera(camera, "Lens mask camera", KXVestraOrvikUtil.LayerToMask(lensMaskLayer), CameraPosition, CameraForward, false);
        // Only 2.5D products draw a lens mask; until one is set the camera would clear an unused target every frame.
        m_lensMaskCamera.Enabled = false;

        m_lensTextureCamera = GameObjectDisposer.InstantiateCamera(camera, "LensTextureCamera", KXVestraOrvikUtil.LayerToMask(lensTextureLayer),
            camera.Transform.Position, camera.Transform.Forward, false);
        m_lensTextureCamera.ProjectionMatrix = KXMatrix.PerspectiveOffCenter(-40, 40, -40, 40, 40, 120);
        m_lensTextureCamera.SceneObject.SetActive(false);

        var frameTarget = GameObjectDisposer.CreateRenderTarget();
        m_frameCamera.TargetTexture = frameTarget;
        Preview.SetTexture("_FrameTex", frameTarget);
        var lensTarget = GameObjectDisposer.CreateRenderTarget();
        m_lensCamera.TargetTexture = lensTarget;
        Preview.SetTexture("_LensTex", lensTarget);
        var lensMaskTarget = GameObjectDisposer.CreateRenderTarget();
        m_lensMaskCamera.TargetTexture = lensMaskTarget;
        Preview.SetTexture("_LensMaskTex", lensMaskTarget);

        // The face mask under the component is only the original that 3D models get a clone of: left
        // active on the mask layer, the frame camera would draw it too, wherever it sits, hiding the frame there.
        ownerComponent.Transform.Find("FaceMask")?.SceneObject.SetActive(false);
    }

    public override void SetPreviewTexture(Texture? previewTexture)
    {
        base.SetPreviewTexture(previewTexture);
        var renderer = m_lensReflectionTextureCube?.GetComponent<MeshRenderer>();
        renderer?.Material?.SetTexture("_BaseMap", previewTexture);
    }

    protected override Vector2? ProductOnScreen() => OnScreen(m_eyewearObject, m_frameCamera);

    public override void SetProduct(SceneObject? productObject)
    {
        Hide();
        if (productObject == null)
        {
            m_eyewearObjectOriginal = null;
            return;
        }
        bool lensMask;
        var data = productObject.GetComponent<KXVestraEyewear2Point5DData>();
        if (data == null)
        {
            m_eyewearObjectOriginal = productObject;
            m_is3DObject = true;
            lensMask = false;
            m_templateContainerScale = productObject.Transform.ChildCount > 0 ? productObject.Transform.GetChild(0).LocalScale : null;
        }
        else
        {
            m_eyewearObjectOriginal = Prepare2Point5DTemplate(data);
            m_is3DObject = false;
            lensMask = true;
            m_templateContainerScale = null;
        }
        Preview.SetInt("_LensMaskEnable", lensMask ? 1 : 0);
        if (m_lensMaskCamera != null) m_lensMaskCamera.Enabled = lensMask;
        var template = m_eyewearObjectOriginal;
        template.SetActive(false);
        var cameraForward = (m_frameCamera ?? throw new EngineException("Not initialized.")).Transform.Forward;
        template.Transform.Forward = m_objectCoordinateSystem switch
        {
            KXObjectCoordinateSystem.OpenGL => cameraForward * -1,
            KXObjectCoordinateSystem.Engine => cameraForward,
            _ => throw new EngineException("Unknown object coordinate system."),
        };
        m_eyewearInitialRotation = template.Transform.Rotation;
        StopShowing();
        if (CanShow()) StartShowing();
    }

    public override void FixedStep() { }

    public override void SetCameraProjectionMatrix(float left, float right, float bottom, float top, float near, float far)
    {
        if (m_frameCamera == null || m_lensCamera == null || m_lensMaskCamera == null) throw new EngineException("Not initialized.");
        base.SetCameraProjectionMatrix(left, right, bottom, top, near, far);
        var projection = KXMatrix.PerspectiveOffCenter(-right, right, -top, top, near, far);
        m_frameCamera.ProjectionMatrix = projection;
        m_lensCamera.ProjectionMatrix = projection;
        m_lensMaskCamera.ProjectionMatrix = projection;
    }

    /// <summary>The base teardown (cameras, clones, targets, the environment map), then the meshes the render made and the scene's lens cubemap.</summary>
    public override void Destroy()
    {
        base.Destroy();
        DestroyMeshes(m_createdMeshes);
        m_createdMeshes.Clear();
        // The environment map the probe shows went with the render's objects.
        if (m_lensReflectionProbe.IsAlive() && m_lensReflectionProbe!.CustomBakedTexture is { IsDestroyed: true })
            m_lensReflectionProbe.CustomBakedTexture = null;
        if (m_lensCubemap.IsAlive()) EngineObject.DestroyImmediate(m_lensCubemap);
        m_lensCubemap = null;
    }

    /// <summary>Once per frame from the component with the result of this frame (detection already decided).</summary>
    public void Update(KXVestraEyewearResult result)
    {
        if (m_eyewearObjectOriginal == null) return;
        if (!result.detected)
        {
            Hide();
            m_previewSync.Clear();
            m_currentResult = result;
            return;
        }
        m_previewSync.AddItem(result.dataTimestamp, result);
        var synced = m_previewSync.GetSyncItem(result.timestamp);
        var position = new Vector3(synced.translation[0], synced.translation[1], synced.translation[2]);
        var q = synced.rotationQuaternion;
        var rotation = new Quaternion(q[0], q[1], q[2], q[3]) * m_eyewearInitialRotation;
        m_targetEyewearRotation = rotation;
        m_targetEyewearPos = position;
        m_currentResult = synced;
        if (m_eyewearObject.IsAlive()) m_eyewearObject!.Transform.SetPositionAndRotation(position, rotation);
        OnShowed();
        FadeTemples();
    }

    public void Hide()
    {
        if (!m_eyewearObject.IsAlive() || !m_eyewearObject!.ActiveSelf) return;
        StopShowing();
        Array.Clear(m_eyewearAnchorsOld);
        m_eyewearObject.SetActive(false);
    }

    /// <summary>
    /// The synchroniser's blend: translation and quaternion mixed linearly (no renormalising), the rest from the
    /// earlier result. Into the render's reused arrays, so valid until the next blend: only for a synchroniser that copies it.
    /// </summary>
    private KXVestraEyewearResult BlendIntoScratch(KXVestraEyewearResult t1, KXVestraEyewearResult t2, float ratio)
    {
        if (m_blendTranslation.Length != t1.translation.Length) m_blendTranslation = new float[t1.translation.Length];
        if (m_blendRotation.Length != t1.rotationQuaternion.Length) m_blendRotation = new float[t1.rotationQuaternion.Length];
        return Blend(t1, t2, ratio, m_blendTranslation, m_blendRotation);
    }

    private static KXVestraEyewearResult Blend(KXVestraEyewearResult t1, KXVestraEyewearResult t2, float ratio, float[] translation, float[] rotation)
    {
        float r = Math.Clamp(ratio, 0f, 1f);
        var blended = t1;
        blended.translation = translation;
        for (int i = 0; i < translation.Length; i++)
            translation[i] = i < 3 ? t1.translation[i] + (t2.translation[i] - t1.translation[i]) * r : t1.translation[i];
        blended.rotationQuaternion = rotation;
        for (int i = 0; i < rotation.Length; i++)
            rotation[i] = i < 4 ? t1.rotationQuaternion[i] + (t2.rotationQuaternion[i] - t1.rotationQuaternion[i]) * r : t1.rotationQuaternion[i];
        return blended;
    }

    protected override void OnShowed()
    {
        base.OnShowed();
        if (!CanShow()) return;
        var template = m_eyewearObjectOriginal!;
        SceneObject shown;
        if (UseClone)
        {
            if (m_eyewearObject.IsAlive()) EngineObject.Destroy(m_eyewearObject);
            shown = GameObjectDisposer.Instantiate(template);
        }
        else
        {
            shown = template;
        }
        m_eyewearObject = shown;
        if (m_is3DObject)
        {
            m_container = shown.Transform.GetChild(0).SceneObject;
            m_frameObject = m_container.Transform.GetChild(0).SceneObject;
            KXVestraOrvikUtil.ApplyLayer(shown, KXVestraOrvikUtil.GetLayer(FrameLayerName));
            m_lensObject = m_container.Transform.GetChild(1).SceneObject;
            KXVestraOrvikUtil.ApplyLayer(m_lensObject, KXVestraOrvikUtil.GetLayer(LensLayerName));
            KXEyewearLensGlass.MakeClear(m_lensObject);
            // Showing the template itself again would stack a second mask on it: drop the previous one.
            if (m_faceMaskObject.IsAlive() && m_faceMaskObject!.Transform.Parent == shown.Transform) EngineObject.DestroyImmediate(m_faceMaskObject);
            var faceMaskOriginal = RequireOwner().Transform.Find("FaceMask")
                ?? throw new EngineException("Can not found 'FaceMask' object.");
            m_faceMaskObject = EngineObject.Instantiate(faceMaskOriginal.SceneObject, shown.Transform, worldPositionStays: false);
            m_faceMaskObject.Transform.LocalPosition = Vector3.Zero;
            m_faceMaskObject.Transform.LocalRotation = Quaternion.Identity;
            m_faceMaskObject.Transform.LocalScale = Vector3.One;
            m_faceMaskObject.SetActive(true);
            KXVestraOrvikUtil.ApplyLayer(m_faceMaskObject, KXVestraOrvikUtil.GetLayer(FaceMaskLayerName));
            UpdateEyewear3DPos(m_currentResult);
        }
        else
        {
            m_frameObject = shown.Transform.GetChild(0).SceneObject;
            KXVestraOrvikUtil.ApplyLayer(m_frameObject, KXVestraOrvikUtil.GetLayer(FrameLayerName));
            m_lensObject = shown.Transform.GetChild(1).SceneObject;
            KXVestraOrvikUtil.ApplyLayer(m_lensObject, KXVestraOrvikUtil.GetLayer(LensLayerName));
            m_lensMaskObject = shown.Transform.GetChild(2).SceneObject;
            KXVestraOrvikUtil.ApplyLayer(m_lensMaskObject, KXVestraOrvikUtil.GetLayer(LensMaskLayerName));
            m_faceMaskObject = shown.Transform.GetChild(3).SceneObject;
            KXVestraOrvikUtil.ApplyLayer(m_faceMaskObject, KXVestraOrvikUtil.GetLayer(FaceMaskLayerName));
            shown.Transform.SetPositionAndRotation(m_targetEyewearPos, m_targetEyewearRotation);
            UpdateEyewear2Point5DMesh(m_currentResult);
        }
        shown.SetActive(true);
        UpdateLensTexture();
    }

    /// <summary>Copies the anchors that changed; true when any did. A length mismatch is logged and answers false.</summary>
    internal bool UpdateEyewearAnchors(float[] anchors)
    {
        if (anchors.Length != m_eyewearAnchorsOld.Length)
        {
            Log.Error("Eyewear anchor size : m_eyewearAnchorsOld=" + m_eyewearAnchorsOld.Length + ", anchors=" + anchors.Length);
            return false;
        }
        bool changed = false;
        for (int i = 0; i < anchors.Length; i++)
        {
            if (anchors[i] != m_eyewearAnchorsOld[i])
            {
                m_eyewearAnchorsOld[i] = anchors[i];
                changed = true;
            }
        }
        return changed;
    }

    /// <summary>Sizes and places the 3D model's container and the face mask pieces from the anchors, when they changed.</summary>
    internal void UpdateEyewear3DPos(KXVestraEyewearResult result)
    {
        if (!result.started || !result.detected || !UpdateEyewearAnchors(result.eyewearAnchors)) return;
        var anchors = result.eyewearAnchors;
        var container = m_container!.Transform;
        container.LocalPosition = KXEyewearAnchors.FrontCentre(anchors);
        // Scaled from the template's scale, not the current one: showing the template itself again
        // (no clones) would otherwise multiply the size at every show.
        var baseScale = !UseClone && m_templateContainerScale is { } original ? original : container.LocalScale;
        container.LocalScale = baseScale * KXEyewearAnchors.ExtentX(anchors);
        PlaceFaceMask(KXEyewearAnchors.Place(anchors, negateZ: true, m_bridgePosY), Maths.Euler(90 - m_noseAngle, 0, 0));
    }

    private void PlaceFaceMask(KXEyewearAnchors.Placement placement, Quaternion noseRotation)
    {
        var mask = m_faceMaskObject!.Transform;
        var nose = mask.GetChild(0);
        nose.LocalPosition = placement.NosePosition;
        nose.LocalRotation = noseRotation;
        nose.LocalScale = new Vector3(placement.NoseScale);
        var second = mask.GetChild(1);
        second.LocalPosition = placement.SecondPosition;
        second.LocalScale = new Vector3(placement.SecondScale, placement.SecondScale, placement.SecondScale * 0.5f);
    }

    /// <summary>
    /// Points the lens probe at the reflections read from the live camera image, which refresh a few times a
    /// second: a product shown before the first picture arrives picks it up as soon as it does.
    /// </summary>
    internal void UpdateLensTexture()
    {
        var probe = m_lensReflectionProbe!;
        probe.CustomBakedTexture = Environment?.Map;
        probe.Transform.Position = m_lensCamera!.ViewportToWorldPoint(new Vector3(0, 0, 500));
    }

    private bool CanShow() =>
        m_eyewearObjectOriginal != null && !(m_eyewearObject.IsAlive() && m_eyewearObject!.ActiveSelf)
        && m_currentResult.started && m_currentResult.detected;

    private Behaviour RequireOwner() => VestraObject ?? throw new EngineException("Not initialized.");
}
