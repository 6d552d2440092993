using Vestra.Engine.Rendering.Textures;

namespace karvane.vestra;

/// <summary>The watch try-on's hand tracking plugin: live results and still images.</summary>
public sealed class KXVestraWatchAndroid : KXVestraWatchAbstract
{
    private readonly KXVestraAndroidPlugin<KXVestraWatchOrvikTracker, KXVestraWatchResult> m_android;

    public KXVestraWatchAndroid() => Lifecycle = m_android = new(this, AdjustResult, controllerName: "VestraWatchController");

    internal KXVestraWatchOrvikTracker Tracker => m_android.Tracker;

    internal override KXVestraWatchResult GetResult() => m_android.GetResult();

    /// <summary>Runs the tracker once on a picture; <paramref name="resultTexture"/> receives the processed picture.</summary>
    internal override KXVestraWatchResult GetResult(Texture2D inputTexture, Texture2D resultTexture) =>
        m_android.Adjusted(Tracker.GetResultForStillImage(inputTexture, resultTexture, KXVestraWatchResult.CreateResult()));

    /// <summary>The tracker's axes to the module's.</summary>
    public void AdjustResult(ref KXVestraWatchResult result) =>
        KXVestraTrackerAdjust.AdjustHand(result.rotationEuler, result.rotationQuaternion, result.translation, 0);
}
