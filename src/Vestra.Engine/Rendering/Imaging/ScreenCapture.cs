using Vestra.Engine.Diagnostics;
using Vestra.Engine.Rendering.Targets;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Runtime;

namespace Vestra.Engine.Rendering.Imaging;

/// <summary>Pictures of the whole window. Headless hosts give zeroed pixels of the screen's size.</summary>
public static class ScreenCapture
{
    private sealed class Pending
    {
        public readonly List<(string Path, Action<bool>? Done)> Requests = new();
        public bool Hooked;
    }

    /// <summary>Reads what has been drawn to the screen so far this frame (call it from an end-of-frame routine for the full picture).</summary>
    public static Texture2D CaptureScreenshotAsTexture()
    {
        var device = GraphicsDevice.Current;
        var (w, h) = device.ScreenSize;
        if (w <= 0 || h <= 0) throw new EngineException("There is no screen to capture.");
        var previous = RenderTexture.Active;
        RenderTexture.Active = null;
        try
        {
            var texture = new Texture2D(w, h) { Name = "Screenshot" };
            texture.ReadPixels(new RectInt(0, 0, w, h), 0, 0);
            texture.Apply();
            return texture;
        }
        finally
        {
            RenderTexture.Active = previous;
        }
    }

    /// <summary>Writes a PNG of the window to <paramref name="path"/> once the current frame is complete (GUI included).</summary>
    public static void CaptureScreenshot(string path, Action<bool>? done = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var context = EngineContext.Current ?? throw new EngineException("No engine is running on this thread.");
        var pending = context.Services.GetOrCreate(() => new Pending());
        pending.Requests.Add((Path.GetFullPath(path), done));
        if (pending.Hooked) return;
        pending.Hooked = true;
        context.FrameEnded += () =>
        {
            if (pending.Requests.Count == 0) return;
            var requests = pending.Requests.ToArray();
            pending.Requests.Clear();
            Texture2D? shot = null;
            try
            {
                shot = CaptureScreenshotAsTexture();
                var png = shot.EncodeToPNG();
                foreach (var (file, callback) in requests)
                {
                    bool ok = false;
                    try
                    {
                        var dir = Path.GetDirectoryName(file);
                        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                        File.WriteAllBytes(file, png);
                        // The caller, told through its callback, says what it wrote: one line per file.
                        ok = true;
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        Log.Error($"Screenshot could not be written to {file}: {e.Message}");
                    }
                    callback?.Invoke(ok);
                }
            }
            finally
            {
                Scene.EngineObject.DestroyImmediate(shot);
            }
        };
    }
}
