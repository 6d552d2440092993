namespace Vestra.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the screen after every camera.</summary>
    ScreenSpaceOverlay,
    /// <summary>Drawn by its camera, on that camera's target, as a plane facing it at <see cref="Canvas.PlaneDistance"/>.</summary>
    ScreenSpaceCamera,
}
