/*
 * Adapts the live panel to eyewear by exposing the scene's controller, template, product list and
 * text elements through overrides that the base panel reads. Starting, stopping and changing
 * products run in the base panel. Pausing the application triggers no stop or restart here,
 * because StopsWhilePaused keeps its inherited false.
 */
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Scene;
using Vestra.Engine.UI;
using karvane.vestra.eyewear;

/// <summary>The live eyewear demo panel; the scene holds its controller from the start.</summary>
public class VestraEyewearDemo : VestraLiveDemoPanel<KXVestraEyewear>
{
    public KXVestraEyewear? m_vestraEyewear;
    public SceneObject? m_vestraEyewearPrefab;
    public List<SceneObject> m_eyewears = [];
    public int m_currentEyewearIndex = -1;
    public Text? m_statusText;
    public Text? m_detectedText;
    public Text? m_fpsText;
    public SceneObject? m_faceImage;

    protected override KXVestraEyewear? Controller { get => m_vestraEyewear; set => m_vestraEyewear = value; }
    protected override SceneObject? Template => m_vestraEyewearPrefab;
    protected override List<SceneObject>? Products => m_eyewears;
    protected override int CurrentIndex { get => m_currentEyewearIndex; set => m_currentEyewearIndex = value; }
    protected override string ControllerObjectName => "VestraEyewear";
    protected override DemoElement StatusElement => new(m_statusText);
    protected override DemoElement DetectedElement => new(m_detectedText);
    protected override DemoElement NotDetectedImage => new(m_faceImage);
    protected override Text? FpsText => m_fpsText;

    protected override void CheckSetup()
    {
        // The controller itself must be set in the scene; the template is not checked here.
        if (m_vestraEyewear == null) throw new EngineException("VestraEyewear can not be null.");
    }

    /// <summary>
    /// Does nothing unless the controller is alive; from −1 it asks for index 0.
    /// </summary>
    public void OnClickedChangeEyewear() => ChangeProduct();
}
