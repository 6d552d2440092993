using Vestra.Engine.Diagnostics;
using Vestra.Engine.Rendering.Textures;

namespace Vestra.Engine.Rendering.Targets;

/// <summary>
/// A texture cameras draw into. Its GPU storage is made by <see cref="Create"/> or on first use and freed by
/// <see cref="Release"/> (the object stays usable and makes new storage when used again) or by destroying it.
/// Size, depth bits, format and anti-aliasing can change only while no storage exists. Anti-aliasing samples
/// are clamped to what the GPU offers; drawing lands in a multisampled buffer that is resolved into the
/// colour texture before it is sampled or read.
/// </summary>
public sealed class RenderTexture : Texture
{
    private int _width;
    private int _height;
    private int _depth;
    private RenderTextureFormat _format;
    private int _antiAliasing = 1;
    private RenderTargetStorage? _storage;

    public RenderTexture(int width, int height, int depth, RenderTextureFormat format = RenderTextureFormat.ARGB32)
        : base(GraphicsDevice.Current)
    {
        CheckSize(width, height);
        CheckDepth(depth);
        _width = width;
        _height = height;
        _depth = depth;
        _format = format;
        Name = $"RenderTexture {width}x{height}";
    }

    /// <summary>The target reads use (<see cref="Texture2D.ReadPixels"/>); null is the screen.</summary>
    public static RenderTexture? Active
    {
        get
        {
            var rt = GraphicsDevice.Current.ActiveRenderTexture;
            return rt.IsAliveTexture() ? rt : null;
        }
        set => GraphicsDevice.Current.ActiveRenderTexture = value;
    }

    public override int Width
    {
        get => _width;
        set
        {
            ThrowIfCreated(nameof(Width));
            CheckSize(value, _height);
            _width = value;
        }
    }

    public override int Height
    {
        get => _height;
        set
        {
            ThrowIfCreated(nameof(Height));
            CheckSize(_width, value);
            _height = value;
        }
    }

    /// <summary>Depth-buffer bits: 0 (none), 16, 24 or 32.</summary>
    public int Depth
    {
        get => _depth;
        set
        {
            ThrowIfCreated(nameof(Depth));
            CheckDepth(value);
            _depth = value;
        }
    }

    public RenderTextureFormat Format
    {
        get => _format;
        set
        {
            ThrowIfCreated(nameof(Format));
            _format = value;
        }
    }

    /// <summary>Samples per pixel: 1, 2, 4 or 8 asked; after creation, what the GPU gave (at most <see cref="GraphicsDevice.MaxAntiAliasing"/>).</summary>
    public int AntiAliasing
    {
        get => _storage?.Samples ?? _antiAliasing;
        set
        {
            ThrowIfCreated(nameof(AntiAliasing));
            if (value is not (1 or 2 or 4 or 8)) throw new EngineException($"Anti-aliasing must be 1, 2, 4 or 8 samples, not {value}.");
            _antiAliasing = value;
        }
    }

    public bool UseMipMap { get; set; }

    public bool AutoGenerateMips { get; set; }

    public override uint NativeId => _storage?.ColorTexture ?? 0;

    internal override uint BindableId
    {
        get
        {
            if (IsDestroyed) return 0;
            var s = EnsureStorage();
            if (s.NeedsResolve) Device.Resolve(s);
            return s.ColorTexture;
        }
    }

    public bool IsCreated() => _storage != null;

    /// <summary>
    /// The pixels outside which this texture holds transparent black, as far as its cameras' clears and draws
    /// tell (each colour draw counts with its mesh's box on the target); the whole texture where they cannot
    /// tell (cleared to another colour, or drawn by other means). Empty before anything is drawn.
    /// </summary>
    public RectInt PaintedRegion => _storage is not { } s ? default
        : s.ClearKnown && s.ClearedColor == default ? s.ColouredArea
        : new RectInt(0, 0, s.Width, s.Height);

    /// <summary>Makes the GPU storage now; true when it exists afterwards.</summary>
    public bool Create()
    {
        ThrowIfDestroyed();
        EnsureStorage();
        return true;
    }

    /// <summary>Frees the GPU storage; the object stays and makes new storage when used again.</summary>
    public void Release()
    {
        if (_storage == null) return;
        if (Device.ActiveRenderTexture == this) Device.ActiveRenderTexture = null;
        Device.DeleteRenderTarget(_storage);
        Device.Resources.AddRenderTexture(-1);
        _storage = null;
    }

    internal RenderTargetStorage EnsureStorage()
    {
        ThrowIfDestroyed();
        if (_storage != null) return _storage;
        int samples = 1;
        while (samples * 2 <= Math.Min(_antiAliasing, Device.MaxAntiAliasing)) samples *= 2;
        _storage = Device.CreateRenderTarget(_width, _height, _depth, _format, samples, UseMipMap);
        Device.Resources.AddRenderTexture(1);
        ApplySampling();
        return _storage;
    }

    private void ThrowIfCreated(string what)
    {
        if (_storage != null) throw new EngineException($"Setting {what} of a render texture that is already created is not supported; call Release first.");
    }

    private static void CheckDepth(int depth)
    {
        if (depth is not (0 or 16 or 24 or 32)) throw new EngineException($"Depth buffer bits must be 0, 16, 24 or 32, not {depth}.");
    }

    protected override void OnDestroying() => Release();
}

internal static class TextureAliveExtensions
{
    public static bool IsAliveTexture(this Texture? t) => t != null && !t.IsDestroyed;
}
