using Vestra.Engine.Diagnostics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;

namespace karvane.vestra.watch;

/// <summary>
/// Puts the watch on the wrist. The watch camera draws the watch ("VestraLayer2") and the wrist mask
/// "WatchMask" ("VestraLayer3", a depth-only cylinder round the wrist that hides the far side of the strap)
/// into a target that the camera preview quad lays over the camera image as "_WatchTex". Each result is
/// paired with the frame on screen (the earliest later tracking data); the watch and both masks then glide
/// to that pose at every fixed step and the watch is shown one frame end later.
/// </summary>
/// <remarks>
/// The small mask, a copy of "WatchMask" at 0.9 of its scale on "VestraLayer4", follows the watch like the
/// mask, but no camera of the module scene draws that layer (the watch camera sees layers 2 and 3 only): it
/// is there for a scene that adds a camera of its own for a slimmer wrist silhouette. The copy is made
/// beside the mask, outside the scene-object owner, so this render destroys it itself. The tracker's
/// wrist-mask texture is not composed either: both sides of the strap lie inside the wrist's silhouette,
/// so only the cylinder can tell the near side from the far one.
/// </remarks>
public class KXWatchRender : KXVestraRender
{
    public static readonly string ProductName = "Watch";

    /// <summary>Preview material texture that receives the watch camera's target.</summary>
    public static readonly string m_watchTextureVariableName = "_WatchTex";

    /// <summary>Preview material flag set by <see cref="SetMaskEnabled"/>.</summary>
    public static readonly string m_maskEnableVariableName = "_Enable";

    /// <summary>Name of the small mask, which must never be found as "WatchMask" by a later render.</summary>
    public const string SmallMaskName = "WatchMaskSmall";

    /// <summary>Scale of the small mask against the mask's local scale.</summary>
    public const float SmallMaskScale = 0.9f;

    /// <summary>Interval given to the glide when the next data is no later than the frame on screen, in ms.</summary>
    private const int MinimumIntervalMs = 33;

    /// <summary>The wrist interpolation handed to every watch preview sync.</summary>
    private static readonly KXVestraPreviewSync<KXVestraWatchResult>.Interpolate m_interpolate = InterpolateWrist;

    private SceneObject? m_watchObjectOriginal;
    private SceneObject? m_watchObject;
    private readonly KXWatchWrap m_wrap = new();
    private SceneObject? m_watchCylinderMaskObject;
    private SceneObject? m_watchSmallCylinderMaskObject;
    private Camera? m_watchCamera;
    private Quaternion m_watchInitialRotation = Quaternion.Identity;
    private readonly string m_watchMaskName = "WatchMask";
    private readonly string m_watchLayerName = "VestraLayer2";
    private readonly string m_watchCylinderMaskLayerName = "VestraLayer3";
    private readonly string m_watchSmallCylinderMaskLayerName = "VestraLayer4";
    private KXVestraWatchResult m_currentFutureResult = KXVestraWatchResult.CreateResult();
    private readonly KXVestraPreviewSync<KXVestraWatchResult> m_previewSync;

    public KXWatchRender(bool useClone) : base(ProductName, useClone)
    {
        m_previewSync = new KXVestraPreviewSync<KXVestraWatchResult>(m_interpolate, new KXVestraResultStore<KXVestraWatchResult>());
    }

    public Camera? CameraObject => m_watchCamera;

    public SceneObject? WatchObject => m_watchObject;

    internal SceneObject? Template => m_watchObjectOriginal;

    internal SceneObject? CylinderMaskObject => m_watchCylinderMaskObject;

    internal SceneObject? SmallCylinderMaskObject => m_watchSmallCylinderMaskObject;

    internal KXVestraWatchResult CurrentFutureResult => m_currentFutureResult;

    internal KXVestraPreviewSync<KXVestraWatchResult> PreviewSync => m_previewSync;

    internal Quaternion WatchInitialRotation => m_watchInitialRotation;

