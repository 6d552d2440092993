using Vestra.Engine.Assets.Catalogs;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Routines;
using Vestra.Engine.Runtime;
using Vestra.Engine.Scene;
using Vestra.Engine.UI;
using karvane.vestra;

/// <summary>
/// A command component of the module's scene: receives the host's command strings, runs them one at
/// a time, carries out load, unload, catalog, product, colour, start and stop, and tells the host.
/// The four category components differ only in the product kind whose detection changes they report.
/// </summary>
/// <remarks>
/// Decisions of this implementation, beside what the protocol fixes:
/// <list type="bullet">
/// <item>Commands waiting on one component are admitted first come, first served (a ticket queue), so
/// a command that arrives just as the component becomes idle cannot overtake one already waiting.</item>
/// <item>A string that is not valid JSON is logged as an error and ends at once, leaving the component
/// idle. When the part read before the fault already said "wait": true, the host is sent
/// <see cref="KXVestraExceptionCode.Unknown"/>, so a host that waits for an answer is not left hanging.</item>
/// <item>Number parameters are read with the invariant culture (see <see cref="KXCommandParameters"/>).</item>
/// <item>Unload, start, stop and the fades run inside a failure-catching wrapper too: a failure there
/// ends the command with <see cref="KXVestraExceptionCode.Unknown"/> and the component goes idle.</item>
/// </list>
/// </remarks>
public abstract partial class KXVestraCommand : Behaviour
{
    /// <summary>The scene camera; must be present; activated when a fade-out begins.</summary>
    public Camera? m_cameraObject;

    /// <summary>Overlay of the fades; its first child carries an image element that shows a texture.</summary>
    public Canvas? m_transitionCanvas;

    /// <summary>The controller template that "loadVestra" instantiates.</summary>
    public SceneObject? m_vestraPrefab;

    /// <summary>Asset key of the product model now shown by this component.</summary>
    protected string m_currentProductId = string.Empty;

    /// <summary>The product model instance now shown by this component.</summary>
    protected SceneObject? m_currentProductGameObject;

    /// <summary>The detection state last seen by this component.</summary>
    protected bool m_detected;

    /// <summary>True while a command of this component is being handled.</summary>
    protected bool handlingCommand;

    private readonly Queue<object> m_waitingCommands = new();

    /// <summary>Keeps the controller template loaded while this component may instantiate it.</summary>
    private AssetOperation? m_vestraPrefabHold;

    /// <summary>The overlay's current fade capture, released when the next one replaces it or the overlay hides.</summary>
    private Texture2D? m_fadeCapture;

    /// <summary>Whether the initialized notice has been sent in this process.</summary>
    protected static bool m_started
    {
        get => KXVestraCommandState.Current.Started;
        set => KXVestraCommandState.Current.Started = value;
    }

    /// <summary>The loaded try-on controller, shared by all command components; none once its object is gone.</summary>
    protected static KXVestra? m_vestra
    {
        get
        {
            var state = KXVestraCommandState.Current;
            if (state.Vestra != null && state.Vestra.IsDestroyed) state.Vestra = null;
            return state.Vestra;
        }
        set => KXVestraCommandState.Current.Vestra = value;
    }

    /// <summary>Base location of remote bundles, fixed by the first remote catalog that loaded.</summary>
    protected static string m_bundlePath
    {
        get => KXVestraCommandState.Current.BundlePath;
        set => KXVestraCommandState.Current.BundlePath = value;
    }

    /// <summary>The product kind whose detection changes this component reports.</summary>
    public abstract VestraProducts GetVestraItem();

    /// <summary>The number every notice about a product kind carries.</summary>
    public static int GetActiveVestraProductID(VestraProducts product) => KXVestraNativeProxy.GetActiveVestraProductID(product);

    /// <summary>Whether this component is handling a command now.</summary>
    public bool HandlingCommand => handlingCommand;

