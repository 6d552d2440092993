using Vestra.Engine.Diagnostics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Runtime;
using Vestra.Engine.Scene;

namespace karvane.vestra.ring;

/// <summary>
/// Puts the ring on the chosen finger. The ring camera draws the ring and the finger mask (a depth-only
/// finger that hides the back of the band) into a target that the camera preview quad lays over the
/// camera image as "_RingTex". Each live result is paired with the frame on screen (the earliest later
/// tracking data); the ring then glides to that pose at every fixed step and is shown or hidden one frame
/// end later. For a still picture it is placed directly from one result and rendered off screen
/// (see the still half of this type).
/// </summary>
public partial class KXRingRender : KXVestraRender
{
    public static readonly string ProductName = "Ring";

    /// <summary>Preview material texture that receives the ring camera's target.</summary>
    public static readonly string RingTextureName = "_RingTex";

    /// <summary>Interval given to the glide when the next data is no later than the frame on screen, in ms.</summary>
    private const int MinimumIntervalMs = 33;

    /// <summary>
    /// The chosen finger of one engine's ring renders, kept with its engine: engines on other threads (other
    /// sessions in the same process) choose their own, and one's choice never moves another's ring.
    /// </summary>
    private sealed class FingerChoice
    {
        public FingerIndex Finger = ring.FingerIndex.Ring;
    }

    private static FingerChoice Choice =>
        (EngineContext.Current ?? throw new EngineException("No engine is running on this thread."))
            .Services.GetOrCreate(() => new FingerChoice());

    /// <summary>The finger interpolation handed to every ring preview sync.</summary>
    private static readonly KXVestraPreviewSync<KXVestraRingResult>.Interpolate m_interpolate = InterpolateFinger;

    private SceneObject? m_ringObjectOriginal;
    private SceneObject? m_ringObject;
    private SceneObject? m_ringMaskObject;
    private KXVestraRingResult m_futureResult = KXVestraRingResult.CreateResult();
    private Camera? m_ringCamera;
    private Camera? m_ringStillCameraPP;
    private Camera? m_ringStillARCamera;
    private Quaternion m_ringInitialRotation = Quaternion.Identity;
    private readonly string m_ringMaskName = "RingMask";
    private readonly string m_ringLayerName = "VestraLayer2";
    private readonly string m_ringMaskLayerName = "VestraLayer3";
    private readonly KXVestraPreviewSync<KXVestraRingResult> m_previewSync;
    private float m_fingerOffset = 0.5f;

    public KXRingRender(bool useClone) : base(ProductName, useClone)
    {
        m_previewSync = new KXVestraPreviewSync<KXVestraRingResult>(m_interpolate, new KXVestraResultStore<KXVestraRingResult>());
    }

    public Camera? CameraObject => m_ringCamera;

    public SceneObject? RingObject => m_ringObject;

    /// <summary>The chosen finger, shared by every ring render of this engine and by the finger interpolation.</summary>
    public FingerIndex FingerIndex
    {
        get => Choice.Finger;
        set => Choice.Finger = value;
    }

    /// <summary>Offset of the ring model on the finger, 0 to 1; 0.5 keeps it at the tracked position.</summary>
    public float FingerOffset
    {
        get => m_fingerOffset;
        set => m_fingerOffset = value;
    }

    internal SceneObject? Template => m_ringObjectOriginal;

    internal SceneObject? RingMaskObject => m_ringMaskObject;

    internal KXVestraRingResult FutureResult => m_futureResult;

    internal KXVestraPreviewSync<KXVestraRingResult> PreviewSync => m_previewSync;

    internal Quaternion RingInitialRotation => m_ringInitialRotation;

    internal Camera? StillRingCamera => m_ringStillCameraPP;

    internal Camera? StillCompositeCamera => m_ringStillARCamera;

