using Vestra.Engine.Diagnostics;
using Vestra.Engine.Timing;

namespace karvane.vestra;

/// <summary>
/// The try-on's link to the native tracker of one product kind: the state flags the controller,
/// the category component and the plugin share, and the operations the controller calls. Flag
/// setters log only when the value changes, so the log shows transitions, not frames. A device
/// plugin hands its operations to its <see cref="Lifecycle"/>; a stand-in overrides them.
/// </summary>
public abstract class KXVestraPluginAbstract
{
    private bool m_initialized;
    private bool m_started;
    private bool m_detected;
    private bool m_stable;
    private bool m_isFacing;
    private bool m_requestedStart;

    protected KXVestraPluginAbstract() { }

    /// <summary>The tracker is ready.</summary>
    internal bool Initialized
    {
        get => m_initialized;
        set
        {
            if (m_initialized == value) return;
            m_initialized = value;
            Log.Info("Initialized : " + value);
        }
    }

    /// <summary>Camera processing is running, as the tracker last reported.</summary>
    internal bool Started
    {
        get => m_started;
        set
        {
            if (m_started == value) return;
            m_started = value;
            Log.Info(value ? "Started" : "Stopped");
        }
    }

    /// <summary>Reads true only once the result holds the body part and detection has settled.</summary>
    internal bool Detected
    {
        get => m_detected && m_stable;
        set
        {
            if (m_detected == value) return;
            m_detected = value;
            Log.Info(value ? "Detected" : "Non-detected");
        }
    }

    internal bool Stable
    {
        get => m_stable;
        set
        {
            if (m_stable == value) return;
            m_stable = value;
            Log.Info(value ? "Stable" : "Unstable");
        }
    }

    /// <summary>The front (user-facing) camera is in use.</summary>
    internal bool IsFacing
    {
        get => m_isFacing;
        set => m_isFacing = value;
    }

    /// <summary>Unscaled seconds since start at the last write of <see cref="RequestedStart"/>.</summary>
    protected float RequestedStartTime { get; private set; }

    /// <summary>
    /// A pending start request: the tracker is asked to start and polled until it reports a stop. Every
    /// write stamps the time. Written by the plugin and its tracking protocol (<c>KXVestraAndroidPlugin</c>).
    /// </summary>
    protected internal bool RequestedStart
    {
        get => m_requestedStart;
        set
        {
            RequestedStartTime = Time.UnscaledTimeSinceStart;
            m_requestedStart = value;
        }
    }

    /// <summary>
    /// The object that runs this plugin's operations; a device plugin sets it when constructed. A
    /// plugin without one (a stand-in) overrides the operations instead.
    /// </summary>
    private protected IKXVestraPluginLifecycle? Lifecycle { get; set; }

    /// <summary>Asks the tracker to start camera processing; ends once <see cref="Started"/> is true.</summary>
    internal virtual IEnumerator StartProcess() => RequireLifecycle().StartProcess();

    /// <summary>Asks the tracker to stop; ends once <see cref="Started"/> is false.</summary>
    internal virtual IEnumerator StopProcess() => RequireLifecycle().StopProcess();

    /// <summary>Prepares the tracker (permission, Java objects, native side) and sets <see cref="Initialized"/>.</summary>
    internal virtual IEnumerator Init() => RequireLifecycle().Init();

    /// <summary>Called once when the category component goes away.</summary>
    internal virtual void Destroy() => RequireLifecycle().Destroy();

    /// <summary>Called in every immediate-mode GUI pass.</summary>
    internal virtual void DrawGui() => RequireLifecycle().DrawGui();

    /// <summary>Switches between the device cameras.</summary>
    internal virtual IEnumerator ChangeCamera() => RequireLifecycle().ChangeCamera();

    /// <summary>Turns the tracker's pose filter on or off; only while <see cref="Initialized"/>.</summary>
    internal virtual void SetFilterEnabled(bool enabled) => RequireLifecycle().SetFilterEnabled(enabled);

    /// <summary>Filter strength, 0 to 1; only while <see cref="Initialized"/>.</summary>
    internal virtual void SetFilterFactor(float factor) => RequireLifecycle().SetFilterFactor(factor);

    private IKXVestraPluginLifecycle RequireLifecycle() =>
        Lifecycle ?? throw new NotSupportedException(GetType().Name + " neither has a lifecycle nor overrides this operation.");
}
