using Vestra.Engine.Rendering;

namespace karvane.vestra;

/// <summary>The ring try-on's hand tracking plugin: live results, the finger choice and still images.</summary>
public sealed class KXVestraRingAndroid : KXVestraRingAbstract
{
    public const string JavaClassName = KXVestraRingOrvikTracker.ClassName;
    public const string ControllerName = "VestraRingController";

    private readonly KXVestraAndroidPlugin<KXVestraRingOrvikTracker> m_android;

    public KXVestraRingAndroid() => Lifecycle = m_android = new(this, ControllerName);

    internal KXVestraRingOrvikTracker Tracker => m_android.Tracker;

    internal override KXVestraRingResult GetResult()
    {
        var result = KXVestraRingResult.CreateResult();
        if (!m_android.ShouldPoll) return result;
        result = Tracker.GetResult(result);
        if (m_android.TakeStarted(result.started)) AdjustResult(ref result);
        return result;
    }

    /// <summary>Runs the tracker once on a picture; <paramref name="resultTexture"/> receives the processed picture.</summary>
    internal override KXVestraRingResult GetResult(Texture2D inputTexture, Texture2D resultTexture)
    {
        var result = Tracker.GetResultForStillImage(inputTexture, resultTexture, KXVestraRingResult.CreateResult());
        AdjustResult(ref result);
        return result;
    }

    /// <summary>Selects the finger (0 thumb to 4 little finger); another index is refused.</summary>
    internal override void SetFingerParam(int fingerIndex, bool enabled) => Tracker.SetFingerParam(fingerIndex, enabled);

    /// <summary>The tracker's axes to the module's, finger by finger.</summary>
    public void AdjustResult(ref KXVestraRingResult result)
    {
        for (int f = 0; f < KXVestraRingResultNative.FingerCount; f++)
            KXVestraTrackerAdjust.AdjustHand(result.rotationEuler, result.rotationQuaternion, result.translation, f);
    }
}
