using Vestra.Engine.Assets.Catalogs;
using Vestra.Engine.Assets.Packaged;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Routines;
using Vestra.Engine.Scene;
using Vestra.Engine.Timing;
using Vestra.Engine.UI;
using karvane.vestra;

/// <summary>
/// What every demo panel does with its try-on controller: open it from the scene's template or take the
/// one already in the scene, select products from the scene's list, show the status and detection lines
/// every frame, change magnification and filter, close, unload unused assets, go back to the main scene,
/// and the show and hide steps of the selector scene. Each panel supplies its own fields (its scene
/// references keep the names of the panel they belong to) and the steps where panels differ.
/// </summary>
public abstract class VestraDemoPanel<TController> : Behaviour where TController : KXVestra
{
    public const string MainSceneName = "MainScene";

    /// <summary>Keeps the template's asset loaded while the panel may instantiate it again.</summary>
    private AssetOperation? m_templateHold;

    private SceneLoader? m_sceneLoader;

    /// <summary>The panel's controller; none while closed.</summary>
    protected abstract TController? Controller { get; set; }

    /// <summary>The controller template <c>Open</c> instantiates.</summary>
    protected abstract SceneObject? Template { get; }

    protected abstract List<SceneObject>? Products { get; }

    protected abstract int CurrentIndex { get; set; }

    /// <summary>The scene object a controller of the panel's kind goes by ("VestraEyewear").</summary>
    protected abstract string ControllerObjectName { get; }

    protected abstract DemoElement StatusElement { get; }

    protected abstract DemoElement DetectedElement { get; }

    /// <summary>The picture shown while nothing is detected (face image, guide image).</summary>
    protected abstract DemoElement NotDetectedImage { get; }

    /// <summary>The frame-rate line; none on panels without one.</summary>
    protected virtual Text? FpsText => null;

    /// <summary>A missing status or detection line ends the frame's display (earring and ring panels) instead of skipping only its step.</summary>
    protected virtual bool MissingElementEndsDisplay => false;

    /// <summary>Checks the scene setup with the panel's message; raises an engine exception when something is missing.</summary>
    protected abstract void CheckSetup();

    /// <summary>What the panel does once its controller has initialised after <see cref="ShowUI"/>.</summary>
    protected abstract void OnInitialized();

    /// <summary>Whether the panel looks for a controller already in the scene when it starts, opening one otherwise.</summary>
    protected virtual bool TakesSceneController => true;

    /// <summary>Whether a template whose controller has no camera object is refused.</summary>
    protected virtual bool OpenNeedsCamera => true;

    protected override void Start()
    {
        CheckSetup();
        HoldTemplate();
        if (TakesSceneController)
        {
            var found = SceneObject.Find(ControllerObjectName)?.GetComponent<TController>();
            if (found != null)
            {
                Controller = found;
                Init();
            }
            else
            {
                Open();
            }
        }
        m_sceneLoader = SceneLoader.Current;
        m_sceneLoader.SceneUnloaded += OnSceneUnloaded;
    }

    protected override void OnDestroy()
    {
        if (m_sceneLoader != null) m_sceneLoader.SceneUnloaded -= OnSceneUnloaded;
        m_sceneLoader = null;
        m_templateHold?.Release();
        m_templateHold = null;
    }

    /// <summary>Unloads unused assets whenever a scene went away.</summary>
    protected virtual void OnSceneUnloaded(string scene) => StartRoutine(UnloadUnusedAssets());

    /// <summary>A template that came from the asset catalog is held, so that unloading unused assets cannot destroy it.</summary>
    private void HoldTemplate()
    {
        var template = Template;
        if (template == null || m_templateHold != null || !template.IsAlive()) return;
        string? key = AssetCatalog.Service.KeyOf(template);
        if (key != null) m_templateHold = AssetCatalog.LoadAssetAsync<SceneObject>(key);
    }

    /// <summary>Instantiates the template and takes its controller; only while the panel has none.</summary>
    public void Open()
    {
        var template = Template;
        if (Controller.IsAlive() || template == null) return;
        var templateController = template.GetComponent<TController>()
            ?? throw new EngineException("The template " + template.Name + " has no " + typeof(TController).Name + ".");
        if (OpenNeedsCamera && templateController.CameraObject == null) throw new EngineException("There is no camera.");
        var copy = EngineObject.Instantiate(template);
        copy.Name = ControllerObjectName;
        // A template kept in the scene is inactive, so that it never starts itself.
        copy.SetActive(true);
        Controller = copy.GetComponent<TController>();
        Init();
    }

    /// <summary>Hides every product and lifts the controller's moving and rotating limits.</summary>
    protected void Init()
    {
        foreach (var product in Products ?? [])
            if (product.IsAlive()) product.SetActive(false);
        var controller = Controller!;
        controller.MovingLimit = 0;
        controller.RotatingLimit = 0;
    }

