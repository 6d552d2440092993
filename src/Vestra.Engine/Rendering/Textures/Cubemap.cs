/*
 * Keeps six square faces as RGBA bytes in CPU memory beside one GPU cube texture. The pixel
 * setters and Fill change only the CPU bytes, and Apply then uploads all six faces. Reads come
 * from the CPU bytes too, so they show edits that are not uploaded yet. Destroying the cubemap
 * deletes the GPU texture and takes it off the device's texture count.
 */
using Vestra.Engine.Diagnostics;

namespace Vestra.Engine.Rendering.Textures;

/// <summary>
/// Six square faces of <see cref="Width"/> pixels, sampled by direction. Each face's CPU rows are laid out as
/// OpenGL's cube map faces store them. <see cref="Camera.RenderToCubemap"/> draws straight into GPU memory
/// and does not change the CPU copy.
/// </summary>
public sealed class Cubemap : Texture
{
    private readonly int _size;
    private readonly byte[][] _faces = new byte[6][];
    private uint _id;

    public Cubemap(int size, TextureFormat format = TextureFormat.RGBA32, bool mipChain = false)
        : base(GraphicsDevice.Current)
    {
        CheckSize(size, size);
        _size = size;
        Format = format;
        MipChain = mipChain;
        // Four bytes per pixel whatever the format, because faces are kept as RGBA: a 2 x 2 face
        // takes 16 bytes.
        for (int f = 0; f < 6; f++) _faces[f] = new byte[size * size * 4];
        _id = Device.CreateTexture(size, size, cube: true, mipChain);
        Device.Resources.AddTexture(1);
        for (int f = 0; f < 6; f++) Device.UploadCubemapFace(_id, size, (CubemapFace)f, _faces[f], mipChain);
        // Textures start as Repeat, so this setter applies sampling at once; it needs _id to be
        // set already, since ApplySampling skips id 0.
        WrapMode = TextureWrapMode.Clamp;
        ApplySampling();
    }

    public TextureFormat Format { get; }

    public bool MipChain { get; }

    public override int Width
    {
        get => _size;
        set => throw new EngineException("The size of a cubemap is fixed.");
    }

    public override int Height
    {
        get => _size;
        set => throw new EngineException("The size of a cubemap is fixed.");
    }

    public override uint NativeId => IsDestroyed ? 0 : _id;

    internal override bool IsCube => true;

    internal override bool HasMips => MipChain;

    /// <summary>
    /// Coordinates outside the face read the nearest edge pixel: with size 4, x = 9 reads column 3.
    /// </summary>
    public Color GetPixel(CubemapFace face, int x, int y)
    {
        ThrowIfDestroyed();
        var p = _faces[(int)face];
        x = Math.Clamp(x, 0, _size - 1);
        y = Math.Clamp(y, 0, _size - 1);
        int i = (y * _size + x) * 4;
        return new Color32(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    public void SetPixel(CubemapFace face, int x, int y, Color color)
    {
        ThrowIfDestroyed();
        // A negative number cast to uint becomes huge, so one comparison covers both ends. Writes
        // outside the face are dropped, while GetPixel clamps.
        if ((uint)x >= (uint)_size || (uint)y >= (uint)_size) return;
        Color32 c = PixelFormats.Normalise(Format, color);
        var p = _faces[(int)face];
        // With size 4, pixel (1, 2) starts at byte (2 * 4 + 1) * 4 = 36.
        int i = (y * _size + x) * 4;
        p[i] = c.R;
        p[i + 1] = c.G;
        p[i + 2] = c.B;
        p[i + 3] = c.A;
    }

    public Color[] GetPixels(CubemapFace face)
    {
        ThrowIfDestroyed();
        var p = _faces[(int)face];
        var result = new Color[_size * _size];
        for (int i = 0; i < result.Length; i++) result[i] = new Color32(p[i * 4], p[i * 4 + 1], p[i * 4 + 2], p[i * 4 + 3]);
        return result;
    }

    public void SetPixels(Color[] colors, CubemapFace face)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != _size * _size) throw new EngineException($"SetPixels needs {_size * _size} colours, got {colors.Length}.");
        // Colours run row by row: with size 4, index 6 is x = 2, y = 1.
        for (int i = 0; i < colors.Length; i++) SetPixel(face, i % _size, i / _size, colors[i]);
    }

    /// <summary>Fills every face with one colour (environment tests, plain backgrounds).</summary>
    public void Fill(Color color)
    {
        for (int f = 0; f < 6; f++)
            for (int y = 0; y < _size; y++)
                for (int x = 0; x < _size; x++)
                    SetPixel((CubemapFace)f, x, y, color);
    }

    public void Apply(bool updateMipmaps = true)
    {
        ThrowIfDestroyed();
        // Mips are asked for only when the texture was created with a mip chain.
        for (int f = 0; f < 6; f++) Device.UploadCubemapFace(_id, _size, (CubemapFace)f, _faces[f], MipChain && updateMipmaps);
        ApplySampling();
    }

    protected override void OnDestroying()
    {
        if (_id != 0)
        {
            Device.DeleteTexture(_id);
            Device.Resources.AddTexture(-1);
        }
        // With the id at 0, a second call neither deletes nor counts down again.
        _id = 0;
    }
}