    public override void Init(Behaviour ownerComponent, Camera camera)
    {
        InitRender(ownerComponent, camera);
        int ringLayer = KXVestraOrvikUtil.GetLayer(m_ringLayerName);
        int maskLayer = KXVestraOrvikUtil.GetLayer(m_ringMaskLayerName);
        int uiLayer = KXVestraOrvikUtil.GetLayer("UI");

        m_ringCamera = GameObjectDisposer.InstantiateCamera(camera, "Ring camera",
            KXVestraOrvikUtil.LayerToMask(ringLayer) | KXVestraOrvikUtil.LayerToMask(maskLayer), CameraPosition, CameraForward, false);
        // The still ring camera sees the finger mask too: a still picture hides the back of the band as the live view does.
        m_ringStillCameraPP = GameObjectDisposer.InstantiateCamera(camera, "RingStillCameraPP",
            KXVestraOrvikUtil.LayerToMask(ringLayer) | KXVestraOrvikUtil.LayerToMask(maskLayer), CameraPosition, CameraForward, false);
        m_ringStillCameraPP.SceneObject.SetActive(false);
        m_ringStillARCamera = GameObjectDisposer.InstantiateCamera(camera, "RingStillARCamera",
            KXVestraOrvikUtil.LayerToMask(uiLayer), CameraPosition, CameraForward, false);
        m_ringStillARCamera.SceneObject.SetActive(false);

        InitStillCanvas(ownerComponent);

        var target = GameObjectDisposer.CreateRenderTarget();
        m_ringCamera.TargetTexture = target;
        Preview.SetTexture(RingTextureName, target);

        var mask = ownerComponent.Transform.Find(m_ringMaskName) ?? throw new EngineException("Mask object can not be null.");
        m_ringMaskObject = mask.SceneObject;
        KXVestraOrvikUtil.ApplyLayer(m_ringMaskObject, maskLayer);
    }

    protected override Vector2? ProductOnScreen() => OnScreen(m_ringObject, m_ringCamera);

    public override void SetProduct(SceneObject? productObject)
    {
        Hide();
        m_ringObjectOriginal = productObject;
        if (productObject == null) return;
        productObject.SetActive(false);
        KXVestraOrvikUtil.ApplyLayer(productObject, KXVestraOrvikUtil.GetLayer(m_ringLayerName));
        var cameraForward = (m_ringCamera ?? throw new EngineException("Not initialized.")).Transform.Forward;
        productObject.Transform.Forward = cameraForward * -1;
        m_ringInitialRotation = productObject.Transform.Rotation;
        StopShowing();
        StartShowing();
    }

    /// <summary>The ring cameras' projection: symmetric about the view axis, so only right and top are used.</summary>
    public override void SetCameraProjectionMatrix(float left, float right, float bottom, float top, float near, float far)
    {
        if (m_ringCamera == null || m_ringStillCameraPP == null || m_ringStillARCamera == null) throw new EngineException("Not initialized.");
        base.SetCameraProjectionMatrix(left, right, bottom, top, near, far);
        var projection = KXMatrix.PerspectiveOffCenter(-right, right, -top, top, near, far);
        m_ringCamera.ProjectionMatrix = projection;
        m_ringStillCameraPP.ProjectionMatrix = projection;
        m_ringStillARCamera.ProjectionMatrix = projection;
    }

    /// <summary>The live placement, once per frame with the result of this frame (its detection already decided).</summary>
    public void Update(KXVestraRingResult result)
    {
        if (m_ringObjectOriginal == null) return;
        int f = (int)Choice.Finger;
        if (!result.detected || !result.fingerDetected[f])
        {
            Hide();
            m_previewSync.Clear();
            m_futureResult = result;
            return;
        }
        m_previewSync.AddItem(result.dataTimestamp, result);
        var synced = m_previewSync.GetFutureItem(result.timestamp);
        m_futureResult = synced;

        int intervalMs = Math.Max(unchecked((int)(synced.dataTimestamp - result.timestamp)), MinimumIntervalMs);
        var rotation = FingerRotation(synced, f) * m_ringInitialRotation;
        var position = FingerPosition(synced, f);
        var offset = LocalOffset(result.heightRatio[f], m_fingerOffset);
        Interpolation.SetDestination(intervalMs / 1000f, position, rotation, offset);
        if (IsShown && m_ringObject!.Transform.Position.LengthSquared() >= 1e-10f)
            Interpolation.SetOrigin(m_ringObject.Transform.Position, m_ringObject.Transform.Rotation, Model(m_ringObject).LocalPosition);
        OnShowed();
    }

    /// <summary>Moves the ring and the mask to the glide's pose for the present time.</summary>
    public override void FixedStep()
    {
        if (!IsShown) return;
        var position = Interpolation.CurrentPosition;
        var rotation = Interpolation.CurrentRotation;
        var local = Interpolation.CurrentLocalPosition;
        Place(position, rotation, local);
    }

