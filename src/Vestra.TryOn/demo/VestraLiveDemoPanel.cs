using Vestra.Engine.Diagnostics;
using Vestra.Engine.Scene;
using karvane.vestra;

/// <summary>
/// The buttons of the live panels (earrings, eyewear, any kind): start and stop processing, magnify,
/// switch camera, filter, open and close, unload, back to the main scene. Each panel adds its own
/// change-product button.
/// </summary>
public abstract class VestraLiveDemoPanel<TController> : VestraDemoPanel<TController> where TController : KXVestra
{
    /// <summary>Whether pausing the application stops processing and resuming starts it again.</summary>
    protected virtual bool StopsWhilePaused => false;

    /// <summary>Selects the product at the current index (nothing at −1), then starts processing.</summary>
    public void OnClickedStartButton()
    {
        if (!Controller.IsAlive()) return;
        SelectProduct(CurrentIndex);
        RunStartProcess();
    }

    public void OnClickedPlayButton() => OnClickedStartButton();

    public void OnClickedStopButton() => RunStopProcess();

    public void OnClickedMag() => WithController(c => c.Magnitude += 0.1f);

    public void OnClickedShrink() => WithController(c => c.Magnitude -= 0.1f);

    public void OnClickedChangeCamera() => WithController(c => c.ChangeCamera());

    public void OnClickedFilterEnabled() => WithController(c => c.FilterEnabled = !c.FilterEnabled);

    public void OnClickFilterFactorPlus() => WithController(c => c.FilterFactor += 0.1f);

    public void OnClickFilterFactorMinus() => WithController(c => c.FilterFactor -= 0.1f);

    public void OnClickedOpen() => Open();

    public void OnClickedClose() => CloseController(stopFirst: true);

    public void OnClickUnloadUnusedAssets() => StartRoutine(UnloadUnusedAssets());

    public void OnClickUnloadScene() => LoadMainScene();

    /// <summary>Selects the next product, wrapping to the first.</summary>
    protected void ChangeProduct()
    {
        if (Controller.IsAlive()) SelectProduct(CurrentIndex + 1);
    }

    /// <summary>Faces the user, then starts processing.</summary>
    protected override void OnInitialized()
    {
        var controller = Controller;
        if (!controller.IsAlive()) return;
        if (!controller!.IsFacing) controller.ChangeCamera();
        Log.Error("StartProcess()");
        RunStartProcess();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!StopsWhilePaused) return;
        if (paused) RunStopProcess();
        else RunStartProcess();
    }
}
