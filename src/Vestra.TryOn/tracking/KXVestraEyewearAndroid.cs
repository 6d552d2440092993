namespace karvane.vestra;

/// <summary>The eyewear try-on's face tracking plugin, on the face tracker it shares with the earrings.</summary>
public sealed class KXVestraEyewearAndroid : KXVestraEyewearAbstract
{
    public const string JavaClassName = KXVestraEarringOrvikTracker.ClassName;
    private readonly KXVestraAndroidPlugin<KXVestraEarringOrvikTracker> m_android;

    public KXVestraEyewearAndroid() => Lifecycle = m_android = new(this, controllerName: null);

    internal KXVestraEarringOrvikTracker Tracker => m_android.Tracker;

    internal override KXVestraEyewearResult GetResult()
    {
        var result = KXVestraEyewearResult.CreateResult();
        if (!m_android.ShouldPoll) return result;
        result = Tracker.GetEyewearResult(result);
        if (m_android.TakeStarted(result.started)) AdjustResult(ref result);
        return result;
    }

    /// <summary>The tracker's axes to the module's: y of viewport points from the bottom, y of positions up, rotations mirrored in y.</summary>
    public void AdjustResult(ref KXVestraEyewearResult result)
    {
        // As the earring plugin, except that the earring translations stay as they are.
        KXVestraTrackerAdjust.Adjust(result.leftEarring, result.rightEarring, result.rotationEuler, result.rotationQuaternion, result.translation);
    }
}