    public void Hide()
    {
        if (!IsShown) return;
        StopShowing();
        m_ringObject!.SetActive(false);
        m_ringMaskObject?.SetActive(false);
        StartHiding();
    }

    public bool isHiding() => !IsShown;

    /// <summary>Starts the show step when a template is set, the ring is not shown, and the last live result found the finger.</summary>
    public new void StartShowing()
    {
        if (m_ringObjectOriginal == null || IsShown || !m_futureResult.started || !m_futureResult.detected) return;
        base.StartShowing();
    }

    protected override void OnShowed()
    {
        base.OnShowed();
        if (m_ringObjectOriginal == null || IsShown || !m_futureResult.started || !m_futureResult.detected) return;
        ShowAt(Interpolation.DestinationPosition, Interpolation.DestinationRotation, Interpolation.DestinationLocalPosition);
    }

    /// <summary>Accepted and ignored: the still picture reaches the still canvas with <see cref="GetStillARImage"/>, never the turned preview quad.</summary>
    public void SetStillCameraPreviewTexture(Texture? texture) { }

    public void SetRingTexturePP(Texture? texture) { }

    public void SetRingStillTexturePP(Texture? texture) { }

    public void SetAnchor(Vector2 anchorMin, Vector2 anchorMax) { }

    /// <summary>
    /// The pair synchroniser's blend for the chosen finger: its position and quaternion elements of
    /// <paramref name="t1"/> are mixed towards <paramref name="t2"/> in place (the quaternion is not
    /// renormalised); <paramref name="t1"/> is returned.
    /// </summary>
    internal static KXVestraRingResult InterpolateFinger(KXVestraRingResult t1, KXVestraRingResult t2, float ratio)
    {
        float r = Math.Clamp(ratio, 0f, 1f);
        int f = (int)Choice.Finger;
        for (int i = 3 * f; i < 3 * f + 3; i++) t1.translation[i] += (t2.translation[i] - t1.translation[i]) * r;
        for (int i = 4 * f; i < 4 * f + 4; i++) t1.rotationQuaternion[i] += (t2.rotationQuaternion[i] - t1.rotationQuaternion[i]) * r;
        return t1;
    }

    private bool IsShown => m_ringObject.IsAlive() && m_ringObject!.ActiveSelf;

    /// <summary>Makes the ring shown (a fresh clone of the template, or the template itself) at a pose, with the mask.</summary>
    private void ShowAt(Vector3 position, Quaternion rotation, Vector3 local)
    {
        if (UseClone)
        {
            if (m_ringObject.IsAlive()) EngineObject.Destroy(m_ringObject);
            m_ringObject = GameObjectDisposer.Instantiate(m_ringObjectOriginal!);
        }
        else
        {
            m_ringObject = m_ringObjectOriginal;
        }
        Place(position, rotation, local);
        Interpolation.SetOrigin(position, rotation, local);
        m_ringObject!.SetActive(true);
        m_ringMaskObject?.SetActive(true);
    }

    private void Place(Vector3 position, Quaternion rotation, Vector3 local)
    {
        var ring = m_ringObject!.Transform;
        ring.Rotation = rotation;
        ring.Position = position;
        Model(m_ringObject).LocalPosition = local;
        if (m_ringMaskObject == null) return;
        m_ringMaskObject.Transform.Rotation = rotation;
        m_ringMaskObject.Transform.Position = position;
    }

    /// <summary>The ring model: the product's first child, which slides along the finger.</summary>
    private static Transform Model(SceneObject ring) => KXVestraProductModel.Of(ring, "ring");

    private static Quaternion FingerRotation(KXVestraRingResult result, int f)
    {
        var q = result.rotationQuaternion;
        return new Quaternion(q[4 * f], q[4 * f + 1], q[4 * f + 2], q[4 * f + 3]);
    }

    private static Vector3 FingerPosition(KXVestraRingResult result, int f) =>
        new(result.translation[3 * f], result.translation[3 * f + 1], result.translation[3 * f + 2]);

    /// <summary>Along the ring's vertical axis (the finger): one height ratio either way at offsets 0 and 1.</summary>
    internal static Vector3 LocalOffset(float heightRatio, float fingerOffset) => KXVestraProductModel.LocalOffset(heightRatio, fingerOffset);
}
