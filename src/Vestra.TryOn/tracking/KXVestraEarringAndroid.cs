namespace karvane.vestra;

/// <summary>The earring try-on's face tracking plugin on the face tracker.</summary>
public sealed class KXVestraEarringAndroid : KXVestraEarringAbstract
{
    private readonly KXVestraAndroidPlugin<KXVestraFaceOrvikTracker, KXVestraEarringResult> m_android;

    public KXVestraEarringAndroid() => Lifecycle = m_android = new(this, AdjustResult, controllerName: null);

    internal KXVestraFaceOrvikTracker Tracker => m_android.Tracker;

    internal override KXVestraEarringResult GetResult() => m_android.GetResult();

    /// <summary>The tracker's axes to the module's: y of viewport points from the bottom, y of positions up, rotations mirrored in y.</summary>
    public void AdjustResult(ref KXVestraEarringResult result)
    {
        KXVestraTrackerAdjust.Adjust(result.leftEarring, result.rightEarring, result.rotationEuler, result.rotationQuaternion, result.translation);
        result.leftEarringTranslation[1] = -result.leftEarringTranslation[1];
        result.rightEarringTranslation[1] = -result.rightEarringTranslation[1];
    }
}
