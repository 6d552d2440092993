using Vestra.Engine.Diagnostics;
using Vestra.Engine.Rendering.Imaging;
using Vestra.Engine.Rendering.Targets;

namespace Vestra.Engine.Rendering.Textures;

/// <summary>
/// A 2D texture. Pixels live twice: in CPU memory (while readable; Set/Get calls work there) and in GPU
/// memory (<see cref="Apply"/> uploads). Rows are kept bottom-up: pixel (0, 0) is the bottom-left, as
/// texture coordinates and OpenGL count them; image files are top-down, and the one flip happens in
/// <see cref="LoadImage"/> and the encoders. A texture made with <see cref="CreateExternalTexture"/> wraps
/// a GPU texture someone else owns: it is never written to nor deleted.
/// </summary>
public sealed class Texture2D : Texture
{
    private int _width;
    private int _height;
    private byte[]? _pixels;
    private uint _id;
    private bool _external;
    private bool _mipChain;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = false, bool linear = false)
        : base(GraphicsDevice.Current)
    {
        CheckSize(width, height);
        _width = width;
        _height = height;
        Format = format;
        _mipChain = mipChain;
        IsLinear = linear;
        _pixels = new byte[width * height * 4];
        _id = Device.CreateTexture(width, height, cube: false, mipChain);
        Device.Resources.AddTexture(1);
        Device.UploadTexture(_id, width, height, _pixels, mipChain);
        ApplySampling();
    }

    private Texture2D(GraphicsDevice device, int width, int height, TextureFormat format, bool mipChain, bool linear, uint nativeId)
        : base(device)
    {
        CheckSize(width, height);
        _width = width;
        _height = height;
        Format = format;
        _mipChain = mipChain;
        IsLinear = linear;
        _external = true;
        _id = nativeId;
        _pixels = new byte[width * height * 4];
        ApplySampling();
    }

    /// <summary>
    /// A readable texture whose GPU memory is made only by its first <see cref="Apply"/>: for pixels that are
    /// read back and encoded and never drawn, which would otherwise be uploaded twice for nothing.
    /// </summary>
    public static Texture2D CreateForReadBack(int width, int height) => new(GraphicsDevice.Current, width, height);

    private Texture2D(GraphicsDevice device, int width, int height) : base(device)
    {
        CheckSize(width, height);
        _width = width;
        _height = height;
        Format = TextureFormat.RGBA32;
        _pixels = new byte[width * height * 4];
    }

    /// <summary>Wraps an existing GPU texture by its id without owning it.</summary>
    public static Texture2D CreateExternalTexture(int width, int height, TextureFormat format, bool mipChain, bool linear, uint nativeId) =>
        new(GraphicsDevice.Current, width, height, format, mipChain, linear, nativeId);

    /// <summary>Points a wrapping texture at another GPU texture; 0 points it at nothing.</summary>
    public void UpdateExternalTexture(uint nativeId)
    {
        ThrowIfDestroyed();
        if (!_external) throw new EngineException("Only a texture made with CreateExternalTexture can be pointed at another native texture.");
        _id = nativeId;
        ApplySampling();
    }

    public TextureFormat Format { get; private set; }

    /// <summary>Pixel values are linear rather than sRGB (kept for the caller; the pipeline does no gamma conversion).</summary>
    public bool IsLinear { get; }

    /// <summary>CPU pixels are kept; false after <c>Apply(makeNoLongerReadable: true)</c>.</summary>
    public bool IsReadable => _pixels != null;

    public bool IsExternal => _external;

    public int MipmapCount => _mipChain ? 1 + (int)Math.Floor(Math.Log2(Math.Max(_width, _height))) : 1;

    public override int Width
    {
        get => _width;
        set => throw new EngineException("Use Reinitialize to change the size of a Texture2D.");
    }

    public override int Height
    {
        get => _height;
        set => throw new EngineException("Use Reinitialize to change the size of a Texture2D.");
    }

    public override uint NativeId => IsDestroyed ? 0 : _id;

    internal override bool HasMips => _mipChain;

    /// <summary>Changes size (and format); the pixels become transparent black. Call <see cref="Apply"/> to upload.</summary>
    public bool Reinitialize(int width, int height, TextureFormat? format = null, bool? mipChain = null)
    {
        ThrowIfDestroyed();
        CheckSize(width, height);
        if (_external) throw new EngineException("A texture that wraps a native texture cannot be resized.");
        _width = width;
        _height = height;
        if (format is { } f) Format = f;
        if (mipChain is { } m) _mipChain = m;
        _pixels = new byte[width * height * 4];
        return true;
    }

    private byte[] Pixels
    {
        get
        {
            ThrowIfDestroyed();
            return _pixels ?? throw new EngineException($"Texture '{Name}' is not readable.");
        }
    }

    public Color GetPixel(int x, int y) => GetPixel32(x, y);

    public Color32 GetPixel32(int x, int y)
    {
        var p = Pixels;
        x = Math.Clamp(x, 0, _width - 1);
        y = Math.Clamp(y, 0, _height - 1);
        int i = (y * _width + x) * 4;
        return new Color32(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    /// <summary>Bilinear sample at texture coordinates (0, 0 bottom-left), clamped at the edges.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float fx = Math.Clamp(u * _width - 0.5f, 0, _width - 1), fy = Math.Clamp(v * _height - 0.5f, 0, _height - 1);
        int x0 = (int)fx, y0 = (int)fy;
        int x1 = Math.Min(x0 + 1, _width - 1), y1 = Math.Min(y0 + 1, _height - 1);
        float tx = fx - x0, ty = fy - y0;
        var top = Color.Lerp(GetPixel(x0, y1), GetPixel(x1, y1), tx);
        var bottom = Color.Lerp(GetPixel(x0, y0), GetPixel(x1, y0), tx);
        return Color.Lerp(bottom, top, ty);
    }

    public void SetPixel(int x, int y, Color color)
    {
        var p = Pixels;
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height) return;
        var c = PixelFormats.Normalise(Format, color);
        int i = (y * _width + x) * 4;
        p[i] = c.R;
        p[i + 1] = c.G;
        p[i + 2] = c.B;
        p[i + 3] = c.A;
    }

    /// <summary>All pixels, row by row from the bottom.</summary>
    public Color[] GetPixels()
    {
        var p = Pixels;
        var result = new Color[_width * _height];
        for (int i = 0; i < result.Length; i++) result[i] = new Color32(p[i * 4], p[i * 4 + 1], p[i * 4 + 2], p[i * 4 + 3]);
        return result;
    }

    public Color32[] GetPixels32()
    {
        var p = Pixels;
        var result = new Color32[_width * _height];
        for (int i = 0; i < result.Length; i++) result[i] = new Color32(p[i * 4], p[i * 4 + 1], p[i * 4 + 2], p[i * 4 + 3]);
        return result;
    }

    public void SetPixels(Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        var p = Pixels;
        if (colors.Length != _width * _height) throw new EngineException($"SetPixels needs {_width * _height} colours, got {colors.Length}.");
        for (int i = 0; i < colors.Length; i++) WriteAt(p, i, colors[i]);
    }

    public void SetPixels32(Color32[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        var p = Pixels;
        if (colors.Length != _width * _height) throw new EngineException($"SetPixels32 needs {_width * _height} colours, got {colors.Length}.");
        for (int i = 0; i < colors.Length; i++) WriteAt(p, i, colors[i]);
    }

    private void WriteAt(byte[] p, int index, Color32 color)
    {
        var c = PixelFormats.Normalise(Format, color);
        p[index * 4] = c.R;
        p[index * 4 + 1] = c.G;
        p[index * 4 + 2] = c.B;
        p[index * 4 + 3] = c.A;
    }

    /// <summary>Replaces the pixels with raw bytes in the texture's format, rows bottom-up.</summary>
    public void LoadRawTextureData(ReadOnlySpan<byte> data)
    {
        var p = Pixels;
        int needed = _width * _height * PixelFormats.BytesPerPixel(Format);
        if (data.Length < needed) throw new EngineException($"LoadRawTextureData: not enough data provided (needs {needed} bytes, got {data.Length}).");
        PixelFormats.ToRgba(Format, data, p);
    }

    public void LoadRawTextureData(byte[] data) => LoadRawTextureData(data.AsSpan());

    /// <summary>The pixels as raw bytes in the texture's format, rows bottom-up.</summary>
    public byte[] GetRawTextureData() => PixelFormats.FromRgba(Format, Pixels);

    /// <summary>Uploads the CPU pixels to the GPU; optionally drops the CPU copy.</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false)
    {
        ThrowIfDestroyed();
        if (_pixels == null) throw new EngineException($"Texture '{Name}' is not readable.");
        // A wrapped texture's content belongs to its producer: it is never overwritten from here.
        if (!_external)
        {
            if (_id == 0)
            {
                _id = Device.CreateTexture(_width, _height, cube: false, _mipChain);
                Device.Resources.AddTexture(1);
            }
            Device.UploadTexture(_id, _width, _height, _pixels, _mipChain && updateMipmaps);
            ApplySampling();
        }
        if (makeNoLongerReadable) _pixels = null;
    }

    /// <summary>
    /// Copies a rectangle of the active render target (<see cref="RenderTexture.Active"/>, or the screen when none)
    /// into the CPU pixels at (<paramref name="destX"/>, <paramref name="destY"/>). Rows from the bottom. Call
    /// <see cref="Apply"/> to upload.
    /// </summary>
    public void ReadPixels(RectInt source, int destX, int destY, bool recalculateMipMaps = true)
    {
        _ = recalculateMipMaps;
        var p = Pixels;
        var active = RenderTexture.Active;
        int srcW, srcH;
        RenderTargetStorage? storage = null;
        if (active != null && !active.IsDestroyed)
        {
            storage = active.EnsureStorage();
            srcW = storage.Width;
            srcH = storage.Height;
        }
        else
        {
            (srcW, srcH) = Device.ScreenSize;
        }
        if (source.Width <= 0 || source.Height <= 0 || source.X < 0 || source.Y < 0 || source.X + source.Width > srcW || source.Y + source.Height > srcH)
            throw new EngineException($"ReadPixels: the rectangle ({source.X}, {source.Y}, {source.Width}, {source.Height}) is outside the {srcW} x {srcH} render target.");
        if (destX < 0 || destY < 0 || destX + source.Width > _width || destY + source.Height > _height)
            throw new EngineException($"ReadPixels: the rectangle does not fit the {_width} x {_height} texture at ({destX}, {destY}).");
        if (destX == 0 && source.Width == _width)
        {
            // Whole rows: straight into the pixels.
            Device.ReadPixels(storage, source, p.AsSpan(destY * _width * 4, source.Height * _width * 4));
        }
        else
        {
            var buffer = new byte[source.Width * source.Height * 4];
            Device.ReadPixels(storage, source, buffer);
            for (int row = 0; row < source.Height; row++)
            {
                var src = buffer.AsSpan(row * source.Width * 4, source.Width * 4);
                var dst = p.AsSpan(((destY + row) * _width + destX) * 4, source.Width * 4);
                src.CopyTo(dst);
            }
        }
        if (Format != TextureFormat.RGBA32 && Format != TextureFormat.ARGB32)
        {
            for (int y = destY; y < destY + source.Height; y++)
                for (int x = destX; x < destX + source.Width; x++)
                    WriteAt(p, y * _width + x, GetPixel32(x, y));
        }
    }

    /// <summary>Decodes a PNG or JPEG file's bytes into this texture (size and pixels replaced, format RGBA32) and uploads it.</summary>
    public bool LoadImage(byte[] data, bool markNonReadable = false)
    {
        ThrowIfDestroyed();
        if (_external) throw new EngineException("A texture that wraps a native texture cannot load an image.");
        if (!ImageCodec.TryDecode(data, out int w, out int h, out var rgba)) return false;
        _width = w;
        _height = h;
        Format = TextureFormat.RGBA32;
        _pixels = rgba;
        Apply(true, markNonReadable);
        return true;
    }

    public byte[] EncodeToPNG() => ImageCodec.EncodePng(_width, _height, Pixels);

    /// <summary>JPEG with a quality from 1 to 100 (values outside are clamped).</summary>
    public byte[] EncodeToJPG(int quality = 75) => ImageCodec.EncodeJpeg(_width, _height, Pixels, quality);

    protected override void OnDestroying()
    {
        if (!_external && _id != 0)
        {
            Device.DeleteTexture(_id);
            Device.Resources.AddTexture(-1);
        }
        _id = 0;
        _pixels = null;
    }
}
