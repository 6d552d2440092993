using Vestra.Engine.Rendering;
using Vestra.Engine.Scene;

namespace Vestra.Engine.UI;

/// <summary>
/// The root of UI elements: every <see cref="UIElement"/> below it is laid out in the canvas's area (the
/// screen, or the target of its camera) and drawn in hierarchy order. A camera canvas is drawn by its
/// camera when the canvas object's layer is in the camera's culling mask, over what the camera drew; it
/// is not depth-tested against the scene (it sits at the plane distance, in front of the content it covers).
/// </summary>
public sealed class Canvas : Behaviour
{
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>The camera of a <see cref="CanvasRenderMode.ScreenSpaceCamera"/> canvas.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Distance of the canvas plane along the camera's forward.</summary>
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>Order among canvases of the same kind: lower draws first.</summary>
    public int SortingOrder { get; set; }
}
