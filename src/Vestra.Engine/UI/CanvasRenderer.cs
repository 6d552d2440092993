using Vestra.Engine.Rendering;
using Vestra.Engine.Scene;

namespace Vestra.Engine.UI;

/// <summary>Draws canvases: overlay canvases on the screen after every camera, camera canvases inside their camera's pass.</summary>
internal static class CanvasRenderer
{
    // The canvases of one pass, in drawing order; kept per thread (engines in parallel tests render on their own).
    [ThreadStatic] private static List<Canvas>? _pass;

    public static void DrawOverlays(GraphicsDevice device)
    {
        var all = ActiveScene.Components<Canvas>();
        if (all.Length == 0) return;
        var canvases = Pass();
        try
        {
            foreach (var c in all)
                if (c.Enabled && c.RenderMode == CanvasRenderMode.ScreenSpaceOverlay) Insert(canvases, c);
            if (canvases.Count == 0) return;
            var (w, h) = device.ScreenSize;
            if (w <= 0 || h <= 0) return;
            Draw(device, canvases, w, h);
        }
        finally
        {
            canvases.Clear();
        }
    }

    public static void DrawForCamera(GraphicsDevice device, Camera camera, int width, int height)
    {
        var all = ActiveScene.Components<Canvas>();
        if (all.Length == 0) return;
        var canvases = Pass();
        try
        {
            foreach (var c in all)
                if (c.Enabled && c.RenderMode == CanvasRenderMode.ScreenSpaceCamera && ReferenceEquals(c.WorldCamera, camera)
                    && (camera.CullingMask & (1 << c.SceneObject.Layer)) != 0)
                    Insert(canvases, c);
            if (canvases.Count == 0) return;
            Draw(device, canvases, width, height);
        }
        finally
        {
            canvases.Clear();
        }
    }

    /// <summary>The pass list, or a list of its own for a pass drawn from inside another (a canvas drawing a camera).</summary>
    private static List<Canvas> Pass()
    {
        var kept = _pass ??= new List<Canvas>();
        return kept.Count == 0 ? kept : new List<Canvas>();
    }

    /// <summary>By sorting order; canvases of the same order keep their scene order.</summary>
    private static void Insert(List<Canvas> canvases, Canvas canvas)
    {
        int at = canvases.Count;
        while (at > 0 && canvases[at - 1].SortingOrder > canvas.SortingOrder) at--;
        canvases.Insert(at, canvas);
    }

    private static void Draw(GraphicsDevice device, List<Canvas> canvases, int width, int height)
    {
        device.Begin2D(width, height);
        try
        {
            foreach (var canvas in canvases) DrawCanvas(device, canvas, width, height);
        }
        finally
        {
            device.End2D();
        }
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
