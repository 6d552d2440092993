using Vestra.Engine.Scene;

namespace karvane.vestra.earring;

/// <summary>
/// The try-on controller for earrings: the earrings render and the face tracking plugin on the front
/// camera. Stability is earned, not given: the plugin becomes stable at the second detected frame in a
/// row that brings new tracking data, and until then heads are held to the narrower depth band. Once per
/// frame it takes the newest result, refreshes the camera image, the ear mask and the projection,
/// converts positions into scene units of <c>algoUnit2Meter</c> ÷ <see cref="Scale"/> tracker units (one
/// decimetre with the defaults; depths first divided by the depth compression factor), rejects heads
/// implausibly near or far, and hands the result to the render or hides the earrings.
/// </summary>
public class KXVestraEarring : KXVestra
{
    /// <summary>Depth compression of the tracker's depths, shared by all instances.</summary>
    public static readonly float m_fovScale = 3.0f;

    private const float ProjectionNearUnits = 150f;
    private const float ProjectionFarUnits = 800f;

    private readonly KXVestraPreviewTexture m_maskTexture = new();
    private KXEarringsRender? m_earringsRender;
    private KXVestraEarringResult m_resultOld = KXVestraEarringResult.CreateResult();
    public float m_scale = 10.0f;
    public float m_movingLimit = 6.0f;
    public float m_rotatingLimit = 550.0f;

    // Not in the table of fields: the unit of the result being handled, which the projection's planes follow.
    private float m_algoUnit2Meter = 1.0f;

    public KXVestraEarring()
    {
        VestraProduct = VestraProducts.VestraEarring;
        m_magnitude = 1.0f;
        m_magnification = 1.0f;
        m_filterEnabled = true;
        m_filterFactor = 0.7f;
        m_useProductClone = true;
    }

    public SceneObject? LeftEarring
    {
        get => m_earringsRender?.LeftEarring;
        set
        {
            if (m_earringsRender != null) m_earringsRender.LeftEarring = value;
        }
    }

    public SceneObject? RightEarring
    {
        get => m_earringsRender?.RightEarring;
        set
        {
            if (m_earringsRender != null) m_earringsRender.RightEarring = value;
        }
    }

    /// <summary>Scene units per tracker length unit after algoUnit2Meter; also sizes the ear masks.</summary>
    public float Scale
    {
        get => m_scale;
        set
        {
            m_scale = value;
            if (m_earringsRender != null) m_earringsRender.Scale = value;
        }
    }

    public override float MovingLimit { get => m_movingLimit; set => m_movingLimit = value; }

    public override float RotatingLimit { get => m_rotatingLimit; set => m_rotatingLimit = value; }

    /// <summary>Not a setting of the earring try-on: reading it throws <see cref="NotImplementedException"/>.</summary>
    public override AntiAliasing AntiAliasing => throw new NotImplementedException("The earring try-on has no anti-aliasing setting.");

    internal KXEarringsRender? EarringsRender => m_earringsRender;

    internal KXVestraEarringResult ResultOld => m_resultOld;

    internal KXVestraPreviewTexture MaskTexture => m_maskTexture;

    protected override bool UsesFrontCamera => true;

    protected override bool StableFromStart => false;

    /// <summary>The projection's planes in scene units: 150 and 800 tracker units at the depth compression and scale.</summary>
    protected override float ProjectionNear => ProjectionNearUnits / ProjectionUnit;

    protected override float ProjectionFar => ProjectionFarUnits / ProjectionUnit;

    private float ProjectionUnit => m_fovScale * m_algoUnit2Meter / m_scale;

    protected override KXVestraRender CreateRender() => m_earringsRender = new KXEarringsRender(UseProductClone);

    protected override KXVestraPluginAbstract CreatePlugin() => new KXVestraEarringAndroid();

    protected override void ConfigureRender() => Scale = m_scale;

    protected override void UpdateResult()
    {
        if (Plugin == null || m_earringsRender == null) return;
        var result = PoseGuard.Admit(((KXVestraEarringAbstract)Plugin).GetResult());
        if (!result.started || !result.updated) return;
        bool detected = result.detected;
        try
        {
            UpdateCameraTexture(result.cameraTextureId, result.cameraTextureWidth, result.cameraTextureHeight);
            // A unit of exactly 1 means the tracker has not measured the face yet.
            if (result.algoUnit2Meter != 1.0f)
            {
                m_algoUnit2Meter = result.algoUnit2Meter;
                UpdateCameraMatrix(ProjectionNear, ProjectionFar, m_fovScale);
            }
            ToSceneUnits(result);
            detected = WithinDepthBand(result.translation[2]) && result.detected;
            Plugin.Detected = detected;
            if (detected)
            {
                UpdateMaskTexture(result);
                // New data on a second detected frame in a row: the detection has settled. Never unset here.
                if (result.dataTimestamp != m_resultOld.dataTimestamp && m_resultOld.detected) Plugin.Stable = true;
                var handed = result;
                handed.detected = true;
                m_earringsRender.Update(handed, this);
            }
            else
            {
                m_earringsRender.Hide();
            }
        }
        finally
        {
            m_resultOld = result;
            m_resultOld.detected = detected;
        }
    }

    /// <summary>In place: depth divided by the depth compression, then head and ear offsets by algoUnit2Meter ÷ scale.</summary>
    private void ToSceneUnits(KXVestraEarringResult result)
    {
        result.translation[2] /= m_fovScale;
        float s = result.algoUnit2Meter / m_scale;
        for (int i = 0; i < 3; i++) result.translation[i] /= s;
        for (int i = 0; i < 3; i++) result.leftEarringTranslation[i] /= s;
        for (int i = 0; i < 3; i++) result.rightEarringTranslation[i] /= s;
    }

    private void UpdateMaskTexture(KXVestraEarringResult result)
    {
        if (m_maskTexture.UpdatePreviewTexture(result.maskTextureId, result.maskTextureWidth, result.maskTextureHeight))
            m_earringsRender?.SetMaskTexture(m_maskTexture.PreviewTexture);
    }

    protected override void OnReleased()
    {
        m_maskTexture.Destroy();
        m_resultOld = KXVestraEarringResult.CreateResult();
    }
}