    protected override void Start()
    {
        if (m_cameraObject == null) throw new EngineException("Camera object can not be null.");
        if (!m_started)
        {
            KXVestraNativeProxy.Instance.Initialized();
            m_started = true;
        }
        AssetCatalog.LocationHook = ResolveLocation;
        var catalogs = AssetCatalog.Service;
        catalogs.CatalogLoaded -= OnCatalogLoaded;
        catalogs.CatalogLoaded += OnCatalogLoaded;

        // A template that came from the asset catalog (through the scene's asset reference) is held, so
        // that unloading unused assets after an unload cannot destroy it under this component.
        string? key = m_vestraPrefab != null ? AssetCatalog.Service.KeyOf(m_vestraPrefab) : null;
        if (key != null) m_vestraPrefabHold = AssetCatalog.LoadAssetAsync<SceneObject>(key);
    }

    protected override void Update()
    {
        var vestra = m_vestra;
        if (vestra == null) return;
        // Held back until the load or start under way has been announced; the change is reported then.
        if (KXVestraCommandState.Current.AnnouncementPending == vestra) return;
        bool detected = vestra.Detected;
        if (detected == m_detected) return;
        m_detected = detected;
        if (vestra.VestraProduct != GetVestraItem()) return;
        KXVestraNativeProxy.Instance.Detected(GetActiveVestraProductID(vestra.VestraProduct), detected);
    }

    protected override void OnDisable()
    {
        // Deactivation stops every routine of this component, queued commands included; start afresh.
        handlingCommand = false;
        m_waitingCommands.Clear();
    }

    protected override void OnDestroy()
    {
        ReleaseFadeCapture();
        m_vestraPrefabHold?.Release();
        m_vestraPrefabHold = null;
    }

    /// <summary>
    /// Queues one command string and handles it once every command before it has finished. The host
    /// starts the returned routine on this component.
    /// </summary>
    public virtual IEnumerator NativeCommand(string json)
    {
        var ticket = new object();
        m_waitingCommands.Enqueue(ticket);
        if (handlingCommand || m_waitingCommands.Peek() != ticket)
            yield return new WaitUntil(() => !handlingCommand && m_waitingCommands.Count > 0 && m_waitingCommands.Peek() == ticket);
        m_waitingCommands.Dequeue();
        handlingCommand = true;
        try
        {
            yield return HandleCommand(json);
        }
        finally
        {
            handlingCommand = false;
        }
    }

    private IEnumerator HandleCommand(string json)
    {
        if (!KXNativeCommand.TryRead(json, out var record, out string error))
        {
            Log.Error("The command string is not valid JSON (" + error + "): " + Abbreviate(json));
            if (record.wait) Notify(KXVestraExceptionCode.Unknown);
            yield break;
        }

        var code = KXVestraExceptionCode.NoException;
        var wrapper = new KXVestraCoroutineWithData(this, HandleCommonNativeCommand(record));
        yield return wrapper.Coroutine;
        if (wrapper.Exception != null)
        {
            switch (wrapper.Exception)
            {
                case KXCatalogException:
                    code = KXVestraExceptionCode.Catalog;
                    break;
                case KXBundleException:
                    code = KXVestraExceptionCode.Bundle;
                    break;
                default:
                    Log.Error(wrapper.Exception.GetType().FullName + ": " + wrapper.Exception.Message);
                    code = KXVestraExceptionCode.Unknown;
                    break;
            }
        }
        else if (wrapper.Result is false)
        {
            code = KXVestraExceptionCode.UnknownCommand;
        }

        if (record.wait) Notify(code);
    }

