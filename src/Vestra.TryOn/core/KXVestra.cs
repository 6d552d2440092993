using Vestra.Engine.Assets.Catalogs;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Routines;
using Vestra.Engine.Scene;

namespace karvane.vestra;

/// <summary>
/// The try-on controller: one category subclass is live while a try-on is loaded. It owns the
/// tracking plugin, the render and the camera image, keeps the user settings (magnification, pose
/// filter), forwards start, stop, camera switch and capture, and once per frame, after rendering,
/// lets the subclass read the newest tracking result.
/// </summary>
/// <remarks>
/// A product kind sets <see cref="VestraProduct"/> in its constructor and supplies only its own values:
/// <list type="bullet">
/// <item><see cref="CreateRender"/> and <see cref="CreatePlugin"/>: its render and its tracking plugin.</item>
/// <item><see cref="UsesFrontCamera"/> and <see cref="StableFromStart"/>: the plugin's facing and stable flags at start.</item>
/// <item><see cref="ConfigureRender"/> (optional): its own settings handed to the new render.</item>
/// <item><see cref="ProjectionNear"/> and <see cref="ProjectionFar"/>: the live projection's planes, in tracker
/// units; <see cref="DepthBandMargin"/> (optional) the depth band's margin as a fraction of their distance.</item>
/// <item><see cref="UpdateResult"/>: poll the plugin, then call <see cref="UpdateCameraTexture"/>,
/// <see cref="UpdateCameraMatrix()"/> and <see cref="WithinDepthBand"/>, and hand the result to the render.</item>
/// <item><see cref="OnReleased"/> (optional): release what the kind holds itself.</item>
/// </list>
/// The start order (check camera, create render, create plugin, facing, stable, initial properties) and
/// the teardown (render, plugin, camera image) are the base's; a kind does not override
/// <c>Start</c> or <c>OnDestroy</c>.
/// </remarks>
public abstract class KXVestra : Behaviour
{
    private const float MinMagnification = 0.5f;
    private const float MaxMagnification = 2.0f;
    private const float MinRenderScale = 0.25f;
    private const float MaxRenderScale = 4.0f;

    /// <summary>The tracking plugin; owned; created by the subclass when it starts.</summary>
    protected KXVestraPluginAbstract? m_vestraPluginAbstract;

    private VestraProducts m_vestraProduct = VestraProducts.VestraEarring;

    /// <summary>The scene camera the try-on replaces; when empty, the scene's main camera is used.</summary>
    public Camera? m_cameraObject;

    /// <summary>Template value, read once when the controller starts (see <see cref="InitProperties"/>).</summary>
    public float m_magnitude = 1.0f;

    /// <summary>Preview magnification, kept within 0.5 to 2.0.</summary>
    public float m_magnification = 1.0f;

    /// <summary>Whether the tracker's pose filter is on.</summary>
    public bool m_filterEnabled = true;

    /// <summary>Strength of the pose filter, kept within 0 to 1.</summary>
    public float m_filterFactor = 0.7f;

    /// <summary>The product model now shown; may be preset in the template.</summary>
    public SceneObject? m_productObject;

    /// <summary>Handed to the render: show a clone of the product model rather than the model itself.</summary>
    public bool m_useProductClone = true;

    /// <summary>Every result the plugin delivers passes here before the subclass uses it.</summary>
    private protected KXVestraPoseGuard PoseGuard { get; } = new();

    /// <summary>
    /// Size of the render's layer targets against the screen, in each direction (see <see cref="RenderScale"/>):
    /// 2 by default, as the layers have always been drawn; 1 draws them at the screen's size, for hosts whose
    /// screens are large enough that the doubled layers cost more than they show.
    /// </summary>
    public float m_renderScale = 2.0f;

    /// <summary>Wrapper of the tracker's camera texture; owned; released when the controller goes away.</summary>
    private readonly KXVestraPreviewTexture m_previewTexture = new();

    /// <summary>Makes the tracking plugin instead of <see cref="CreatePlugin"/> when set; tests put a stand-in here.</summary>
    internal Func<KXVestraPluginAbstract>? m_pluginFactory;

    /// <summary>The tracking plugin.</summary>
    protected KXVestraPluginAbstract? Plugin
    {
        get => m_vestraPluginAbstract;
        set => m_vestraPluginAbstract = value;
    }

    /// <summary>The render; owned; created by the subclass when it starts.</summary>
    internal KXVestraRender? Render { get; set; }

    /// <summary>Product kind; each subclass sets its own on construction.</summary>
    public VestraProducts VestraProduct
    {
        get => m_vestraProduct;
        protected set => m_vestraProduct = value;
    }

