using Vestra.Engine.Diagnostics;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Routines;
using Vestra.Engine.Scene;

namespace karvane.vestra.ring;

/// <summary>
/// The try-on controller for rings: the ring render and the hand tracking plugin on the back camera,
/// stable from the start. It chooses the finger that wears the ring and the ring's offset along it,
/// hands each frame's result to the render once the chosen finger's depth has passed the plausibility
/// band, and offers a still try-on that runs the tracker on one picture and returns the picture with the
/// ring through a callback.
/// </summary>
public class KXVestraRing : KXVestra
{
    private const float StillNear = 20f;
    private const float StillFar = 130f;

    /// <summary>The still projection is worked out for a picture fitted into this many pixels.</summary>
    private const float StillFitPixels = 960f;

    private KXRingRender? m_ringRender;
    private KXVestraRingResult m_resultOld = KXVestraRingResult.CreateResult();
    private int m_fingerIndex = (int)ring.FingerIndex.Ring;
    public float m_fingerOffset = 0.5f;
    private float m_movingLimit = 3.5f;
    private float m_rotatingLimit = 550.0f;
    private AntiAliasing m_antiAliasing = AntiAliasing.None;

    /// <summary>Receives the still try-on image (owned by the receiver), or nothing when the picture shows no chosen finger.</summary>
    public delegate void Callback(Texture2D? texture);

    public KXVestraRing()
    {
        VestraProduct = VestraProducts.VestraRing;
    }

    /// <summary>
    /// The chosen finger (a <see cref="ring.FingerIndex"/> value). A value outside 0 to 4 is logged and
    /// ignored; otherwise the tracker is told to work on that finger only (the thumb is never sent, so
    /// choosing it turns the four others off) and the render follows.
    /// </summary>
    public int FingerIndex
    {
        get => m_fingerIndex;
        set
        {
            if ((uint)value > (uint)ring.FingerIndex.Little)
            {
                Log.Error("Finger index(" + value + ") is invalid.");
                return;
            }
            m_fingerIndex = value;
            if (Plugin != null)
            {
                var plugin = (KXVestraRingAbstract)Plugin;
                for (int i = 1; i <= 4; i++) plugin.SetFingerParam(i, i == value);
            }
            if (m_ringRender != null) m_ringRender.FingerIndex = (FingerIndex)value;
        }
    }

    /// <summary>Offset of the ring along the finger, kept within 0 to 1 (0.5: at the tracked position).</summary>
    public float FingerOffset
    {
        get => m_fingerOffset;
        set
        {
            m_fingerOffset = Math.Clamp(value, 0f, 1f);
            if (m_ringRender != null) m_ringRender.FingerOffset = m_fingerOffset;
        }
    }

    /// <summary>Stored only.</summary>
    public override float MovingLimit { get => m_movingLimit; set => m_movingLimit = value; }

    /// <summary>Stored only.</summary>
    public override float RotatingLimit { get => m_rotatingLimit; set => m_rotatingLimit = value; }

    /// <summary>Anti-aliasing of the still try-on's render targets.</summary>
    public override AntiAliasing AntiAliasing => m_antiAliasing;

    internal KXRingRender? RingRender => m_ringRender;

    internal KXVestraRingResult ResultOld => m_resultOld;

    protected override bool UsesFrontCamera => false;

    protected override float ProjectionNear => 33f;

    protected override float ProjectionFar => 300f;

    protected override KXVestraRender CreateRender() => m_ringRender = new KXRingRender(UseProductClone);

    protected override KXVestraPluginAbstract CreatePlugin() => new KXVestraRingAndroid();

    protected override void ConfigureRender()
    {
        m_fingerOffset = Math.Clamp(m_fingerOffset, 0f, 1f);
        m_ringRender!.FingerOffset = m_fingerOffset;
    }

    /// <summary>The filter settings once the plugin is initialised, then the stored finger choice.</summary>
    protected override IEnumerator PostInit()
    {
        yield return base.PostInit();
        FingerIndex = m_fingerIndex;
    }

