using Vestra.Engine.Assets.Packaged;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Mathematics;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;
using Vestra.Engine.UI;
using karvane.vestra.ring;

/// <summary>
/// The ring demo panel: the ring tried on still pictures of hands ("hand", "hand1" … "hand13" among the
/// packaged resources). Every change of product, finger, offset, filter or magnification processes the
/// current picture again and shows the still try-on image.
/// </summary>
public class VestraRingDemo : VestraDemoPanel<KXVestraRing>
{
    public const int HandPictureCount = 14;

    /// <summary>Where the ring goes on the picture with <see cref="m_useManualPosition"/>, in ring units.</summary>
    public static readonly Vector3 ManualPosition = new(-2.5f, 5f, 50f);

    public static readonly Vector3 ManualEuler = new(10f, 20f, 30f);

    public KXVestraRing? m_vestraRing;
    public SceneObject? m_vestraRingPrefab;
    public List<SceneObject> m_rings = [];
    public int m_currentRingIndex = -1;
    public SceneObject? m_statusText;
    public SceneObject? m_detectedText;
    public SceneObject? m_faceImage;
    public Image? m_stillImage;
    public bool m_useManualPosition;
    public int m_currentFingerIndex = 3;
    public int m_currentHandImageIndex;

    /// <summary>The still try-on image on show; the panel owns it.</summary>
    private Texture2D? m_stillTexture;

    protected override KXVestraRing? Controller { get => m_vestraRing; set => m_vestraRing = value; }
    protected override SceneObject? Template => m_vestraRingPrefab;
    protected override List<SceneObject>? Products => m_rings;
    protected override int CurrentIndex { get => m_currentRingIndex; set => m_currentRingIndex = value; }
    protected override string ControllerObjectName => "VestraRing";
    protected override DemoElement StatusElement => new(m_statusText);
    protected override DemoElement DetectedElement => new(m_detectedText);
    protected override DemoElement NotDetectedImage => new(m_faceImage);
    protected override bool MissingElementEndsDisplay => true;
    protected override bool StopsOnHide => false;

    /// <summary>The still try-on image on show, if any.</summary>
    public Texture2D? StillTexture => m_stillTexture;

    protected override void CheckSetup()
    {
        if (m_vestraRingPrefab == null) throw new EngineException("VestraRingPrefab cannot be null.");
    }

    protected override void OnInitialized() => ProcessHandImage(m_currentHandImageIndex);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        ReleaseStillTexture();
    }

    public void OnClickedPlayButton() { }

    public void OnClickedStopButton() { }

    public void OnClickedChangeCamera() { }

    public void OnClickedMag() => AndProcess(c => c.Magnitude += 0.1f);

    public void OnClickedShrink() => AndProcess(c => c.Magnitude -= 0.1f);

    public void OnClickedChangeProduct() => AndProcess(_ => SelectProduct(CurrentIndex + 1));

    public void OnClickedFilterEnabled() => AndProcess(c => c.FilterEnabled = !c.FilterEnabled);

    public void OnClickedFilterFactorPlus() => AndProcess(c => c.FilterFactor += 0.1f);

    public void OnClickedFilterFactorMinus() => AndProcess(c => c.FilterFactor -= 0.1f);

    public void OnClickedOpen() => Open();

    public void OnClickedClose() => CloseController(stopFirst: false);

    public void OnClickedUnloadUnusedAssets() => StartRoutine(UnloadUnusedAssets());

    public void OnClickedUnloadScene() => LoadMainScene();

    /// <summary>The next finger: 1 after the little finger (or any value outside thumb to ring finger), else the next one.</summary>
    public void OnClickedChangeFinger() => AndProcess(c =>
    {
        m_currentFingerIndex = m_currentFingerIndex is < 0 or > 3 ? 1 : m_currentFingerIndex + 1;
        c.FingerIndex = m_currentFingerIndex;
    });

    public void OnClickedFingerOffsetPlus() => AndProcess(c => c.FingerOffset += 0.1f);

    public void OnClickedFingerOffsetMinus() => AndProcess(c => c.FingerOffset -= 0.1f);

    /// <summary>The next hand picture, after "hand13" the first again.</summary>
    public void OnClickedStillImage() => AndProcess(_ => { }, m_currentHandImageIndex + 1);

    /// <summary>The resource name of hand picture <paramref name="index"/>: "hand", then "hand1" … "hand13".</summary>
    public static string HandImageName(int index) => index == 0 ? "hand" : "hand" + index;

    private void AndProcess(Action<KXVestraRing> change, int? picture = null)
    {
        if (WithController(change)) ProcessHandImage(picture ?? m_currentHandImageIndex);
    }

    /// <summary>Runs the still try-on on hand picture <paramref name="index"/> (0 outside 0 to 13), which becomes the current one.</summary>
    public void ProcessHandImage(int index)
    {
        if (index < 0 || index >= HandPictureCount) index = 0;
        m_currentHandImageIndex = index;
        var controller = Controller;
        if (!controller.IsAlive()) return;
        string name = HandImageName(index);
        var picture = Resources.LoadTexture(name) ?? throw new EngineException("There is no hand picture \"" + name + "\" among the resources.");
        if (!picture.IsReadable) throw new EngineException("Texture is not readable.");
        var still = m_useManualPosition
            ? controller!.GetVestraImage(picture, OnStillImage, ManualPosition, Maths.Euler(ManualEuler))
            : controller!.GetVestraImage(picture, OnStillImage);
        controller.StartRoutine(still);
    }

    private void OnStillImage(Texture2D? image)
    {
        if (image == null)
        {
            Log.Error("Not detected.");
            return;
        }
        ReleaseStillTexture();
        m_stillTexture = image;
        if (m_stillImage.IsAlive())
        {
            m_stillImage!.Texture = image;
            m_stillImage.AspectRatio = (float)image.Width / image.Height;
            m_stillImage.Enabled = true;
        }
        StartRoutine(UnloadUnusedAssets());
    }

    private void ReleaseStillTexture()
    {
        if (m_stillTexture.IsAlive()) EngineObject.DestroyImmediate(m_stillTexture!);
        m_stillTexture = null;
    }
}