    public bool Initialized => m_vestraPluginAbstract != null && m_vestraPluginAbstract.Initialized;

    public bool Started => m_vestraPluginAbstract != null && m_vestraPluginAbstract.Started;

    /// <summary>True only while the plugin reports detection and stability.</summary>
    public bool Detected => m_vestraPluginAbstract != null && m_vestraPluginAbstract.Detected;

    public Camera? CameraObject
    {
        get => m_cameraObject;
        protected set => m_cameraObject = value;
    }

    /// <summary>Preview magnification; writes are clamped to 0.5..2.0 and reach the render at once.</summary>
    public float Magnification
    {
        get => m_magnification;
        set
        {
            m_magnification = Math.Clamp(value, MinMagnification, MaxMagnification);
            if (Render != null) Render.Magnification = m_magnification;
        }
    }

    /// <summary>Layer target size against the screen, kept within 0.25 to 4; a change reaches the render's targets at once.</summary>
    public float RenderScale
    {
        get => m_renderScale;
        set
        {
            if (float.IsNaN(value)) throw new EngineException("Render scale must be a number.");
            m_renderScale = Math.Clamp(value, MinRenderScale, MaxRenderScale);
            if (Render != null) Render.RenderScale = m_renderScale;
        }
    }

    /// <summary>Same as <see cref="Magnification"/>.</summary>
    public float Magnitude
    {
        get => m_magnification;
        set => Magnification = value;
    }

    /// <summary>Stored; goes to the plugin at once when it is initialized, otherwise from <see cref="PostInit"/>.</summary>
    public bool FilterEnabled
    {
        get => m_filterEnabled;
        set
        {
            m_filterEnabled = value;
            if (m_vestraPluginAbstract != null && m_vestraPluginAbstract.Initialized) m_vestraPluginAbstract.SetFilterEnabled(value);
        }
    }

    /// <summary>Clamped to 0..1 and stored; goes to the plugin at once when it is initialized.</summary>
    public float FilterFactor
    {
        get => m_filterFactor;
        set
        {
            m_filterFactor = Math.Clamp(value, 0f, 1f);
            if (m_vestraPluginAbstract != null && m_vestraPluginAbstract.Initialized) m_vestraPluginAbstract.SetFilterFactor(m_filterFactor);
        }
    }

    /// <summary>The plugin's camera-facing flag; a plugin must exist.</summary>
    public bool IsFacing => (m_vestraPluginAbstract ?? throw new EngineException("The tracking plugin does not exist.")).IsFacing;

    /// <summary>The product model now shown; writing hands it to the render, which must exist.</summary>
    public SceneObject? ProductObject
    {
        get => m_productObject;
        set
        {
            m_productObject = value;
            RequireRender().SetProduct(value);
        }
    }

    protected bool UseProductClone => m_useProductClone;

    /// <summary>The engine texture around the tracker's camera image.</summary>
    internal KXVestraPreviewTexture PreviewTexture => m_previewTexture;

    public abstract float MovingLimit { get; set; }

    public abstract float RotatingLimit { get; set; }

    public abstract AntiAliasing AntiAliasing { get; }

    /// <summary>Reads the plugin's newest result and updates the render; once per frame, after rendering.</summary>
    protected abstract void UpdateResult();

    /// <summary>Makes the kind's render (with <see cref="UseProductClone"/>); the base initialises and publishes it.</summary>
    protected abstract KXVestraRender CreateRender();

    /// <summary>Makes the kind's tracking plugin; the base publishes it.</summary>
    protected abstract KXVestraPluginAbstract CreatePlugin();

    /// <summary>The plugin's <c>IsFacing</c> at start: true for the front (user-facing) camera.</summary>
    protected abstract bool UsesFrontCamera { get; }

    /// <summary>The plugin's <c>Stable</c> at start; a kind that earns stability from its results says false.</summary>
    protected virtual bool StableFromStart => true;

    /// <summary>Near plane of the live projection, in tracker units.</summary>
    protected abstract float ProjectionNear { get; }

    /// <summary>Far plane of the live projection, in tracker units.</summary>
    protected abstract float ProjectionFar { get; }

    /// <summary>Margin of the plausible depth band, as a fraction of the distance from near to far plane.</summary>
    protected virtual float DepthBandMargin => 0.05f;

    /// <summary>Hands the kind's own settings to the new render; runs once render and plugin exist, before the initial properties.</summary>
    protected virtual void ConfigureRender() { }

    /// <summary>Releases what the kind holds itself; runs after render, plugin and camera image are released.</summary>
    protected virtual void OnReleased() { }

