namespace karvane.vestra;

/// <summary>The eyewear try-on's face tracking plugin, on the face tracker it shares with the earrings.</summary>
public sealed class KXVestraEyewearAndroid : KXVestraEyewearAbstract
{
    private readonly KXVestraAndroidPlugin<KXVestraFaceOrvikTracker, KXVestraEyewearResult> m_android;

    public KXVestraEyewearAndroid() => Lifecycle = m_android = new(this, AdjustResult, controllerName: null);

    internal KXVestraFaceOrvikTracker Tracker => m_android.Tracker;

    internal override KXVestraEyewearResult GetResult() => m_android.GetResult();

    /// <summary>The tracker's axes to the module's: y of viewport points from the bottom, y of positions up, rotations mirrored in y.</summary>
    public void AdjustResult(ref KXVestraEyewearResult result)
    {
        // As the earring plugin, except that the earring translations stay as they are.
        KXVestraTrackerAdjust.Adjust(result.leftEarring, result.rightEarring, result.rotationEuler, result.rotationQuaternion, result.translation);
    }
}
