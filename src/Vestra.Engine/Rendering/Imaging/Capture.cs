using System.Buffers;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Rendering.Targets;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;

namespace Vestra.Engine.Rendering.Imaging;

/// <summary>Renders cameras into still images.</summary>
public static class Capture
{
    /// <summary>
    /// Draws <paramref name="camera"/> once (active or not) into a new render texture of the given size and reads
    /// it into a new readable RGBA32 texture, which the caller owns. The camera's target and the active render
    /// target are restored; the temporary render texture is destroyed.
    /// </summary>
    public static Texture2D RenderToTexture(Camera camera, int width, int height, int depthBits = 24, int antiAliasing = 1)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (camera.IsDestroyed) throw new EngineException("Cannot capture a destroyed camera.");
        var previousActive = RenderTexture.Active;
        var previousTarget = camera.TargetTexture;
        var rt = new RenderTexture(width, height, depthBits) { AntiAliasing = antiAliasing, Name = "Capture" };
        try
        {
            RenderTexture.Active = rt;
            camera.TargetTexture = rt;
            camera.Render();
            var texture = new Texture2D(width, height, TextureFormat.RGBA32, false) { Name = "Capture" };
            texture.ReadPixels(new RectInt(0, 0, width, height), 0, 0);
            texture.Apply();
            return texture;
        }
        finally
        {
            camera.TargetTexture = previousTarget;
            RenderTexture.Active = previousActive;
            EngineObject.DestroyImmediate(rt);
        }
    }

    /// <summary>
    /// The whole of <paramref name="target"/> as JPEG bytes at a quality from 1 to 100. The pixels go from the
    /// GPU straight into a pooled buffer the encoder reads (no texture, no copy, nothing uploaded again), a
    /// strip at a time, each strip encoded while the next is read.
    /// </summary>
    public static byte[] ReadJpeg(RenderTexture target, int quality)
    {
        ArgumentNullException.ThrowIfNull(target);
        int width = target.Width, height = target.Height;
        int length = width * height * 4;
        var device = GraphicsDevice.Current;
        var storage = target.EnsureStorage();
        var pixels = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            return ImageCodec.EncodeJpeg(width, height, pixels.AsSpan(0, length), quality,
                (y, rows, into) => device.ReadPixels(storage, new RectInt(0, y, width, rows), into));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(pixels);
        }
    }
}
