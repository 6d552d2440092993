using Vestra.Engine.Rendering;
using Vestra.Engine.Scene;

namespace Vestra.Engine.UI;

/// <summary>Draws canvases: overlay canvases on the screen after every camera, camera canvases inside their camera's pass.</summary>
internal static class CanvasRenderer
{
    public static void DrawOverlays(GraphicsDevice device)
    {
        var all = ActiveScene.Components<Canvas>();
        if (all.Length == 0) return;
        var canvases = all
            .Where(c => c.Enabled && c.RenderMode == CanvasRenderMode.ScreenSpaceOverlay)
            .OrderBy(c => c.SortingOrder)
            .ToArray();
        if (canvases.Length == 0) return;
        var (w, h) = device.ScreenSize;
        if (w <= 0 || h <= 0) return;
        device.Begin2D(w, h);
        try
        {
            foreach (var canvas in canvases) DrawCanvas(device, canvas, w, h);
        }
        finally
        {
            device.End2D();
        }
    }

    /// <summary>Draws the canvases shown through that camera; true when there was any.</summary>
    public static bool DrawForCamera(GraphicsDevice device, Camera camera, int width, int height)
    {
        var all = ActiveScene.Components<Canvas>();
        if (all.Length == 0) return false;
        var canvases = all
            .Where(c => c.Enabled && c.RenderMode == CanvasRenderMode.ScreenSpaceCamera && ReferenceEquals(c.WorldCamera, camera)
                && (camera.CullingMask & (1 << c.SceneObject.Layer)) != 0)
            .OrderBy(c => c.SortingOrder)
            .ToArray();
        if (canvases.Length == 0) return false;
        device.Begin2D(width, height);
        try
        {
            foreach (var canvas in canvases) DrawCanvas(device, canvas, width, height);
        }
        finally
        {
            device.End2D();
        }
        return true;
    }

    private static void DrawCanvas(GraphicsDevice device, Canvas canvas, int width, int height)
    {
        foreach (var element in canvas.GetComponentsInChildren<UIElement>())
        {
            if (!element.Enabled) continue;
            element.Draw(device, element.GetRect(width, height));
        }
    }
}
