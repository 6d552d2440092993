using Vestra.Engine.Assets.Catalogs;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Mathematics;
using Vestra.Engine.Platform;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Materials;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Routines;
using Vestra.Engine.Runtime;
using Vestra.Engine.Scene;
using Vestra.Engine.UI;
using karvane.vestra;

// The routines the commands run: catalog, load and unload, start and stop with their fades, product
// and colour, and the location hook.
public abstract partial class KXVestraCommand
{
    private const int FadeSteps = 9;
    private const float FadeStepSeconds = 0.1f;

    /// <summary>
    /// Location hook of the asset catalog system: once a remote catalog has loaded, every remote bundle
    /// is fetched from the folder of that catalog's hash file, whatever host the catalog names.
    /// </summary>
    internal static string ResolveLocation(string location)
    {
        if (m_bundlePath.Length == 0 || !location.StartsWith("http", StringComparison.Ordinal) || !location.EndsWith(".bundle", StringComparison.Ordinal))
            return location;
        return m_bundlePath + location[(location.LastIndexOf('/') + 1)..];
    }

    /// <summary>
    /// Told of every catalog that loaded: the folder of the first remote one's hash file becomes the
    /// remote bundle folder for good. Only a catalog that loaded counts: were the folder fixed when its
    /// hash location is first rewritten, one catalog whose hash file answers 404 would send every later
    /// download to its folder.
    /// </summary>
    internal static void RememberBundleFolder(string hashLocation)
    {
        if (m_bundlePath.Length == 0 && hashLocation.StartsWith("http", StringComparison.Ordinal) && hashLocation.EndsWith(".hash", StringComparison.Ordinal))
            m_bundlePath = hashLocation[..(hashLocation.LastIndexOf('/') + 1)];
    }

    private static void OnCatalogLoaded(ContentCatalog catalog) => RememberBundleFolder(catalog.HashLocation);

    /// <summary>"setCatalogPath": loads a content catalog from a URL or from the packaged data folder.</summary>
    protected IEnumerator UpdateContentCatalogAsync(string path)
    {
        string location = KXCatalogLocation.Resolve(path, Application.PackagedDataPath);
        var operation = AssetCatalog.LoadContentCatalogAsync(location, autoReleaseHandle: false);
        if (!operation.IsDone) yield return operation;
        bool succeeded = operation.Status == AssetOperationStatus.Succeeded;
        // Released on failure too: a failed operation would otherwise hold its error and buffers for good.
        operation.Release();
        if (!succeeded) throw new KXCatalogException("Can not load catalog.");
        yield return null;
    }

    /// <summary>"loadVestra": stops and unloads any loaded controller, then loads the template of this component.</summary>
    protected IEnumerator LoadVestra()
    {
        if (m_vestra != null)
        {
            var stop = new KXVestraCoroutineWithData(this, StopProcess(false));
            yield return stop.Coroutine;
            if (stop.Exception != null)
            {
                yield return stop.Exception;
                yield break;
            }
            var unload = new KXVestraCoroutineWithData(this, UnloadVestra());
            yield return unload.Coroutine;
            if (unload.Exception != null)
            {
                yield return unload.Exception;
                yield break;
            }
        }
        var load = new KXVestraCoroutineWithData(this, LoadVestraFromPrefab(m_vestraPrefab));
        yield return load.Coroutine;
        yield return load.Exception;
    }

    protected IEnumerator LoadVestraFromPrefab(SceneObject? prefab)
    {
        if (m_vestra != null) yield break;
        if (prefab == null) throw new EngineException("Vestra prefab can not be null.");
        var clone = EngineObject.Instantiate(prefab);
        var vestra = clone.GetComponent<KXVestra>();
        if (vestra == null)
        {
            EngineObject.DestroyImmediate(clone);
            throw new EngineException("Vestra prefab has no KXVestra component.");
        }
        m_vestra = vestra;
        clone.Name = vestra.VestraProduct.ToString();
        var state = KXVestraCommandState.Current;
        state.AnnouncementPending = vestra;
        try
        {
            yield return WaitForEndOfFrame.Instance;
            KXVestraNativeProxy.Instance.Loaded(GetActiveVestraProductID(vestra.VestraProduct));
        }
        finally
        {
            if (state.AnnouncementPending == vestra) state.AnnouncementPending = null;
        }
    }

