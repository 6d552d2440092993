using Vestra.Engine.Rendering;

namespace Vestra.Engine.UI;

/// <summary>Draws canvases: overlay canvases on the screen after every camera, camera canvases inside their camera's pass.</summary>
internal static class CanvasRenderer
{
    public static void DrawOverlays(GraphicsDevice device) { _ = device; }

    public static void DrawForCamera(GraphicsDevice device, Camera camera, int width, int height) { _ = (device, camera, width, height); }
}
