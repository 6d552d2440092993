using Vestra.Engine.Diagnostics;
using Vestra.Engine.Platform;
using Vestra.Engine.Scene;

namespace karvane.vestra;

/// <summary>
/// The part of a tracking plugin that is the same for every kind, one instance per plugin: its
/// tracker (which speaks the Java and native protocol), the plugin's failure policy around it, the
/// camera permission with its dialog, and the start request that decides whether a poll reaches the
/// tracker, and the live poll around the plugin's adjustment. The plugin keeps only its result
/// adjustment (and the finger and still image for the hand kinds).
/// </summary>
internal sealed class KXVestraAndroidPlugin<TTracker, TResult> : IKXVestraPluginLifecycle
    where TTracker : KXVestraOrvikTracker, IKXVestraResultSource<TResult>, new()
    where TResult : struct, IKXVestraTrackingResult<TResult>
{
    /// <summary>
    /// Live polls fill these records in turn, so a poll allocates nothing: a record handed out keeps its
    /// values until this many polls later. The component reads it within its frame and keeps only its
    /// scalars; the preview synchronisers keep copies of their own.
    /// </summary>
    internal const int PolledRecords = 4;

    private readonly KXVestraPluginAbstract m_plugin;
    private readonly KXVestraResultAdjust<TResult> m_adjust;
    private readonly TResult[] m_polled = new TResult[PolledRecords];
    private int m_nextPolled;

    /// <summary>
    /// Construction from the platform check on: switches off a scene object named
    /// <paramref name="controllerName"/>, then obtains the Java plugin object (a failure of "getInstance"
    /// is logged and leaves the plugin without one) and has the tracker create its textures. An engine
    /// exception from these steps is logged and raised again.
    /// </summary>
    public KXVestraAndroidPlugin(KXVestraPluginAbstract plugin, KXVestraResultAdjust<TResult> adjust, string? controllerName)
    {
        m_plugin = plugin;
        m_adjust = adjust;
        for (int i = 0; i < m_polled.Length; i++) m_polled[i] = TResult.CreateResult();
        var tracker = Tracker = new TTracker();
        if (Application.Platform != ApplicationPlatform.Android) throw new EngineException("Not android");
        if (controllerName != null)
        {
            var controller = SceneObject.Find(controllerName);
            if (controller != null)
            {
                Log.Info("There is " + controllerName + ".");
                controller.SetActive(false);
            }
        }
        try
        {
            if (tracker.GetInstance(Log.Exception)) tracker.CreateTextures();
        }
        catch (EngineException e)
        {
            Log.Error(e.Message);
            throw;
        }
    }

    /// <summary>The tracker that speaks to the Java plugin object and the native entries; owned.</summary>
    public TTracker Tracker { get; }

    /// <summary>Holder of the permission dialog; exists only while the camera permission is asked for.</summary>
    public SceneObject? Dialog { get; private set; }

    /// <summary>Asks for the camera permission when missing and waits for it, then initialises the tracker.</summary>
    public IEnumerator Init()
    {
        if (!Permissions.IsGranted(Permissions.Camera))
        {
            Permissions.Request(Permissions.Camera);
            Dialog = new SceneObject("PermissionsRationaleDialog");
        }
        while (Dialog != null) yield return null;
        try
        {
            Tracker.Initialize(m_plugin.IsFacing);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            yield break;
        }
        m_plugin.Initialized = true;
    }

    /// <summary>Asks the tracker to start (a failure is logged and ends the routine); ends once the tracker reports it started.</summary>
    public IEnumerator StartProcess()
    {
        if (!Tracker.HasInstance) yield break;
        try
        {
            Tracker.Start();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            yield break;
        }
        m_plugin.RequestedStart = true;
        while (!m_plugin.Started) yield return null;
        Log.Info("StartProcess");
    }

    /// <summary>Asks the tracker to stop; ends once the tracker reports it stopped.</summary>
    public IEnumerator StopProcess()
    {
        if (!Tracker.HasInstance) yield break;
        Tracker.Stop();
        while (m_plugin.Started) yield return null;
        Log.Info("StopProcess");
    }

    /// <summary>Switches the camera; a started tracker is stopped first and started again after.</summary>
    public IEnumerator ChangeCamera()
    {
        if (!m_plugin.Started)
        {
            Tracker.ChangeCamera();
            yield break;
        }
        yield return StopProcess();
        Tracker.ChangeCamera();
        yield return StartProcess();
    }

    /// <summary>
    /// Stops a tracker that was asked to start or still runs, so that unloading a started try-on does
    /// not leave the camera running with nobody polling it (no wait, no notice; a failure is logged),
    /// then releases the tracker's Java references and result buffer.
    /// </summary>
    public void Destroy()
    {
        if (Tracker.HasInstance && (m_plugin.RequestedStart || m_plugin.Started))
        {
            try
            {
                Tracker.Stop();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            m_plugin.RequestedStart = false;
        }
        Tracker.Dispose();
    }

    public void SetFilterEnabled(bool enabled) => Tracker.SetFilterEnabled(enabled);

    public void SetFilterFactor(float factor) => Tracker.SetFilterFactor(factor);

    /// <summary>Shows the permission dialog while the permission is missing; removes the holder once it is granted.</summary>
    public void DrawGui()
    {
        var holder = Dialog;
        if (holder == null) return;
        if (!Permissions.IsGranted(Permissions.Camera))
        {
            if (!holder.GetComponents<PermissionsRationaleDialog>().Any(d => d.windowOpen)) holder.AddComponent<PermissionsRationaleDialog>();
            return;
        }
        EngineObject.Destroy(holder);
        Dialog = null;
    }

    /// <summary>
    /// One live poll. Only while a start is requested and the plugin is initialised does it reach the
    /// tracker; otherwise a zero record, not started, comes back. The tracker's record is adjusted,
    /// except the one that reports a running tracker as stopped, which also ends the start request.
    /// The record is the next of <see cref="PolledRecords"/> reused in turn, zeroed before it is sent.
    /// </summary>
    public TResult GetResult()
    {
        ref var result = ref m_polled[m_nextPolled];
        m_nextPolled = (m_nextPolled + 1) % m_polled.Length;
        result.Reset();
        if (!m_plugin.RequestedStart || !m_plugin.Initialized) return result;
        Tracker.GetResult(result, ref result);
        if (TakeStarted(result.Started)) m_adjust(ref result);
        return result;
    }

    /// <summary>The record after the plugin's adjustment.</summary>
    public TResult Adjusted(TResult result)
    {
        m_adjust(ref result);
        return result;
    }

    /// <summary>
    /// Takes a polled record's started flag: true when the record is to be adjusted (it agrees with
    /// <c>Started</c>, or reports a start); a stop clears the start request.
    /// </summary>
    private bool TakeStarted(bool started)
    {
        if (started == m_plugin.Started) return true;
        m_plugin.Started = started;
        if (started) return true;
        m_plugin.RequestedStart = false;
        return false;
    }
}