    /// <summary>"unloadVestra": destroys the controller and this component's product, frees unused assets.</summary>
    protected IEnumerator UnloadVestra()
    {
        var vestra = m_vestra;
        if (vestra == null) yield break;
        int productId = GetActiveVestraProductID(vestra.VestraProduct);
        // A controller whose start failed has no render to clear.
        if (vestra.Render != null) vestra.ProductObject = null;
        vestra.Destroy();
        m_currentProductId = string.Empty;
        m_vestra = null;
        if (m_currentProductGameObject != null)
        {
            EngineObject.Destroy(m_currentProductGameObject);
            m_currentProductGameObject = null;
        }
        var unused = AssetCatalog.UnloadUnusedAssetsAsync();
        if (!unused.IsDone) yield return unused;
        KXVestraNativeProxy.Instance.Unloaded(productId);
    }

    /// <summary>"startProcess": starts camera processing, then optionally fades the frozen view into the live one.</summary>
    protected IEnumerator StartProcess(bool fade)
    {
        var vestra = m_vestra;
        if (vestra == null || vestra.Started) yield break;
        var state = KXVestraCommandState.Current;
        state.AnnouncementPending = vestra;
        try
        {
            var start = new KXVestraCoroutineWithData(this, vestra.StartProcess());
            yield return start.Coroutine;
            if (start.Exception != null)
            {
                yield return start.Exception;
                yield break;
            }
            KXVestraNativeProxy.Instance.Started(GetActiveVestraProductID(vestra.VestraProduct));
        }
        finally
        {
            if (state.AnnouncementPending == vestra) state.AnnouncementPending = null;
        }
        if (fade)
        {
            var fadeIn = new KXVestraCoroutineWithData(this, FadeIn());
            yield return fadeIn.Coroutine;
            if (fadeIn.Exception != null) yield return fadeIn.Exception;
        }
    }

    /// <summary>"stopProcess": stops camera processing, then optionally freezes and coarsens the view.</summary>
    protected IEnumerator StopProcess(bool fade)
    {
        var vestra = m_vestra;
        if (vestra == null || !vestra.Started) yield break;
        var stop = new KXVestraCoroutineWithData(this, vestra.StopProcess());
        yield return stop.Coroutine;
        if (stop.Exception != null)
        {
            yield return stop.Exception;
            yield break;
        }
        KXVestraNativeProxy.Instance.Stopped(GetActiveVestraProductID(vestra.VestraProduct));
        if (fade)
        {
            var fadeOut = new KXVestraCoroutineWithData(this, FadeOut());
            yield return fadeOut.Coroutine;
            if (fadeOut.Exception != null) yield return fadeOut.Exception;
        }
    }

    /// <summary>The view freezes and coarsens: captures at 1/1 ... 1/9 of the screen, 0.1 s apart.</summary>
    protected IEnumerator FadeOut()
    {
        if (m_cameraObject == null) throw new EngineException("Camera object can not be null.");
        var image = OverlayImage();
        var vestra = m_vestra;
        if (vestra == null) yield break;

        vestra.EnablePreviewCamera(false);
        m_cameraObject.SceneObject.SetActive(true);
        m_transitionCanvas!.SceneObject.SetActive(true);
        for (int i = 1; i <= FadeSteps; i++)
        {
            ShowFadeCapture(image, vestra.Capture(Screen.Width / i, Screen.Height / i));
            yield return new WaitForSeconds(FadeStepSeconds);
        }
        Log.Error("fadeOut");
    }

    /// <summary>The frozen view sharpens (1/10 ... 1/2 of the screen, 0.1 s apart) and gives way to the live view.</summary>
    protected IEnumerator FadeIn()
    {
        var vestra = m_vestra;
        if (vestra == null) yield break;
        var image = OverlayImage();

        for (int i = FadeSteps + 1; i >= 2; i--)
        {
            ShowFadeCapture(image, vestra.Capture(Screen.Width / i, Screen.Height / i));
            yield return new WaitForSeconds(FadeStepSeconds);
        }
        vestra.EnablePreviewCamera(true);
        m_transitionCanvas!.SceneObject.SetActive(false);
        image.Texture = null;
        ReleaseFadeCapture();
        Log.Error("fadeIn");
    }

