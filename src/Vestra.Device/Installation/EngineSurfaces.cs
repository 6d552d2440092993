/*
 * Hands out render textures by native id and keeps them in one dictionary until they are deleted
 * or the object is disposed. Each frame is counted and remembered first, then passed to the
 * painter for whichever of its target textures are found. Reading pixels back takes another path:
 * it asks the graphics device for the id, so it also reaches textures that were not created here.
 */
using Vestra.Device.Stills;
using Vestra.Device.Tracking;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Targets;
using Vestra.Engine.Rendering.Textures;

namespace Vestra.Device.Installation;

/// <summary>
/// The trackers' textures as textures of the engine's rendering context: render textures the camera
/// painter draws into (headless they only carry names and sizes), and still input read back from the
/// engine's own textures.
/// </summary>
public sealed class EngineSurfaces : ITrackerSurfaces, ITexturePixels, IDisposable
{
    private readonly Dictionary<uint, RenderTexture> _textures = new();

    /// <summary>Draws frames on the GPU; null keeps the books only.</summary>
    public IFramePainter? Painter { get; set; }

    public int FramesDrawn { get; private set; }
    public CameraFrame? LastFrame { get; private set; }

    public RenderTexture? Find(uint id) => _textures.GetValueOrDefault(id);

    public uint CreateTexture(int width, int height)
    {
        var rt = new RenderTexture(width, height, 24, RenderTextureFormat.ARGB32) { Name = "Device camera texture" };
        rt.Create();
        _textures[rt.NativeId] = rt;
        return rt.NativeId;
    }

    /// <summary>
    /// Only textures made by CreateTexture are destroyed; an unknown or already deleted id does
    /// nothing.
    /// </summary>
    public void DeleteTexture(uint id)
    {
        if (_textures.Remove(id, out var rt)) Engine.Scene.EngineObject.DestroyImmediate(rt);
    }

    public void DrawFrame(SimulatedTracker tracker, CameraFrame frame, uint cameraTexture, uint maskTexture)
    {
        // Counted before the painter check, so both properties advance without a GPU too.
        FramesDrawn++;
        LastFrame = frame;
        if (Painter == null) return;
        if (Find(cameraTexture) is { } camera) Painter.DrawCamera(frame, camera);
        // A mask id of 0 means there is no mask to draw; an id that is not in the dictionary is
        // skipped as well.
        if (maskTexture != 0 && Find(maskTexture) is { } mask) Painter.DrawMask(tracker.Kind, frame, mask);
    }

    public bool TryRead(uint nativeId, out int width, out int height, out byte[] rgba)
    {
        // These values stand when the method returns false: an unknown id, or a Texture2D that is
        // not readable.
        width = height = 0;
        rgba = [];
        var texture = GraphicsDevice.Current.FindTexture(nativeId);
        switch (texture)
        {
            case Texture2D { IsReadable: true } t2:
                width = t2.Width;
                height = t2.Height;
                rgba = ToRgba(t2);
                return true;
            case RenderTexture rt:
                // ReadPixels copies from the active render target, so the target is switched for
                // the copy and put back in the finally block, even when reading throws.
                var previous = RenderTexture.Active;
                var copy = new Texture2D(rt.Width, rt.Height);
                try
                {
                    RenderTexture.Active = rt;
                    copy.ReadPixels(new RectInt(0, 0, rt.Width, rt.Height), 0, 0);
                    width = rt.Width;
                    height = rt.Height;
                    rgba = ToRgba(copy);
                    return true;
                }
                finally
                {
                    RenderTexture.Active = previous;
                    Engine.Scene.EngineObject.DestroyImmediate(copy);
                }
            default:
                return false;
        }
    }

    private static byte[] ToRgba(Texture2D t)
    {
        var pixels = t.GetPixels32();
        var bytes = new byte[pixels.Length * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            // Four bytes per pixel in R, G, B, A order: pixel 2 fills bytes 8 to 11.
            bytes[4 * i] = pixels[i].R;
            bytes[4 * i + 1] = pixels[i].G;
            bytes[4 * i + 2] = pixels[i].B;
            bytes[4 * i + 3] = pixels[i].A;
        }
        return bytes;
    }

    public void Dispose()
    {
        foreach (var rt in _textures.Values) Engine.Scene.EngineObject.DestroyImmediate(rt);
        _textures.Clear();
        (Painter as IDisposable)?.Dispose();
        // With the painter cleared, a later DrawFrame only updates the count and last frame.
        Painter = null;
    }
}
