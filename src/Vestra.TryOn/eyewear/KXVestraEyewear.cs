using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;

namespace karvane.vestra.eyewear;

/// <summary>
/// The try-on controller for eyewear: the eyewear render and the face tracking plugin on the front
/// camera, stable from the start, with the scene's lens reflection objects handed to the render. Once
/// per frame it takes the newest result, refreshes the camera image and the projection, rejects faces
/// implausibly near or far, keeps the plugin's detection flag and hands the result to the render.
/// </summary>
public class KXVestraEyewear : KXVestra
{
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

    /// <summary>Not a setting of the eyewear try-on: reading it throws <see cref="NotImplementedException"/>.</summary>
    public override AntiAliasing AntiAliasing => throw new NotImplementedException("The eyewear try-on has no anti-aliasing setting.");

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

    protected override bool UsesFrontCamera => true;

    protected override float ProjectionNear => 100f;

    protected override float ProjectionFar => 800f;

    protected override KXVestraRender CreateRender() => m_eyewearRender = new KXEyewearRender(UseProductClone);

    protected override KXVestraPluginAbstract CreatePlugin() => new KXVestraEyewearAndroid();

    /// <summary>The lens settings; bridge and nose angle are not pushed here, the render starts with its own defaults.</summary>
    protected override void ConfigureRender()
    {
        m_eyewearRender!.LensReflectionProbe = m_lensReflectionProbe;
        m_eyewearRender.LensReflectionTextureCube = m_lensTextureCube;
        m_eyewearRender.LensCubemap = m_lensCubemap;
    }

    protected override void UpdateResult()
    {
        if (Plugin == null || m_eyewearRender == null) return;
        var result = PoseGuard.Admit(((KXVestraEyewearAbstract)Plugin).GetResult());
        if (!result.started || !result.updated) return;
        bool detected = result.detected;
        try
        {
            UpdateCameraTexture(result.cameraTextureId, result.cameraTextureWidth, result.cameraTextureHeight);
            // A unit scale of exactly 1 means the tracker has not measured the face yet.
            if (result.algoUnit2Meter != 1.0f) UpdateCameraMatrix();
            // The depth is compared in tracker units as delivered.
            detected = WithinDepthBand(result.translation[2]) && result.detected;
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

    protected override void OnReleased() => m_resultOld = KXVestraEyewearResult.CreateResult();
}