    /// <summary>
    /// The start order of every kind: check the camera, create and initialise the render, create the
    /// plugin, set its facing and stable flags, let the kind configure the render, push the initial properties.
    /// </summary>
    protected sealed override void Start()
    {
        Log.Info(VestraProduct + " Start");
        CheckCamera();
        var render = CreateRender();
        render.RenderScale = Math.Clamp(m_renderScale, MinRenderScale, MaxRenderScale);
        render.Init(this, CameraObject!);
        Render = render;
        CameraObject!.SceneObject.SetActive(false);
        var plugin = m_pluginFactory?.Invoke() ?? CreatePlugin();
        Plugin = plugin;
        plugin.IsFacing = UsesFrontCamera;
        plugin.Stable = StableFromStart;
        ConfigureRender();
        InitProperties();
    }

    /// <summary>Releases render, plugin and camera image, in that order, then what the kind holds (<see cref="OnReleased"/>).</summary>
    protected sealed override void OnDestroy()
    {
        Log.Info(VestraProduct + " OnDestroy");
        Render?.Destroy();
        m_vestraPluginAbstract?.Destroy();
        m_previewTexture.Destroy();
        OnReleased();
    }

    /// <summary>Wraps the tracker's camera texture anew when its identifier or size changed and hands the new one to the render.</summary>
    protected void UpdateCameraTexture(uint cameraTextureId, int width, int height)
    {
        if (m_previewTexture.UpdatePreviewTexture(cameraTextureId, width, height))
            Render?.SetPreviewTexture(m_previewTexture.PreviewTexture);
    }

    /// <summary>The live projection (<see cref="ProjectionNear"/>, <see cref="ProjectionFar"/>) for the current camera image.</summary>
    protected void UpdateCameraMatrix() => UpdateCameraMatrix(ProjectionNear, ProjectionFar, 1f);

    /// <summary>
    /// A projection for the current camera image (see <see cref="KXVestraRender.SetCameraImageProjection"/>);
    /// nothing until a camera image and the render exist.
    /// </summary>
    protected void UpdateCameraMatrix(float near, float far, float widthScale)
    {
        var texture = m_previewTexture.PreviewTexture;
        if (texture == null || Render == null) return;
        Render.SetCameraImageProjection(texture.Width, texture.Height, near, far, widthScale);
    }

    /// <summary>
    /// Whether <paramref name="depth"/> (tracker units) is plausible for the render's projection: the wide
    /// band while the plugin reports detected (and stable) from the previous frame, the narrow one otherwise
    /// (<see cref="KXVestraRender.IsWithinDepthBand"/>).
    /// </summary>
    protected bool WithinDepthBand(float depth)
    {
        var plugin = m_vestraPluginAbstract ?? throw new EngineException("The tracking plugin does not exist.");
        return RequireRender().IsWithinDepthBand(depth, plugin.Detected && plugin.Stable, DepthBandMargin);
    }

    /// <summary>Validates and hides the scene camera; the try-on draws through cameras of its own.</summary>
    protected void CheckCamera()
    {
        var camera = m_cameraObject ?? Camera.Main;
        if (camera == null) throw new EngineException("Main camera cannot be null.");
        if (camera.Orthographic) throw new EngineException("The camera must be perspective.");
        // Kept, so that Destroy shows the same camera again.
        m_cameraObject = camera;
        camera.SceneObject.SetActive(false);
        Transform.Forward = -camera.Transform.Forward;
    }

    /// <summary>Pushes the settings into render and plugin and starts the plugin's initialisation.</summary>
    protected void InitProperties()
    {
        RequireRender().SetProduct(m_productObject);
        Magnification = m_magnification == 1.0f && m_magnitude != 1.0f ? m_magnitude : m_magnification;
        var plugin = m_vestraPluginAbstract ?? throw new EngineException("The tracking plugin does not exist.");
        StartRoutine(plugin.Init());
        StartRoutine(PostInit());
    }

    /// <summary>Applies the filter settings once the plugin is initialized.</summary>
    protected virtual IEnumerator PostInit()
    {
        yield return new WaitUntil(() => m_vestraPluginAbstract != null && m_vestraPluginAbstract.Initialized);
        if (m_vestraPluginAbstract!.Initialized) m_vestraPluginAbstract.SetFilterEnabled(m_filterEnabled);
        if (m_vestraPluginAbstract != null && m_vestraPluginAbstract.Initialized) m_vestraPluginAbstract.SetFilterFactor(m_filterFactor);
    }

    /// <summary>
    /// After every rendered frame in which the controller updates, the kind reads the newest result. One
    /// routine does it frame after frame, where a routine per frame would allocate every frame; it is
    /// started again when it was stopped (deactivating the controller stops its routines).
    /// </summary>
    protected override void Update()
    {
        if (m_updateAfterRendering is not { IsDone: false }) m_updateAfterRendering = StartRoutine(UpdateAfterRendering());
    }

