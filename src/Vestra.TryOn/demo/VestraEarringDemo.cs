/*
 * Adapts the live panel to earrings: the overrides expose the scene's public fields to the base
 * panel, which runs the buttons and the processing. A chosen product is split into its two
 * children, one for each side of the controller. Processing also stops when the application pauses
 * and starts again on resume, because this panel opts in to that.
 */
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Scene;
using karvane.vestra.earring;

/// <summary>The live earring demo panel: a product is a pair, its first child the left earring and its second the right.</summary>
public class VestraEarringDemo : VestraLiveDemoPanel<KXVestraEarring>
{
    public KXVestraEarring? m_vestraEarring;
    public SceneObject? m_vestraEarringPrefab;
    public List<SceneObject> m_earrings = [];
    /// <summary>
    /// At −1 no product is selected, so the first change asks for index −1 + 1 = 0.
    /// </summary>
    public int m_currentEarringIndex = -1;
    public SceneObject? m_statusText;
    public SceneObject? m_detectedText;
    public SceneObject? m_faceImage;

    protected override KXVestraEarring? Controller { get => m_vestraEarring; set => m_vestraEarring = value; }
    protected override SceneObject? Template => m_vestraEarringPrefab;
    protected override List<SceneObject>? Products => m_earrings;
    protected override int CurrentIndex { get => m_currentEarringIndex; set => m_currentEarringIndex = value; }
    protected override string ControllerObjectName => "VestraEarring";
    protected override DemoElement StatusElement => new(m_statusText);
    protected override DemoElement DetectedElement => new(m_detectedText);
    protected override DemoElement NotDetectedImage => new(m_faceImage);
    protected override bool MissingElementEndsDisplay => true;
    protected override bool StopsWhilePaused => true;

    protected override void CheckSetup()
    {
        if (m_vestraEarringPrefab == null) throw new EngineException("VestraEarringPrefab cannot be null.");
    }

    protected override void HandToController(SceneObject product)
    {
        var controller = Controller;
        if (!controller.IsAlive()) return;
        var pair = product.Transform;
        // Child order alone decides the side. A product with one child sets the left earring and
        // sets the right to null, since 1 > 1 fails.
        controller!.LeftEarring = pair.ChildCount > 0 ? pair.GetChild(0).SceneObject : null;
        controller.RightEarring = pair.ChildCount > 1 ? pair.GetChild(1).SceneObject : null;
    }

    public void OnClickedChangeEarrings() => ChangeProduct();
}
