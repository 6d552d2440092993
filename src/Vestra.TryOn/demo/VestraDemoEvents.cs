using Vestra.Engine.Diagnostics;
using Vestra.Engine.Scene;
using Vestra.Engine.UI;
using karvane.vestra;

/// <summary>
/// The live demo panel for a controller of any kind, made from the template the scene names. It makes no
/// controller when it starts; Open does.
/// </summary>
public class VestraDemoEvents : VestraLiveDemoPanel<KXVestra>
{
    public KXVestra? m_vestra;
    public SceneObject? m_vestraProductPrefab;
    public List<SceneObject> m_products = [];
    public int m_currentProductIndex = -1;
    public Text? m_statusText;
    public Text? m_detectedText;
    public Text? m_fpsText;
    public SceneObject? m_guideImage;

    protected override KXVestra? Controller { get => m_vestra; set => m_vestra = value; }
    protected override SceneObject? Template => m_vestraProductPrefab;
    protected override List<SceneObject>? Products => m_products;
    protected override int CurrentIndex { get => m_currentProductIndex; set => m_currentProductIndex = value; }
    protected override string ControllerObjectName => m_vestraProductPrefab?.GetComponent<KXVestra>()?.VestraProduct.ToString() ?? "Vestra";
    protected override DemoElement StatusElement => new(m_statusText);
    protected override DemoElement DetectedElement => new(m_detectedText);
    protected override DemoElement NotDetectedImage => new(m_guideImage);
    protected override Text? FpsText => m_fpsText;
    protected override bool StopsWhilePaused => true;
    protected override bool TakesSceneController => false;
    protected override bool OpenNeedsCamera => false;

    protected override void CheckSetup()
    {
        if (m_vestraProductPrefab == null) throw new EngineException("VestraProductPrefab cannot be null.");
    }

    public void OnClickedChangeProduct() => ChangeProduct();
}
