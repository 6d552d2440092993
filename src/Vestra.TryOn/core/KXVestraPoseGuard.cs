using Vestra.Engine.Diagnostics;

namespace karvane.vestra;

/// <summary>
/// The controllers' door for tracking results, whatever plugin delivers them (live polls and still
/// results alike): a pose that is not finite, or a rotation of no length, is held back (the record
/// carries no update, so the product stays where the last usable pose put it) and never reaches a
/// transform or a physics body. One error line when such poses start, none while they go on.
/// </summary>
internal sealed class KXVestraPoseGuard
{
    private bool m_holding;

    public TResult Admit<TResult>(TResult result) where TResult : struct, IKXVestraTrackingResult<TResult>
    {
        if (result.PoseUsable)
        {
            m_holding = false;
            return result;
        }
        if (!m_holding)
            Log.Error("The tracker reported a pose that is not finite or a rotation of no length; the last usable pose is held.");
        m_holding = true;
        result.MarkNotUpdated();
        return result;
    }
}
