using karvane.vestra.watch;

/// <summary>The any-kind panel for watches: it takes the scene's watch controller, or opens one, and moves the watch along the wrist.</summary>
public class VestraWatchDemo : VestraDemoEvents
{
    protected override string ControllerObjectName => "VestraWatch";

    protected override bool TakesSceneController => true;

    public void OnClickedWristOffsetPlus() => WithController(c => { if (c is KXVestraWatch watch) watch.WristOffset += 0.1f; });

    public void OnClickedWristOffsetMinus() => WithController(c => { if (c is KXVestraWatch watch) watch.WristOffset -= 0.1f; });
}
