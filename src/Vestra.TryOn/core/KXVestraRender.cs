using Vestra.Engine.Diagnostics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Routines;
using Vestra.Engine.Scene;

namespace karvane.vestra;

/// <summary>
/// Base of every product render: a plain object owned by the product component of its kind. It
/// owns the scene object helper, the camera preview and the interpolation state, creates the
/// preview camera, binds the camera preview quad, keeps the projection's near and far planes, and
/// runs the show and hide steps one frame end late.
/// </summary>
public abstract class KXVestraRender
{
    /// <summary>Render layer of the camera preview quad, the only layer the preview camera sees.</summary>
    public static readonly string PreviewLayerName = "VestraLayer1";

    /// <summary>World position of the preview camera and of most cameras the renders create.</summary>
    public static readonly Vector3 CameraPosition = Vector3.Zero;

    /// <summary>Forward direction of those cameras.</summary>
    public static readonly Vector3 CameraForward = new(0f, 0f, 1f);

    private Routine? m_showDelaysCoroutine;
    private Routine? m_hideDelaysCoroutine;
    private float m_magnification = 1f;

    protected KXVestraRender(string name, bool useClone)
    {
        GameObjectDisposer = new KXVestraGameObjectDisposer();
        Preview = new KXVestraPreview();
        Interpolation = new KXVestraInterpolation();
        Name = name;
        UseClone = useClone;
    }

    /// <summary>Shares <paramref name="preview"/> with another render, so both draw into one camera preview.</summary>
    protected KXVestraRender(string name, bool useClone, KXVestraPreview preview) : this(name, useClone)
    {
        Preview = preview ?? throw new ArgumentNullException(nameof(preview));
    }

    /// <summary>The product component that owns the render and runs its routines.</summary>
    protected internal Behaviour? VestraObject { get; private set; }

    protected internal KXVestraGameObjectDisposer GameObjectDisposer { get; }

    protected internal KXVestraPreview Preview { get; }

    protected internal KXVestraInterpolation Interpolation { get; }

    protected internal string Name { get; }

    /// <summary>Show a clone of the product template (true) or the template itself (false).</summary>
    protected internal bool UseClone { get; }

    /// <summary>Near plane of the last projection set.</summary>
    internal float NearPlane { get; private set; }

    /// <summary>Far plane of the last projection set.</summary>
    internal float FarPlane { get; private set; }

    /// <summary>The pending show routine, if any.</summary>
    protected Routine? ShowDelaysCoroutine => m_showDelaysCoroutine;

    /// <summary>The pending hide routine, if any.</summary>
    protected Routine? HideDelaysCoroutine => m_hideDelaysCoroutine;

    /// <summary>Size of the default layer targets against the screen (see <see cref="KXVestraGameObjectDisposer.RenderScale"/>).</summary>
    internal float RenderScale
    {
        get => GameObjectDisposer.RenderScale;
        set => GameObjectDisposer.RenderScale = value;
    }

    /// <summary>Stored; reaches the preview, which refuses values outside 0.5..2.</summary>
    internal float Magnification
    {
        get => m_magnification;
        set
        {
            m_magnification = value;
            Preview?.SetMagnification(value);
        }
    }

    /// <summary>Calls <see cref="InitRender"/> first, then builds the render's own cameras and targets.</summary>
    public abstract void Init(Behaviour ownerComponent, Camera camera);

    /// <summary>Takes the product template; none clears it.</summary>
    public abstract void SetProduct(SceneObject? productObject);

    /// <summary>Called by the controller every fixed time step while tracking runs.</summary>
    public abstract void FixedStep();

    public virtual void SetCameraProjectionMatrix(float left, float right, float bottom, float top, float near, float far)
    {
        NearPlane = near;
        FarPlane = far;
    }

    /// <summary>
    /// The frustum for a camera image of <paramref name="width"/> × <paramref name="height"/> pixels seen with
    /// a focal length of 2.5 image diagonals: half-width near × w × 0.5 ÷ d × <paramref name="widthScale"/> at the
    /// near plane (d = 2.5 √(w² + h²)), half-height likewise with h.
    /// </summary>
    public void SetCameraImageProjection(float width, float height, float near, float far, float widthScale = 1f)
    {
        float d = 2.5f * MathF.Sqrt(width * width + height * height);
        float right = width * near * 0.5f / d * widthScale;
        float top = height * near * 0.5f / d * widthScale;
        SetCameraProjectionMatrix(-right, right, -top, top, near, far);
    }

    /// <summary>
    /// Whether a depth lies in the plausible band of the last projection, bounds included: with
    /// U = (far − near) × <paramref name="margin"/>, [near + U, far − U] when <paramref name="settled"/>,
    /// [near + 2U, far − 2U] otherwise. Every depth passes before the first projection.
    /// </summary>
    public bool IsWithinDepthBand(float depth, bool settled, float margin = 0.05f)
    {
        float near = NearPlane;
        float far = FarPlane;
        if (far <= 0 || near <= 0) return true;
        float u = (far - near) * margin;
        float low = settled ? near + u : near + 2 * u;
        float high = settled ? far - u : far - 2 * u;
        return !(depth > high || depth < low);
    }