    protected override void UpdateResult()
    {
        if (Plugin == null || m_ringRender == null) return;
        var result = PoseGuard.Admit(((KXVestraRingAbstract)Plugin).GetResult());
        if (!result.started || !result.updated) return;
        bool detected = result.detected;
        try
        {
            UpdateCameraTexture(result.cameraTextureId, result.cameraTextureWidth, result.cameraTextureHeight);
            UpdateCameraMatrix();
            // The chosen finger's depth, in tracker units as delivered.
            detected = WithinDepthBand(result.translation[3 * m_fingerIndex + 2]) && result.detected;
            Plugin.Detected = detected;
            var handed = result;
            handed.detected = detected;
            m_ringRender.Update(handed);
        }
        finally
        {
            m_resultOld = result;
            m_resultOld.detected = detected;
        }
    }

    /// <summary>
    /// The still projection for a picture: fitted into 960 pixels (W × H), a frustum as wide as the picture at
    /// a focal length of 2.5 widths, near 20, far 130. A 1920 × 1080 picture gives W 960, H 540, right 4, top 2.25.
    /// </summary>
    internal void UpdateCameraTextureForStill(KXVestraRingResult result, Texture2D stillImage)
    {
        _ = result;
        var render = m_ringRender ?? throw new EngineException("The render does not exist.");
        render.SetStillCameraPreviewTexture(stillImage);
        float s = Math.Min(StillFitPixels / stillImage.Width, StillFitPixels / stillImage.Height);
        int w = (int)(s * stillImage.Width + 0.5f);
        int h = (int)(s * stillImage.Height + 0.5f);
        float right = w * StillNear * 0.5f / (w * 2.5f);
        float top = h * StillNear * 0.5f / (w * 2.5f);
        render.SetCameraProjectionMatrix(-right, right, -top, top, StillNear, StillFar);
        render.SetAnchor(Vector2.Zero, Vector2.One);
    }

    /// <summary>
    /// The still try-on of <paramref name="inputTexture"/>: runs the tracker on it and, when the picture
    /// shows the chosen finger, hands <paramref name="callback"/> the picture with the ring on that finger;
    /// when it does not, the callback gets nothing. With both <paramref name="position"/> and
    /// <paramref name="rotation"/> the ring goes there instead of where the tracker found the finger. Does
    /// nothing while live processing runs, nor when the tracker did not process the picture. The live view
    /// is left as it was.
    /// </summary>
    public IEnumerator GetVestraImage(Texture2D inputTexture, Callback callback, Vector3? position = null, Quaternion? rotation = null)
    {
        if (Started) yield break;
        ArgumentNullException.ThrowIfNull(inputTexture);
        ArgumentNullException.ThrowIfNull(callback);
        var plugin = (KXVestraRingAbstract)(Plugin ?? throw new EngineException("The tracking plugin does not exist."));
        var render = m_ringRender ?? throw new EngineException("The render does not exist.");
        // The tracker's copy of the picture: shown nowhere, so released when the routine ends.
        var resultTexture = new Texture2D(inputTexture.Width, inputTexture.Height, TextureFormat.RGBA32, false) { FilterMode = FilterMode.Point };
        resultTexture.Apply();
        render.BeginStill();
        try
        {
            var result = PoseGuard.Admit(plugin.GetResult(inputTexture, resultTexture));
            if (!result.started) yield break;
            UpdateCameraTextureForStill(result, resultTexture);
            if (!result.updated) yield break;
            int f = m_fingerIndex;
            if (position is { } p && rotation is { } q)
            {
                result.detected = true;
                result.translation[3 * f] = p.X;
                result.translation[3 * f + 1] = p.Y;
                result.translation[3 * f + 2] = p.Z;
                result.rotationQuaternion[4 * f] = q.X;
                result.rotationQuaternion[4 * f + 1] = q.Y;
                result.rotationQuaternion[4 * f + 2] = q.Z;
                result.rotationQuaternion[4 * f + 3] = q.W;
            }
            if (!result.detected || !result.fingerDetected[f])
            {
                callback(null);
                yield break;
            }
            render.UpdateRingPosForStill(result, f, m_fingerOffset);
            plugin.Stable = !render.isHiding();
            yield return WaitForEndOfFrame.Instance;
            callback(render.GetStillARImage(inputTexture, AntiAliasing));
        }
        finally
        {
            if (render.CameraObject.IsAlive()) render.EndStill();
            EngineObject.DestroyImmediate(resultTexture);
        }
    }

    protected override void OnReleased() => m_resultOld = KXVestraRingResult.CreateResult();
}
