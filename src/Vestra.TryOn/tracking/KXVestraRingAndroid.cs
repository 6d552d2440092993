using Vestra.Engine.Rendering.Textures;

namespace karvane.vestra;

/// <summary>The ring try-on's hand tracking plugin: live results, the finger choice and still images.</summary>
public sealed class KXVestraRingAndroid : KXVestraRingAbstract
{
    private readonly KXVestraAndroidPlugin<KXVestraRingOrvikTracker, KXVestraRingResult> m_android;

    public KXVestraRingAndroid() => Lifecycle = m_android = new(this, AdjustResult, controllerName: "VestraRingController");

    internal KXVestraRingOrvikTracker Tracker => m_android.Tracker;

    internal override KXVestraRingResult GetResult() => m_android.GetResult();

    /// <summary>Runs the tracker once on a picture; <paramref name="resultTexture"/> receives the processed picture.</summary>
    internal override KXVestraRingResult GetResult(Texture2D inputTexture, Texture2D resultTexture) =>
        m_android.Adjusted(Tracker.GetResultForStillImage(inputTexture, resultTexture, KXVestraRingResult.CreateResult()));

    /// <summary>Selects the finger (0 thumb to 4 little finger); another index is refused.</summary>
    internal override void SetFingerParam(int fingerIndex, bool enabled) => Tracker.SetFingerParam(fingerIndex, enabled);

    /// <summary>The tracker's axes to the module's, finger by finger.</summary>
    public void AdjustResult(ref KXVestraRingResult result)
    {
        for (int f = 0; f < KXVestraRingResultNative.FingerCount; f++)
            KXVestraTrackerAdjust.AdjustHand(result.rotationEuler, result.rotationQuaternion, result.translation, f);
    }
}