    private Image OverlayImage()
    {
        if (m_transitionCanvas == null) throw new EngineException("Transition canvas can not be null.");
        if (m_transitionCanvas.Transform.ChildCount == 0) throw new EngineException("Transition canvas has no child.");
        return m_transitionCanvas.Transform.GetChild(0).SceneObject.GetComponent<Image>()
            ?? throw new EngineException("Transition canvas child has no image.");
    }

    /// <summary>Shows a new capture on the overlay and releases the one it replaces.</summary>
    private void ShowFadeCapture(Image image, Texture2D? capture)
    {
        image.Texture = capture;
        ReleaseFadeCapture();
        m_fadeCapture = capture;
    }

    private void ReleaseFadeCapture()
    {
        if (m_fadeCapture != null) EngineObject.DestroyImmediate(m_fadeCapture);
        m_fadeCapture = null;
    }

    /// <summary>"setProduct": loads and instantiates the product model of an asset key, hands it to the controller and tints it.</summary>
    protected IEnumerator SetProductAsync(string productId, string color)
    {
        if (productId == m_currentProductId)
        {
            SetColor(color);
            yield break;
        }

        var load = AssetCatalog.LoadAssetAsync<SceneObject>(productId);
        if (!load.IsDone) yield return load;
        bool loaded = load.Status == AssetOperationStatus.Succeeded;
        // A model whose layout the loaded kind's render cannot use is refused here, before anything
        // replaces the product on show: one line says what the kind expects and what the model has.
        string? problem = loaded && load.Result is { } template && m_vestra is { } loadedVestra
            ? KXVestraProductStructure.Check(loadedVestra.VestraProduct, template)
            : null;
        load.Release();
        if (!loaded) throw new KXBundleException("Can not load bundle.");
        if (problem != null)
        {
            Log.Error(productId + ": " + problem);
            // Produced as a value, not raised, so the refusal is not logged a second time with a stack.
            yield return new KXBundleException(problem);
            yield break;
        }

        var instantiate = AssetCatalog.InstantiateAsync(productId);
        if (!instantiate.IsDone) yield return instantiate;
        if (instantiate.Status != AssetOperationStatus.Succeeded || instantiate.Result == null)
            throw new KXBundleException("Can not instantiate bundle.");
        var instance = instantiate.Result;

        var vestra = m_vestra;
        if (vestra == null)
        {
            // Nothing would ever show or remove the new instance; the scene camera would draw it.
            EngineObject.Destroy(instance);
            throw new KXException("No try-on is loaded.");
        }
        vestra.ProductObject = instance;

        if (m_currentProductGameObject != null) EngineObject.Destroy(m_currentProductGameObject);
        m_currentProductGameObject = instance;
        m_currentProductId = productId;
        SetColor(color);
        yield return WaitForEndOfFrame.Instance;
    }

    /// <summary>Tints every part of the current product whose name contains "_COLOR".</summary>
    protected void SetColor(string? color)
    {
        if (color == null || m_currentProductGameObject == null || color.Trim().Length == 0) return;
        var parts = new List<SceneObject>();
        FindGameObjectsInChildrenWithPostFix(m_currentProductGameObject.Transform, "_COLOR", parts);
        if (parts.Count == 0) return;
        if (!HtmlColor.TryParse(color, out var rgba))
            throw new KXException("Can not parse color string. (\"" + color + "\")");
        foreach (var part in parts)
        {
            var renderer = part.GetComponent<MeshRenderer>();
            if (renderer == null) continue;
            renderer.Material?.SetColor("_BaseColor", Color.FromVector4(rgba));
        }
    }

    /// <summary>Appends, depth first, every descendant of <paramref name="parent"/> whose name contains <paramref name="postFix"/>.</summary>
    public static void FindGameObjectsInChildrenWithPostFix(Transform parent, string postFix, List<SceneObject> list)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentException.ThrowIfNullOrEmpty(postFix);
        ArgumentNullException.ThrowIfNull(list);
        foreach (var child in parent.Children)
        {
            if (child.SceneObject.Name.Contains(postFix, StringComparison.Ordinal)) list.Add(child.SceneObject);
            if (child.ChildCount > 0) FindGameObjectsInChildrenWithPostFix(child, postFix, list);
        }
    }
}
