using Vestra.Engine.Assets.Packaged;
using Vestra.Engine.Scene;


/// <summary>The main scene's action: its button opens the sample scene.</summary>
public class MainScene : Behaviour
{
    public const string SampleSceneName = "SampleScene";

    public void OnClickOpenScene() => SceneLoader.Current.LoadScene(SampleSceneName);
}