    public override void Init(Behaviour ownerComponent, Camera camera)
    {
        // A second initialisation fails here, in the owner, before a second small mask could be made.
        InitRender(ownerComponent, camera);
        int watchLayer = KXVestraOrvikUtil.GetLayer(m_watchLayerName);
        int maskLayer = KXVestraOrvikUtil.GetLayer(m_watchCylinderMaskLayerName);
        int smallMaskLayer = KXVestraOrvikUtil.GetLayer(m_watchSmallCylinderMaskLayerName);

        m_watchCamera = GameObjectDisposer.InstantiateCamera(camera, "WatchCamera",
            KXVestraOrvikUtil.LayerToMask(watchLayer) | KXVestraOrvikUtil.LayerToMask(maskLayer), CameraPosition, CameraForward, false);
        var target = GameObjectDisposer.CreateRenderTarget();
        m_watchCamera.TargetTexture = target;
        Preview.SetTexture(m_watchTextureVariableName, target);

        var mask = ownerComponent.Transform.Find(m_watchMaskName) ?? throw new EngineException("Mask object can not be null.");
        if (mask.ChildCount == 0) throw new EngineException("The mask object 'WatchMask' needs a child that follows the watch model.");
        m_watchCylinderMaskObject = mask.SceneObject;
        KXVestraOrvikUtil.ApplyLayer(m_watchCylinderMaskObject, maskLayer);

        var small = EngineObject.Instantiate(m_watchCylinderMaskObject, mask.Parent);
        small.Name = SmallMaskName;
        small.Transform.LocalScale = mask.LocalScale * SmallMaskScale;
        KXVestraOrvikUtil.ApplyLayer(small, smallMaskLayer);
        m_watchSmallCylinderMaskObject = small;

        m_watchCylinderMaskObject.SetActive(false);
        m_watchSmallCylinderMaskObject.SetActive(false);
    }

    protected override Vector2? ProductOnScreen() => OnScreen(m_watchObject, m_watchCamera);

    public override void SetProduct(SceneObject? productObject)
    {
        Hide();
        m_watchObjectOriginal = productObject;
        if (productObject == null) return;
        productObject.SetActive(false);
        KXVestraOrvikUtil.ApplyLayer(productObject, KXVestraOrvikUtil.GetLayer(m_watchLayerName));
        var cameraForward = (m_watchCamera ?? throw new EngineException("Not initialized.")).Transform.Forward;
        productObject.Transform.Forward = cameraForward * -1;
        m_watchInitialRotation = productObject.Transform.Rotation;
        StopShowing();
        StartShowing();
    }

    /// <summary>The watch camera's projection: symmetric about the view axis, so only right and top are used.</summary>
    public override void SetCameraProjectionMatrix(float left, float right, float bottom, float top, float near, float far)
    {
        if (m_watchCamera == null) throw new EngineException("Not initialized.");
        base.SetCameraProjectionMatrix(left, right, bottom, top, near, far);
        m_watchCamera.ProjectionMatrix = KXMatrix.PerspectiveOffCenter(-right, right, -top, top, near, far);
    }

    /// <summary>Accepted and ignored: the wrist-mask texture is not composed (see the type's remarks).</summary>
    public void SetMaskTexture(Texture? texture) { }

    /// <summary>Whether the preview composes the watch layer over the camera image ("_Enable", on by default).</summary>
    public void SetMaskEnabled(bool enabled) => Preview.SetBool(m_maskEnableVariableName, enabled);

    /// <summary>
    /// The placement, once per frame with the result of this frame (its detection already decided) and
    /// the wrist offset (0 to 1; 0.5 keeps the watch at the tracked wrist point).
    /// </summary>
    public void UpdateWatchPos(KXVestraWatchResult result, float wristOffset)
    {
        if (m_watchObjectOriginal == null) return;
        if (!result.detected)
        {
            // The buffer stays: the wrist usually comes back where it left.
            Hide();
            m_currentFutureResult = result;
            return;
        }
        m_previewSync.AddItem(result.dataTimestamp, result);
        var synced = m_previewSync.GetFutureItem(result.timestamp);
        m_currentFutureResult = synced;

        var position = new Vector3(synced.translation[0], synced.translation[1], synced.translation[2]);
        var q = synced.rotationQuaternion;
        var rotation = new Quaternion(q[0], q[1], q[2], q[3]) * m_watchInitialRotation;
        var offset = KXVestraProductModel.LocalOffset(synced.heightRatio, synced.isLeft ? wristOffset : 1 - wristOffset);
        int intervalMs = Math.Max(unchecked((int)(synced.dataTimestamp - result.timestamp)), MinimumIntervalMs);
        Interpolation.SetDestination(intervalMs / 1000f, position, rotation, offset);
        if (IsShown && m_watchObject!.Transform.Position.LengthSquared() >= 1e-10f)
            Interpolation.SetOrigin(m_watchObject.Transform.Position, m_watchObject.Transform.Rotation, Model(m_watchObject).LocalPosition);
        OnShowed();
    }

