using Vestra.Engine.Rendering;

namespace karvane.vestra;

/// <summary>The watch try-on's hand tracking plugin: live results and still images.</summary>
public sealed class KXVestraWatchAndroid : KXVestraWatchAbstract
{
    public const string JavaClassName = KXVestraWatchOrvikTracker.ClassName;
    public const string ControllerName = "VestraWatchController";

    private readonly KXVestraAndroidPlugin<KXVestraWatchOrvikTracker> m_android;

    public KXVestraWatchAndroid() => Lifecycle = m_android = new(this, ControllerName);

    internal KXVestraWatchOrvikTracker Tracker => m_android.Tracker;

    internal override KXVestraWatchResult GetResult()
    {
        var result = KXVestraWatchResult.CreateResult();
        if (!m_android.ShouldPoll) return result;
        result = Tracker.GetResult(result);
        if (m_android.TakeStarted(result.started)) AdjustResult(ref result);
        return result;
    }

    /// <summary>Runs the tracker once on a picture; <paramref name="resultTexture"/> receives the processed picture.</summary>
    internal override KXVestraWatchResult GetResult(Texture2D inputTexture, Texture2D resultTexture)
    {
        var result = Tracker.GetResultForStillImage(inputTexture, resultTexture, KXVestraWatchResult.CreateResult());
        AdjustResult(ref result);
        return result;
    }

    /// <summary>The tracker's axes to the module's.</summary>
    public void AdjustResult(ref KXVestraWatchResult result) =>
        KXVestraTrackerAdjust.AdjustHand(result.rotationEuler, result.rotationQuaternion, result.translation, 0);
}
