using Vestra.Engine.Scene;

namespace Vestra.Engine.Rendering.Textures;

/// <summary>Base of 2D textures, render textures and cubemaps. The texture lives in GPU memory of the
/// device that was current when it was made; destroying it releases that memory.</summary>
public abstract class Texture : EngineObject
{
    private FilterMode _filterMode = FilterMode.Bilinear;
    private TextureWrapMode _wrapMode = TextureWrapMode.Repeat;

    private protected Texture(GraphicsDevice device)
    {
        Device = device;
        device.Track(this);
    }

    internal GraphicsDevice Device { get; }

    public abstract int Width { get; set; }

    public abstract int Height { get; set; }

    public FilterMode FilterMode
    {
        get => _filterMode;
        set
        {
            if (_filterMode == value) return;
            _filterMode = value;
            ApplySampling();
        }
    }

    public TextureWrapMode WrapMode
    {
        get => _wrapMode;
        set
        {
            if (_wrapMode == value) return;
            _wrapMode = value;
            ApplySampling();
        }
    }

    /// <summary>The texture's GPU identifier (an OpenGL texture name); 0 when it has none.</summary>
    public abstract uint NativeId { get; }

    public IntPtr GetNativeTexturePtr() => (IntPtr)NativeId;

    /// <summary>The id samplers bind, after any pending work (creation, anti-aliasing resolve).</summary>
    internal virtual uint BindableId => NativeId;

    internal virtual bool IsCube => false;

    internal virtual bool HasMips => false;

    private protected void ApplySampling()
    {
        uint id = NativeId;
        if (id != 0 && !IsDestroyed) Device.SetSampling(id, IsCube, _filterMode, _wrapMode, HasMips);
    }

    private protected void ThrowIfDestroyed()
    {
        if (IsDestroyed) throw new Diagnostics.EngineException($"The texture '{Name}' has been destroyed.");
    }

    private protected static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384)
            throw new Diagnostics.EngineException($"Texture size {width} x {height} is invalid.");
    }
}