    /// <summary>The dispatch table. Produces true after a recognised command and false for an unknown name.</summary>
    internal IEnumerator HandleCommonNativeCommand(KXNativeCommand command)
    {
        string name = command.command ?? string.Empty;
        IReadOnlyList<string?> parameters = command.paramList ?? new List<string?>();

        if (name.StartsWith(KXCommandNames.LoadVestra, StringComparison.Ordinal))
        {
            var load = new KXVestraCoroutineWithData(this, LoadVestra());
            yield return load.Coroutine;
            yield return load.Exception;
        }
        else if (name.StartsWith(KXCommandNames.UnloadVestra, StringComparison.Ordinal))
        {
            var unload = new KXVestraCoroutineWithData(this, UnloadVestra());
            yield return unload.Coroutine;
            if (unload.Exception != null) yield return unload.Exception;
        }
        else if (name == KXCommandNames.SetCatalogPath)
        {
            string path = KXCommandParameters.Required(parameters, 0, name);
            var catalog = new KXVestraCoroutineWithData(this, UpdateContentCatalogAsync(path));
            yield return catalog.Coroutine;
            yield return catalog.Exception;
        }
        else if (name == KXCommandNames.StartProcess || name == KXCommandNames.StopProcess)
        {
            bool fade = parameters.Count > 0 && KXCommandParameters.ParseBoolean(parameters[0]);
            var process = new KXVestraCoroutineWithData(this, name == KXCommandNames.StartProcess ? StartProcess(fade) : StopProcess(fade));
            yield return process.Coroutine;
            if (process.Exception != null) yield return process.Exception;
        }
        else if (name == KXCommandNames.SetFilterEnabled)
        {
            bool enabled = KXCommandParameters.ParseBoolean(KXCommandParameters.Required(parameters, 0, name));
            var vestra = m_vestra;
            if (vestra == null) yield break;
            vestra.FilterEnabled = enabled;
        }
        else if (name == KXCommandNames.SetFilterFactor)
        {
            float factor = KXCommandParameters.ParseNumber(KXCommandParameters.Required(parameters, 0, name));
            var vestra = m_vestra;
            if (vestra == null) yield break;
            vestra.FilterFactor = factor;
        }
        else if (name == KXCommandNames.SetMagnification)
        {
            float magnification = KXCommandParameters.ParseNumber(KXCommandParameters.Required(parameters, 0, name));
            RequireVestra().Magnification = magnification;
        }
        else if (name == KXCommandNames.SetProduct)
        {
            string productId = KXCommandParameters.Required(parameters, 0, name);
            string color = parameters.Count > 1 ? parameters[1] ?? string.Empty : string.Empty;
            var product = new KXVestraCoroutineWithData(this, SetProductAsync(productId, color));
            yield return product.Coroutine;
            yield return product.Exception;
        }
        else if (name == KXCommandNames.GetVestraImage)
        {
            CaptureAndSend(parameters);
        }
        else
        {
            yield return false;
            yield break;
        }
        yield return true;
    }

    /// <summary>Sends the completion notice of a command that asked for one.</summary>
    protected void Notify(KXVestraExceptionCode code)
    {
        if (code != KXVestraExceptionCode.NoException) Log.Error("exceptionCode : " + code);
        KXVestraNativeProxy.Instance.NotifyNative((int)code);
    }

    /// <summary>Largest side of a capture; a larger request would only exhaust memory.</summary>
    internal const int MaxCaptureSize = 8192;

    private void CaptureAndSend(IReadOnlyList<string?> parameters)
    {
        int width = Screen.Width;
        int height = Screen.Height;
        if (parameters.Count >= 2 && KXCommandParameters.TryParseInteger(parameters[0], out int w))
        {
            width = w;
            if (KXCommandParameters.TryParseInteger(parameters[1], out int h)) height = h;
        }
        if (width <= 0 || height <= 0 || width > MaxCaptureSize || height > MaxCaptureSize)
            throw new KXException($"Capture size {width} x {height} is outside 1..{MaxCaptureSize}.");

        var vestra = RequireVestra();
        byte[] jpeg = vestra.CaptureJpeg(width, height, 75) ?? throw new KXException("The try-on view can not be captured.");
        KXVestraNativeProxy.Instance.Captured(GetActiveVestraProductID(vestra.VestraProduct), jpeg);
    }

    private static KXVestra RequireVestra() => m_vestra ?? throw new KXException("No try-on is loaded.");

    private static string Abbreviate(string? text)
    {
        if (text == null) return "(none)";
        return text.Length <= 200 ? text : text[..200] + "...";
    }
}
