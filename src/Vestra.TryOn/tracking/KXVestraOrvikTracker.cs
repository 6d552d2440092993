using Vestra.Engine.Diagnostics;
using Vestra.Engine.Platform;

namespace karvane.vestra;

/// <summary>
/// One kind's tracker: its Java plugin object and its native entries, called in the order the
/// tracker expects. For one plugin:
/// 1. <see cref="GetInstance"/> (thread attach, activity, "getInstance"), then <see cref="CreateTextures"/>
///    (each texture callback once as a render-thread event, camera texture first);
/// 2. <see cref="Initialize"/> ("initialize", then "setIsFacing");
/// 3. the result entry once per frame from <see cref="Start"/> until a result reports not started;
/// 4. <see cref="Start"/> and <see cref="Stop"/> on request; <see cref="ChangeCamera"/> flips the camera;
/// 5. filter calls after initialisation.
/// Every entry is bound once and kept; every poll reuses the one result buffer. <see cref="Dispose"/>
/// releases the plugin object and frees the buffer.
/// </summary>
public abstract class KXVestraOrvikTracker : IDisposable
{
    /// <summary>The id every texture callback is issued with.</summary>
    public const int TextureEventId = 1;

    private readonly KXVestraNativeBuffer m_resultBuffer;
    private JavaObject? m_plugin;
    private KXVestraOrvikNative.GetRenderEventFunc? m_getCreateCameraTexture;
    private KXVestraOrvikNative.GetResultFunc? m_getResult;
    private KXVestraOrvikNative.SetFilterEnabledFunc? m_setFilterEnabled;
    private KXVestraOrvikNative.SetFilterFactorFunc? m_setFilterFactor;
    private bool m_disposed;

    /// <param name="kind">"Earring", "Ring" or "Watch": the middle of every entry name.</param>
    protected KXVestraOrvikTracker(string kind, string javaClassName, int resultSize)
    {
        Kind = kind;
        JavaClassName = javaClassName;
        m_resultBuffer = new KXVestraNativeBuffer(resultSize);
    }

    public string Kind { get; }

    /// <summary>The Java plugin class, e.g. "karvane.vestra.ring.orvik.KXVestraRingOrvik".</summary>
    public string JavaClassName { get; }

    /// <summary>The Java plugin object; there once <see cref="GetInstance"/> succeeded.</summary>
    public JavaObject Plugin
    {
        get
        {
            ObjectDisposedException.ThrowIf(m_disposed, this);
            return m_plugin ?? throw new EngineException($"{JavaClassName}.getInstance has not been called.");
        }
    }

    public bool HasInstance => m_plugin != null && !m_disposed;

    /// <summary>The full name of an entry of this kind.</summary>
    public string EntryName(string suffix) => "KXVestra" + Kind + "Orvik_" + suffix;

    /// <summary>
    /// Attaches the calling thread, reads the current activity and obtains the plugin object from the
    /// static "getInstance" with it; the class and activity references are released right after. A
    /// failure of the "getInstance" call goes to <paramref name="getInstanceFailed"/> when one is given
    /// (the tracker then has no plugin object and false comes back) and is thrown otherwise; failures
    /// of the steps before it are always thrown.
    /// </summary>
    public bool GetInstance(Action<Exception>? getInstanceFailed = null)
    {
        ObjectDisposedException.ThrowIf(m_disposed, this);
        if (m_plugin != null) return true;
        JavaBridge.AttachCurrentThread();
        using var activity = CurrentActivity();
        using var pluginClass = new JavaClass(JavaClassName);
        try
        {
            m_plugin = pluginClass.CallStatic<JavaObject?>("getInstance", activity)
                ?? throw new EngineException($"{JavaClassName}.getInstance returned null.");
        }
        catch (Exception e) when (getInstanceFailed != null)
        {
            getInstanceFailed(e);
            return false;
        }
        return true;
    }

    private static JavaObject CurrentActivity()
    {
        using var player = new JavaClass(JavaVirtualMachine.PlayerClassName);
        return player.GetStatic<JavaObject?>(JavaVirtualMachine.CurrentActivityField)
            ?? throw new EngineException("There is no current Android activity.");
    }

    /// <summary>Has the tracker create its textures on the render thread, camera texture first.</summary>
    public virtual void CreateTextures()
    {
        var callback = Bind(ref m_getCreateCameraTexture, "GetCreateCameraTextureForOrvikFunc")();
        RenderThreadEvents.Issue(callback, TextureEventId);
    }

    /// <summary>"initialize", then "setIsFacing" with the plugin's facing flag.</summary>
    public void Initialize(bool isFacing)
    {
        Plugin.Call("initialize");
        Plugin.Call("setIsFacing", isFacing);
    }

    public void Start() => Plugin.Call("start");

    public void Stop() => Plugin.Call("stop");

    public bool GetIsFacing() => Plugin.Call<bool>("getIsFacing");

    public void SetIsFacing(bool isFacing) => Plugin.Call("setIsFacing", isFacing);

    /// <summary>Switches to the other device camera: "getIsFacing", then "setIsFacing" with the opposite.</summary>
    public void ChangeCamera() => SetIsFacing(!GetIsFacing());

    public void SetFilterEnabled(bool enabled) => Bind(ref m_setFilterEnabled, "SetFilterEnabled")(enabled ? 1 : 0);

    public void SetFilterFactor(float factor) => Bind(ref m_setFilterFactor, "SetFilterFactor")(factor);

    /// <summary>The result record buffer, one per tracker, reused by every poll.</summary>
    internal KXVestraNativeBuffer ResultBuffer => m_resultBuffer;

    /// <summary>The buffer the next poll sends: write the current record into it, then call <see cref="PollResult"/>.</summary>
    protected Span<byte> NextRecord()
    {
        ObjectDisposedException.ThrowIf(m_disposed, this);
        return m_resultBuffer.Span;
    }

    /// <summary>One poll: the result entry fills the buffer written by <see cref="NextRecord"/>; read the new record from what comes back.</summary>
    protected ReadOnlySpan<byte> PollResult()
    {
        // Bound on the first poll; the entry's name is only built then.
        var entry = m_getResult ?? Bind(ref m_getResult, "GetVestra" + Kind + "Result");
        entry(m_resultBuffer.Pointer);
        return m_resultBuffer.Span;
    }

    /// <summary>The entry <paramref name="suffix"/> of this kind, bound on first use and kept.</summary>
    protected T Bind<T>(ref T? cache, string suffix) where T : Delegate
    {
        ObjectDisposedException.ThrowIf(m_disposed, this);
        return cache ??= KXVestraOrvikNative.Bind<T>(EntryName(suffix));
    }

    /// <summary>Releases the plugin object and frees the result buffer; the tracker cannot be used again.</summary>
    public void Dispose()
    {
        if (m_disposed) return;
        m_disposed = true;
        m_plugin?.Dispose();
        m_plugin = null;
        m_resultBuffer.Dispose();
        GC.SuppressFinalize(this);
    }
}