    /// <summary>Ends pending show and hide steps and tears down every camera, clone and target the render made.</summary>
    public virtual void Destroy()
    {
        StopShowing();
        StopHiding();
        GameObjectDisposer.Dispose();
        Preview?.ReleaseCaptureTargets();
    }

    /// <summary>The reflections and light read from the camera image (shared with the renders that share the preview).</summary>
    protected internal KXVestraCameraEnvironment? Environment => Preview.Environment;

    /// <summary>Where the shown product is on screen (viewport coordinates), for reading the light around it; none while hidden.</summary>
    protected virtual Vector2? ProductOnScreen() => null;

    /// <summary>The viewport point of <paramref name="shown"/> seen by <paramref name="camera"/>, when both are there and it is shown.</summary>
    protected static Vector2? OnScreen(SceneObject? shown, Camera? camera)
    {
        if (!shown.IsAlive() || !shown!.ActiveInHierarchy || !camera.IsAlive()) return null;
        var p = camera!.WorldToViewportPoint(shown.Transform.Position);
        return p.Z > 0 ? new Vector2(p.X, p.Y) : null;
    }

    /// <summary>Runs one frame end after <see cref="StartShowing"/>. Overrides clear the handle first (call the base).</summary>
    protected virtual void OnShowed() => m_showDelaysCoroutine = null;

    /// <summary>Runs one frame end after <see cref="StartHiding"/>. Overrides clear the handle first (call the base).</summary>
    protected virtual void OnHided() => m_hideDelaysCoroutine = null;

    public virtual void SetPreviewTexture(Texture? previewTexture) => Preview.SetPreviewTexture(previewTexture);

    /// <summary>
    /// Initialises the helper, creates the preview camera and binds the "CameraPreviewQuad" child of
    /// the owner; a render whose shared preview is initialised already skips the preview.
    /// </summary>
    protected void InitRender(Behaviour ownerComponent, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(ownerComponent);
        GameObjectDisposer.Init(Name);
        if (Preview.PreviewCamera == null)
        {
            int layer = KXVestraOrvikUtil.GetLayer(PreviewLayerName);
            var previewCamera = GameObjectDisposer.InstantiateCamera(camera, "Camera", KXVestraOrvikUtil.LayerToMask(layer), CameraPosition, CameraForward, true);
            var quad = ownerComponent.Transform.Find("CameraPreviewQuad")
                ?? throw new EngineException("Can not found 'CameraPreviewQuad' component.");
            KXVestraOrvikUtil.ApplyLayer(quad.SceneObject, layer);
            Preview.Init(previewCamera, quad.SceneObject);
            var environment = GameObjectDisposer.CreateGameObject("CameraEnvironment").AddComponent<KXVestraCameraEnvironment>();
            environment.Setup(() => Preview.PreviewTexture, ownerComponent.GetComponentInChildren<Light>(includeInactive: true), ProductOnScreen, Preview.ShowsMirrored);
            Preview.Environment = environment;
        }
        VestraObject = ownerComponent;
    }

    protected void StartShowing()
    {
        if (m_showDelaysCoroutine != null) return;
        m_showDelaysCoroutine = RequireOwner().StartRoutine(ShowDelays());
    }

    protected void StopShowing()
    {
        if (m_showDelaysCoroutine == null) return;
        VestraObject?.StopRoutine(m_showDelaysCoroutine);
        m_showDelaysCoroutine = null;
    }

    protected void StartHiding()
    {
        if (m_hideDelaysCoroutine != null) return;
        m_hideDelaysCoroutine = RequireOwner().StartRoutine(HideDelays());
    }

    protected void StopHiding()
    {
        if (m_hideDelaysCoroutine == null) return;
        VestraObject?.StopRoutine(m_hideDelaysCoroutine);
        m_hideDelaysCoroutine = null;
    }

    /// <summary>The preview's capture of that size; none without a preview.</summary>
    public virtual Texture2D? Capture(int width, int height) => Preview?.Capture(width, height);

    /// <summary>The composed view of that size as JPEG bytes, or null when there is no preview.</summary>
    public virtual byte[]? CaptureJpeg(int width, int height, int quality) => Preview?.CaptureJpeg(width, height, quality);

    public void EnablePreviewCamera(bool enable)
    {
        var camera = Preview?.PreviewCamera;
        if (camera != null) camera.SceneObject.SetActive(enable);
    }

    private IEnumerator ShowDelays()
    {
        yield return WaitForEndOfFrame.Instance;
        OnShowed();
    }

    private IEnumerator HideDelays()
    {
        yield return WaitForEndOfFrame.Instance;
        OnHided();
    }

    private Behaviour RequireOwner() => VestraObject ?? throw new EngineException("The render is not initialized.");
}