    private Routine? m_updateAfterRendering;

    private IEnumerator UpdateAfterRendering()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            if (!IsActiveAndEnabled || Render == null || m_vestraPluginAbstract == null) continue;
            // A failure spoils this frame's result only; the routine goes on for the next frames.
            try
            {
                UpdateResult();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    protected override void FixedUpdate()
    {
        if (m_vestraPluginAbstract != null && m_vestraPluginAbstract.Started) RequireRender().FixedStep();
    }

    protected override void OnGui() => m_vestraPluginAbstract?.DrawGui();

    /// <summary>Starts camera processing; ends once the plugin reports it started.</summary>
    public IEnumerator StartProcess()
    {
        yield return WaitForEndOfFrame.Instance;
        if (m_vestraPluginAbstract == null)
        {
            yield return null;
            yield break;
        }
        var start = new KXVestraCoroutineWithData(this, m_vestraPluginAbstract.StartProcess());
        yield return start.Coroutine;
        // Passed on as a value, so that a wrapper around this routine sees the plugin's failure
        // instead of a start that never happened being reported as done.
        if (start.Exception != null) yield return start.Exception;
    }

    /// <summary>Stops camera processing; ends once the plugin reports it stopped.</summary>
    public IEnumerator StopProcess()
    {
        if (m_vestraPluginAbstract == null)
        {
            yield return null;
            yield break;
        }
        var stop = new KXVestraCoroutineWithData(this, m_vestraPluginAbstract.StopProcess());
        yield return stop.Coroutine;
        if (stop.Exception != null) yield return stop.Exception;
    }

    /// <summary>Switches between the device cameras; nothing without a plugin.</summary>
    public void ChangeCamera()
    {
        if (m_vestraPluginAbstract != null) StartRoutine(m_vestraPluginAbstract.ChangeCamera());
    }

    /// <summary>Removes the controller from the scene (at the end of the frame) and shows the scene camera again.</summary>
    public void Destroy()
    {
        if (IsDestroyed || SceneObject.IsDestroyed) return;
        EngineObject.Destroy(SceneObject);
        m_productObject = null;
        Render?.SetProduct(null);
        if (m_cameraObject != null && !m_cameraObject.IsDestroyed) m_cameraObject.SceneObject.SetActive(true);
    }

    /// <summary>A new texture of the current try-on view; none without render or preview. The caller owns it.</summary>
    public Texture2D? Capture(int width, int height) => Render?.Capture(width, height);

    /// <summary>The current try-on view of that size as JPEG bytes (what "getVestraImage" sends), or null without a render.</summary>
    public byte[]? CaptureJpeg(int width, int height, int quality) => Render?.CaptureJpeg(width, height, quality);

    public void EnablePreviewCamera(bool enable) => Render?.EnablePreviewCamera(enable);

    /// <summary>Loads the controller template of a product kind ("VestraRing.prefab") and names it after the kind.</summary>
    public static IEnumerator LoadVestra(Behaviour owner, VestraProducts product)
    {
        string name = product.ToString();
        var load = new KXVestraCoroutineWithData(owner, LoadLocalAsset(name + ".prefab"));
        yield return load.Coroutine;
        var loaded = load.Result as SceneObject
            ?? throw new EngineException("The controller template " + name + ".prefab did not load.", load.Exception ?? new InvalidOperationException());
        loaded.Name = name;
    }

    /// <summary>Downloads a key's dependencies and instantiates it; produces the instance as the last value.</summary>
    protected static IEnumerator LoadLocalAsset(string key)
    {
        AssetCatalog.ClearDependencyCacheAsync(key);
        var download = AssetCatalog.DownloadDependenciesAsync(key);
        if (!download.IsDone) yield return download;
        if (download.Status != AssetOperationStatus.Succeeded) throw new EngineException("Failed");
        download.Release();

        var instantiate = AssetCatalog.InstantiateAsync(key);
        if (!instantiate.IsDone) yield return instantiate;
        if (!instantiate.IsDone) throw new EngineException("Is Not Done");
        var created = instantiate.Result;
        Log.Info("LoadLocalAsset is successful.");
        yield return created;
    }

    /// <summary>Loads a content catalog; the operation releases itself and its outcome is not examined.</summary>
    protected static IEnumerator UpdateContentCatalogAsync(string path)
    {
        var operation = AssetCatalog.LoadContentCatalogAsync(path, autoReleaseHandle: true);
        if (!operation.IsDone) yield return operation;
    }

    private KXVestraRender RequireRender() => Render ?? throw new EngineException("The render does not exist.");
}
