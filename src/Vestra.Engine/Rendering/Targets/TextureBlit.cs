using Vestra.Engine.Diagnostics;
using Vestra.Engine.Rendering.Textures;

namespace Vestra.Engine.Rendering.Targets;

/// <summary>Copies a texture into a render texture and reads a render texture's pixels back, without a camera or a scene.</summary>
public static class TextureBlit
{
    /// <summary>Draws <paramref name="source"/> stretched over the whole of <paramref name="target"/>, replacing what was there.</summary>
    public static void Blit(Texture source, RenderTexture target)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        if (source.IsDestroyed || target.IsDestroyed) throw new EngineException("Cannot blit a destroyed texture.");
        var device = GraphicsDevice.Current;
        var storage = target.EnsureStorage();
        device.BeginPass(RenderPassTarget.Texture(storage) with { SkipsDepth = true });
        try
        {
            device.Clear(true, false, Color.Clear);
            device.Begin2D(storage.Width, storage.Height);
            try
            {
                device.DrawTexture2D(source, 0, 0, storage.Width, storage.Height, Color.White);
            }
            finally
            {
                device.End2D();
            }
        }
        finally
        {
            device.EndPass();
        }
    }

    /// <summary>The whole of <paramref name="target"/> as RGBA bytes, rows from the bottom up (width × height × 4 of them).</summary>
    public static void ReadPixels(RenderTexture target, Span<byte> rgba)
    {
        ArgumentNullException.ThrowIfNull(target);
        var storage = target.EnsureStorage();
        if (rgba.Length < storage.Width * storage.Height * 4) throw new EngineException($"ReadPixels needs {storage.Width * storage.Height * 4} bytes, got {rgba.Length}.");
        GraphicsDevice.Current.ReadPixels(storage, new RectInt(0, 0, storage.Width, storage.Height), rgba);
    }
}