    /// <summary>Moves the watch and both masks to the glide's pose for the present time.</summary>
    public override void FixedStep()
    {
        if (!IsShown) return;
        var rotation = Interpolation.CurrentRotation;
        var position = Interpolation.CurrentPosition;
        var local = Interpolation.CurrentLocalPosition;
        // One by one rather than through Placed(): this runs at every fixed step.
        PlaceAt(m_watchObject, rotation, position, local);
        PlaceAt(m_watchCylinderMaskObject, rotation, position, local);
        PlaceAt(m_watchSmallCylinderMaskObject, rotation, position, local);
        m_wrap.Apply(local);
    }

    private void PlaceAt(SceneObject? o, Quaternion rotation, Vector3 position, Vector3 local)
    {
        if (!o.IsAlive()) return;
        o!.Transform.Rotation = rotation;
        o.Transform.Position = position;
        Model(o).LocalPosition = local;
    }

    /// <summary>Hides the watch and both masks at once; nothing while the watch is hidden.</summary>
    public void Hide()
    {
        if (!IsShown) return;
        StopShowing();
        foreach (var o in Placed()) o.SetActive(false);
    }

    public bool isHiding() => !IsShown;

    /// <summary>Starts the show step when a template is set, the watch is not shown, and the last synchronised result found the wrist.</summary>
    public new void StartShowing()
    {
        if (m_watchObjectOriginal == null || IsShown || !m_currentFutureResult.started || !m_currentFutureResult.detected) return;
        base.StartShowing();
    }

    protected override void OnShowed()
    {
        base.OnShowed();
        if (m_watchObjectOriginal == null || IsShown || !m_currentFutureResult.started || !m_currentFutureResult.detected) return;
        if (UseClone)
        {
            if (m_watchObject.IsAlive()) EngineObject.Destroy(m_watchObject);
            m_watchObject = GameObjectDisposer.Instantiate(m_watchObjectOriginal);
        }
        else
        {
            m_watchObject = m_watchObjectOriginal;
        }
        var p = Interpolation.DestinationPosition;
        var r = Interpolation.DestinationRotation;
        var l = Interpolation.DestinationLocalPosition;
        var placed = Placed().ToArray();
        foreach (var o in placed)
        {
            o.Transform.Position = p;
            Model(o).LocalPosition = l;
        }
        foreach (var o in placed) o.Transform.Rotation = r;
        Interpolation.SetOrigin(p, r, l);
        m_wrap.Attach(Model(m_watchObject), Placed().Skip(1).Select(Model));
        m_wrap.Apply(l);
        foreach (var o in placed) o.SetActive(true);
    }

    /// <summary>The render base's teardown, and the small mask, which the scene-object owner does not hold.</summary>
    public override void Destroy()
    {
        m_wrap.Release();
        base.Destroy();
        if (m_watchSmallCylinderMaskObject.IsAlive()) EngineObject.Destroy(m_watchSmallCylinderMaskObject);
        m_watchSmallCylinderMaskObject = null;
    }

    /// <summary>
    /// The preview sync's blend of two wrist results: <paramref name="t1"/>'s position is mixed linearly
    /// towards <paramref name="t2"/>'s and its rotation by a normalised linear blend, in place (ratio kept
    /// within 0 to 1); <paramref name="t1"/> is returned.
    /// </summary>
    internal static KXVestraWatchResult InterpolateWrist(KXVestraWatchResult t1, KXVestraWatchResult t2, float ratio)
    {
        float r = Math.Clamp(ratio, 0f, 1f);
        for (int i = 0; i < 3; i++) t1.translation[i] += (t2.translation[i] - t1.translation[i]) * r;
        var a = t1.rotationQuaternion;
        var b = t2.rotationQuaternion;
        var blended = Quaternion.Lerp(new Quaternion(a[0], a[1], a[2], a[3]), new Quaternion(b[0], b[1], b[2], b[3]), r);
        a[0] = blended.X;
        a[1] = blended.Y;
        a[2] = blended.Z;
        a[3] = blended.W;
        return t1;
    }

    private bool IsShown => m_watchObject.IsAlive() && m_watchObject!.ActiveSelf;

    /// <summary>What the placement moves, in its order: the watch, the mask, the small mask (those that exist).</summary>
    private IEnumerable<SceneObject> Placed()
    {
        if (m_watchObject.IsAlive()) yield return m_watchObject!;
        if (m_watchCylinderMaskObject.IsAlive()) yield return m_watchCylinderMaskObject!;
        if (m_watchSmallCylinderMaskObject.IsAlive()) yield return m_watchSmallCylinderMaskObject!;
    }

    /// <summary>The part that follows the wrist offset: the watch model, or the first child of a mask.</summary>
    private Transform Model(SceneObject o) => o == m_watchObject ? KXVestraProductModel.Of(o, "watch") : o.Transform.GetChild(0);
}
