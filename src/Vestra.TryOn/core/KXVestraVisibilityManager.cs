using Vestra.Engine.Diagnostics;
using Vestra.Engine.Routines;
using Vestra.Engine.Scene;

namespace karvane.vestra;

/// <summary>
/// Show and hide timing with callbacks: showing completes <see cref="ShowDelaysTime"/> seconds
/// after <see cref="StartShowing"/>, hiding one frame end after <see cref="StartHiding"/>.
/// </summary>
public sealed class KXVestraVisibilityManager : IDisposable
{
    public const float ShowDelaysTime = 0.5f;

    private Behaviour? m_ownerComponent;
    private Routine? m_showDelaysCoroutine;
    private Routine? m_hideDelaysCoroutine;
    private Action? m_showAction;
    private Action? m_hideAction;

    /// <summary>Run when showing completes; may be none.</summary>
    public Action? Show
    {
        get => m_showAction;
        set => m_showAction = value;
    }

    /// <summary>Run when hiding completes; may be none.</summary>
    public Action? Hide
    {
        get => m_hideAction;
        set => m_hideAction = value;
    }

    public void Init(Behaviour ownerComponent) => m_ownerComponent = ownerComponent ?? throw new ArgumentNullException(nameof(ownerComponent));

    public void StartShowing()
    {
        if (m_showDelaysCoroutine != null) return;
        m_showDelaysCoroutine = RequireOwner().StartRoutine(ShowDelays());
    }

    public void StopShowing()
    {
        if (m_showDelaysCoroutine == null) return;
        m_ownerComponent?.StopRoutine(m_showDelaysCoroutine);
        m_showDelaysCoroutine = null;
    }

    public void StartHiding()
    {
        if (m_hideDelaysCoroutine != null) return;
        m_hideDelaysCoroutine = RequireOwner().StartRoutine(HideDelays());
    }

    public void StopHiding()
    {
        if (m_hideDelaysCoroutine == null) return;
        m_ownerComponent?.StopRoutine(m_hideDelaysCoroutine);
        m_hideDelaysCoroutine = null;
    }

    public void Dispose()
    {
        StopShowing();
        StopHiding();
    }

    private IEnumerator ShowDelays()
    {
        yield return new WaitForSeconds(ShowDelaysTime);
        m_showDelaysCoroutine = null;
        m_showAction?.Invoke();
    }

    private IEnumerator HideDelays()
    {
        yield return WaitForEndOfFrame.Instance;
        m_hideDelaysCoroutine = null;
        m_hideAction?.Invoke();
    }

    private Behaviour RequireOwner() => m_ownerComponent ?? throw new EngineException("The visibility manager is not initialized.");
}