    /// <summary>
    /// Selects product <paramref name="index"/>: the one shown before is hidden, an index past the end
    /// wraps to 0, a negative index selects nothing; the product is shown and handed to the controller.
    /// </summary>
    protected void SelectProduct(int index)
    {
        var products = Products;
        if (products == null || products.Count == 0) return;
        if (CurrentIndex >= 0 && CurrentIndex < products.Count && products[CurrentIndex].IsAlive()) products[CurrentIndex].SetActive(false);
        CurrentIndex = index >= products.Count ? 0 : index;
        if (CurrentIndex < 0) return;
        var product = products[CurrentIndex];
        product.SetActive(true);
        HandToController(product);
    }

    /// <summary>Gives the selected product to the controller; its product object by default.</summary>
    protected virtual void HandToController(SceneObject product)
    {
        if (Controller.IsAlive()) Controller!.ProductObject = product;
    }

    /// <summary>Runs the controller's start routine on the controller itself.</summary>
    protected void RunStartProcess()
    {
        if (Controller.IsAlive()) Controller!.StartRoutine(Controller.StartProcess());
    }

    /// <summary>Runs the controller's stop routine on the controller itself.</summary>
    protected void RunStopProcess()
    {
        if (Controller.IsAlive()) Controller!.StartRoutine(Controller.StopProcess());
    }

    /// <summary>Does <paramref name="change"/> to the controller, when there is one; true when it did.</summary>
    protected bool WithController(Action<TController> change)
    {
        var controller = Controller;
        if (!controller.IsAlive()) return false;
        change(controller!);
        return true;
    }

    /// <summary>Destroys the controller's scene object (optionally stopping it first), forgets it and unloads unused assets.</summary>
    protected void CloseController(bool stopFirst)
    {
        var controller = Controller;
        if (!controller.IsAlive()) return;
        if (stopFirst) RunStopProcess();
        controller!.Destroy();
        Controller = null;
        StartRoutine(UnloadUnusedAssets());
    }

    /// <summary>Asks the engine to release unused assets and waits until it has.</summary>
    public static IEnumerator UnloadUnusedAssets()
    {
        var unload = AssetCatalog.UnloadUnusedAssetsAsync();
        if (!unload.IsDone) yield return unload;
    }

    /// <summary>Loads the main scene.</summary>
    protected static void LoadMainScene() => SceneLoader.Current.LoadScene(MainSceneName);

    /// <summary>Shows the panel and, once its controller has initialised, runs its start step.</summary>
    public void ShowUI()
    {
        SceneObject.SetActive(true);
        StartRoutine(WaitInitialize());
    }

    /// <summary>Stops the try-on (panels that do) and hides the panel.</summary>
    public void HideUI()
    {
        if (StopsOnHide) RunStopProcess();
        SceneObject.SetActive(false);
    }

    protected virtual bool StopsOnHide => true;

    private IEnumerator WaitInitialize()
    {
        bool ready = Controller.IsAlive() && Controller!.Initialized;
        if (!ready)
        {
            // The plugin exists once the controller has started; Initialized is false without it.
            yield return new WaitUntil(() => Controller.IsAlive() && Controller!.Initialized);
        }
        OnInitialized();
    }

    /// <summary>The status and detection lines, the not-detected picture and the frame rate, every frame.</summary>
    protected override void Update()
    {
        var status = StatusElement;
        if (MissingElementEndsDisplay && !status.Exists) return;
        var controller = Controller;
        if (!controller.IsAlive())
        {
            status.Visible = true;
            status.Text = "Closed";
            return;
        }
        if (!controller!.Initialized)
        {
            status.Text = "Initializing";
            return;
        }
        if (!controller.Started)
        {
            status.Text = "Initialized";
        }
        else if (status.Exists && status.Text != "Started")
        {
            status.Text = "Started";
            StartRoutine(HideStatusLater());
        }

        var detected = DetectedElement;
        if (MissingElementEndsDisplay && !detected.Exists) return;
        bool isDetected = controller.Detected;
        detected.Text = isDetected ? "Detected" : "Not detected";
        var picture = NotDetectedImage;
        picture.Visible = !isDetected;

        var fps = FpsText;
        // A frame of no length (the very first) has no rate to show.
        if (fps.IsAlive() && Time.DeltaTime > 0) fps!.Value = FpsLine(Time.DeltaTime);
    }

    /// <summary>"FPS : " and the smallest whole number not below the frames per second of a frame time.</summary>
    public static string FpsLine(float frameTime) => "FPS : " + (int)MathF.Ceiling(1f / frameTime);

    private IEnumerator HideStatusLater()
    {
        yield return new WaitForSeconds(1f);
        var status = StatusElement;
        status.Visible = false;
    }
}
