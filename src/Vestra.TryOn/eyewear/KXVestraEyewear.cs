using Vestra.Engine.Rendering;

namespace karvane.vestra.eyewear;

/// <summary>
/// The try-on controller for eyewear. When it starts it creates the eyewear render and the face
/// tracking plugin and hands the scene's lens reflection objects to the render; once per frame it takes
/// the newest result, refreshes the camera image and the projection, rejects faces implausibly near or
/// far, keeps the plugin's detection flag and hands the result to the render.
/// </summary>
public class KXVestraEyewear : KXVestra
{
    private const float ProjectionNear = 100f;
    private const float ProjectionFar = 800f;

    private KXVestraPreviewTexture m_previewTexture = new();
    private KXEyewearRender? m_eyewearRender;
    private KXVestraEyewearResult m_resultOld = KXVestraEyewearResult.CreateResult();
    public bool m_use3DEyewearObject = true;
    public float m_movingLimit = 3.5f;
    public float m_rotatingLimit = 550.0f;
    public float m_bridgePosY = 0.6f;
    public float m_noseAngle = 30.0f;
    public ReflectionProbe? m_lensReflectionProbe;
    public SceneObject? m_lensTextureCube;
    public Cubemap? m_lensCubemap;

    /// <summary>Makes the tracking plugin; tests put a stand-in here.</summary>
    internal Func<KXVestraEyewearAbstract> m_pluginFactory = () => new KXVestraEyewearAndroid();

    public KXVestraEyewear()
    {
        VestraProduct = VestraProducts.VestraEyewear;
        m_magnitude = 1.0f;
        m_magnification = 1.0f;
        m_filterEnabled = true;
        m_filterFactor = 0.7f;
        m_useProductClone = true;
    }

    public bool Use3DEyewearObject { get => m_use3DEyewearObject; set => m_use3DEyewearObject = value; }

    public override float MovingLimit { get => m_movingLimit; set => m_movingLimit = value; }

    public override float RotatingLimit { get => m_rotatingLimit; set => m_rotatingLimit = value; }

    public override AntiAliasing AntiAliasing => throw new NotImplementedException();

    public float BridgePosY
    {
        get => m_bridgePosY;
        set
        {
            m_bridgePosY = value;
            if (m_eyewearRender != null) m_eyewearRender.BridgePosY = value;
        }
    }

    public float NoseAngle
    {
        get => m_noseAngle;
        set
        {
            m_noseAngle = value;
            if (m_eyewearRender != null) m_eyewearRender.NoseAngle = value;
        }
    }

    internal KXEyewearRender? EyewearRender => m_eyewearRender;

    internal KXVestraEyewearResult ResultOld => m_resultOld;

    internal KXVestraPreviewTexture PreviewTexture => m_previewTexture;

    protected override void Start()
    {
        Log.Info("VestraEyewear Start");
        CheckCamera();
        m_eyewearRender = new KXEyewearRender(UseProductClone);
        m_eyewearRender.Init(this, CameraObject!);
        Render = m_eyewearRender;
        CameraObject!.SceneObject.SetActive(false);
        var plugin = m_pluginFactory();
        Plugin = plugin;
        plugin.IsFacing = true;
        plugin.Stable = true;
        m_eyewearRender.LensReflectionProbe = m_lensReflectionProbe;
        m_eyewearRender.LensReflectionTextureCube = m_lensTextureCube;
        m_eyewearRender.LensCubemap = m_lensCubemap;
        InitProperties();
    }

    protected override void UpdateResult()
    {
        if (Plugin == null || m_eyewearRender == null) return;
        var result = ((KXVestraEyewearAbstract)Plugin).GetResult();
        if (!result.started || !result.updated) return;
        bool detected = result.detected;
        try
        {
            UpdateCameraTexture(result);
            UpdateCameraMatrix(result);
            detected = DetectedWithinDepthBand(result);
            Plugin.Detected = detected;
            var handed = result;
            handed.detected = detected;
            m_eyewearRender.Update(handed);
        }
        finally
        {
            m_resultOld = result;
            m_resultOld.detected = detected;
        }
    }

    /// <summary>
    /// The result's own detection, unless its depth lies outside the plausible band: [near + U, far - U]
    /// while the face is detected and stable, [near + 2U, far - 2U] otherwise, U = (far - near) / 20.
    /// No band before the first projection.
    /// </summary>
    private bool DetectedWithinDepthBand(KXVestraEyewearResult result)
    {
        float near = m_eyewearRender!.NearPlane;
        float far = m_eyewearRender.FarPlane;
        float u = (far - near) * 0.05f;
        bool settled = Plugin!.Detected && Plugin.Stable;
        float low = settled ? near + u : near + 2 * u;
        float high = settled ? far - u : far - 2 * u;
        if (far > 0 && near > 0)
        {
            float depth = result.translation[2];
            if (depth > high || depth < low) return false;
        }
        return result.detected;
    }

    internal void UpdateCameraTexture(KXVestraEyewearResult result)
    {
        if (m_previewTexture.UpdatePreviewTexture(result.cameraTextureId, result.cameraTextureWidth, result.cameraTextureHeight))
            m_eyewearRender?.SetPreviewTexture(m_previewTexture.PreviewTexture);
    }

    /// <summary>The render cameras' frustum for the camera image: near 100, far 800, half-width 20 w / sqrt(w² + h²) at the near plane.</summary>
    internal void UpdateCameraMatrix(KXVestraEyewearResult result)
    {
        var texture = m_previewTexture.PreviewTexture;
        if (texture == null || m_eyewearRender == null || result.algoUnit2Meter == 1.0f) return;
        float w = texture.Width;
        float h = texture.Height;
        float d = 2.5f * MathF.Sqrt(w * w + h * h);
        float right = w * 100 * 0.5f / d;
        float top = h * 100 * 0.5f / d;
        m_eyewearRender.SetCameraProjectionMatrix(-right, right, -top, top, ProjectionNear, ProjectionFar);
    }

    protected override void OnDestroy()
    {
        Log.Info("VestraEyewear OnDestroy");
        m_eyewearRender?.Destroy();
        Plugin?.Destroy();
        m_previewTexture.Destroy();
        m_resultOld = KXVestraEyewearResult.CreateResult();
    }
}
