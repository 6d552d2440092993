namespace karvane.vestra.watch;

/// <summary>
/// The try-on controller for watches: the watch render and the hand tracking plugin on the back camera,
/// stable from the start. Each frame it keeps the camera image and the tracker's wrist mask wrapped,
/// sets the watch camera's projection (near 9, far 166, in the watch tracker's centimetres), rejects wrist
/// depths outside the plausible band and hands the result with the wrist offset to the render.
/// </summary>
public class KXVestraWatch : KXVestra
{
    /// <summary>Wrapper of the tracker's wrist-mask texture; kept wrapped, not composed (see <see cref="KXWatchRender"/>).</summary>
    private readonly KXVestraPreviewTexture m_maskTexture = new();

    private KXWatchRender? m_watchRender;
    private KXVestraWatchResult m_resultOld = KXVestraWatchResult.CreateResult();

    /// <summary>Offset of the watch on the wrist, 0 to 1 (0.5: at the tracked position).</summary>
    public float m_wristOffset = 0.7f;

    public float m_movingLimit = 3.5f;
    public float m_rotatingLimit = 550.0f;
    private readonly AntiAliasing m_antiAliasing = AntiAliasing.None;

    public KXVestraWatch()
    {
        VestraProduct = VestraProducts.VestraWatch;
    }

    /// <summary>Offset of the watch on the wrist; writes are kept within 0 to 1 and reach the render with the next result.</summary>
    public float WristOffset
    {
        get => m_wristOffset;
        set => m_wristOffset = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Stored only.</summary>
    public override float MovingLimit { get => m_movingLimit; set => m_movingLimit = value; }

    /// <summary>Stored only.</summary>
    public override float RotatingLimit { get => m_rotatingLimit; set => m_rotatingLimit = value; }

    public override AntiAliasing AntiAliasing => m_antiAliasing;

    internal KXWatchRender? WatchRender => m_watchRender;

    internal KXVestraWatchResult ResultOld => m_resultOld;

    internal KXVestraPreviewTexture MaskTexture => m_maskTexture;

    protected override bool UsesFrontCamera => false;

    protected override float ProjectionNear => 9f;

    protected override float ProjectionFar => 166f;

    protected override KXVestraRender CreateRender() => m_watchRender = new KXWatchRender(UseProductClone);

    protected override KXVestraPluginAbstract CreatePlugin() => new KXVestraWatchAndroid();

    /// <summary>An offset set in the template is kept within 0 to 1 like a written one.</summary>
    protected override void ConfigureRender() => m_wristOffset = Math.Clamp(m_wristOffset, 0f, 1f);

    protected override void UpdateResult()
    {
        if (Plugin == null || m_watchRender == null) return;
        var result = PoseGuard.Admit(((KXVestraWatchAbstract)Plugin).GetResult());
        if (!result.started || !result.updated) return;
        bool detected = result.detected;
        try
        {
            UpdateCameraTexture(result.cameraTextureId, result.cameraTextureWidth, result.cameraTextureHeight);
            UpdateCameraMatrix();
            UpdateMaskTexture(result);
            // The wrist's depth, in tracker units as delivered.
            detected = WithinDepthBand(result.translation[2]) && result.detected;
            Plugin.Detected = detected;
            var handed = result;
            handed.detected = detected;
            m_watchRender.UpdateWatchPos(handed, m_wristOffset);
        }
        finally
        {
            m_resultOld = result;
            m_resultOld.detected = detected;
        }
    }

    /// <summary>Keeps the tracker's wrist mask wrapped; the wrap is not handed on.</summary>
    private void UpdateMaskTexture(KXVestraWatchResult result) =>
        m_maskTexture.UpdatePreviewTexture(result.maskTextureId, result.maskTextureWidth, result.maskTextureHeight);

    protected override void OnReleased()
    {
        m_maskTexture.Destroy();
        m_resultOld = KXVestraWatchResult.CreateResult();
    }
}
