using Vestra.Engine.Assets.Packaged;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Scene;


/// <summary>The selector scene: shows either the earring panel or the ring panel.</summary>
public class VestraDemo : Behaviour
{
    public enum KX_PRODUCT
    {
        EARRING = 0,
        RING = 1,
    }

    public KX_PRODUCT m_currentProduct = KX_PRODUCT.EARRING;
    public VestraEarringDemo? m_vestraEarringDemo;
    public VestraRingDemo? m_vestraRingDemo;

    private SceneLoader? m_sceneLoader;

    protected override void Start()
    {
        if (m_vestraEarringDemo == null) throw new EngineException("m_vestraEarringDemo cannot be null.");
        if (m_vestraRingDemo == null) throw new EngineException("m_vestraRingDemo cannot be null.");
        switch (m_currentProduct)
        {
            case KX_PRODUCT.EARRING:
                m_vestraRingDemo.HideUI();
                m_vestraEarringDemo.ShowUI();
                break;
            case KX_PRODUCT.RING:
                m_vestraEarringDemo.HideUI();
                m_vestraRingDemo.ShowUI();
                break;
            default:
                throw UnknownProduct(m_currentProduct);
        }
        m_sceneLoader = SceneLoader.Current;
        m_sceneLoader.SceneUnloaded += OnSceneUnloaded;
    }

    protected override void OnDestroy()
    {
        if (m_sceneLoader != null) m_sceneLoader.SceneUnloaded -= OnSceneUnloaded;
        m_sceneLoader = null;
    }

    /// <summary>Bound to the selection control: hides the panel shown and shows the one of <paramref name="value"/>.</summary>
    public void OnValueChanged(int value)
    {
        HideCurrent();
        m_currentProduct = (KX_PRODUCT)value;
        ShowCurrent();
    }

    public void OnSelectEarring() => OnValueChanged((int)KX_PRODUCT.EARRING);

    public void OnSelectRing() => OnValueChanged((int)KX_PRODUCT.RING);

    protected override void OnApplicationPause(bool paused)
    {
        if (m_vestraEarringDemo == null || m_vestraRingDemo == null) return;
        if (paused) HideCurrent();
        else ShowCurrent();
    }

    private void HideCurrent()
    {
        switch (m_currentProduct)
        {
            case KX_PRODUCT.EARRING: m_vestraEarringDemo?.HideUI(); break;
            case KX_PRODUCT.RING: m_vestraRingDemo?.HideUI(); break;
            default: throw UnknownProduct(m_currentProduct);
        }
    }

    private void ShowCurrent()
    {
        switch (m_currentProduct)
        {
            case KX_PRODUCT.EARRING: m_vestraEarringDemo?.ShowUI(); break;
            case KX_PRODUCT.RING: m_vestraRingDemo?.ShowUI(); break;
            default: throw UnknownProduct(m_currentProduct);
        }
    }

    private static EngineException UnknownProduct(KX_PRODUCT product) => new("Unknown product. " + product);

    private void OnSceneUnloaded(string scene)
    {
        Log.Info("OnSceneUnloaded: " + scene);
        StartRoutine(VestraDemoPanel<karvane.vestra.KXVestra>.UnloadUnusedAssets());
    }
}
