/*
 * Exercises textures from pixel memory to files, native ids and resource counts, all on a headless
 * device. The picture tests encode and decode through ImageCodec or Texture2D to check row order
 * and formats. The others follow the life of textures and render textures: who owns the native
 * object, when storage exists, and which calls are refused in each state.
 */
using System.Runtime.InteropServices;
using SkiaSharp;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Interop;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Imaging;
using Vestra.Engine.Rendering.Materials;
using Vestra.Engine.Rendering.Meshes;
using Vestra.Engine.Rendering.Targets;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;

namespace Vestra.Engine.Tests.Rendering;

public sealed class TextureTests : IDisposable
{
    /// <summary>
    /// The size is that of the screen, which the read-back test relies on. A host for each test
    /// also lets the resource counts start from zero.
    /// </summary>
    private readonly HeadlessHost _host = new(640, 480);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Corner_marker_is_flipped_once_between_memory_and_files()
    {
        // Pixel (0, 0) is the bottom-left in memory; in a file it is the first pixel of the last row.
        var texture = new Texture2D(4, 3);
        texture.SetPixel(0, 0, Color.Red);
        texture.SetPixel(3, 2, Color.Blue);
        texture.Apply();

        var png = texture.EncodeToPNG();
        using (var decoded = SKBitmap.Decode(png))
        {
            Assert.Equal((4, 3), (decoded.Width, decoded.Height));
            Assert.Equal(new SKColor(255, 0, 0, 255), decoded.GetPixel(0, 2));
            Assert.Equal(new SKColor(0, 0, 255, 255), decoded.GetPixel(3, 0));
        }

        // The 1 x 1 size is only a placeholder: LoadImage resizes the texture to the picture's 4 x
        // 3.
        var loaded = new Texture2D(1, 1);
        Assert.True(loaded.LoadImage(png));
        Assert.Equal((4, 3), (loaded.Width, loaded.Height));
        Assert.Equal(new Color32(255, 0, 0, 255), loaded.GetPixel32(0, 0));
        Assert.Equal(new Color32(0, 0, 255, 255), loaded.GetPixel32(3, 2));
        Assert.Equal(new Color32(0, 0, 0, 0), loaded.GetPixel32(1, 1));
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0 })] // a PNG signature cut short
    public void Bytes_that_are_no_picture_fail_to_decode_without_throwing(byte[] data)
    {
        Assert.False(ImageCodec.TryDecode(data, out _, out _, out var pixels));
        // On failure the pixels come back as an empty array, not null.
        Assert.Empty(pixels);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Jpeg_keeps_the_corner_marker_at_the_bottom_left_with_either_encoder(bool withTurboJpeg)
    {
        // Machines without libturbojpeg take the SkiaSharp path; the setup script installs the library here.
        Assert.True(!withTurboJpeg || TurboJpeg.IsAvailable, "libturbojpeg is not installed (scripts/setup-display.sh installs it)");
        Assert.False(TurboJpeg.CanLoad("libturbojpeg-that-is-not-there.so.0"));
        // The red square ends at pixel 16, on a JPEG block boundary, and the samples at (4, 4) and
        // (28, 28) lie well inside their areas. Compression is lossy, so the colours are compared
        // with a margin.
        var texture = new Texture2D(32, 32, TextureFormat.RGB24);
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
                texture.SetPixel(x, y, x < 16 && y < 16 ? Color.Red : Color.White);
        var rgba = MemoryMarshal.AsBytes(texture.GetPixels32().AsSpan()).ToArray();
        var jpeg = ImageCodec.EncodeJpeg(32, 32, rgba, 90, withTurboJpeg);
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, jpeg[..2]);
        var loaded = new Texture2D(1, 1);
        Assert.True(loaded.LoadImage(jpeg));
        Assert.Equal((32, 32), (loaded.Width, loaded.Height));
        var c = loaded.GetPixel32(4, 4);
        Assert.True(c.R > 230 && c.G < 30 && c.B < 30, c.ToString());
        var w = loaded.GetPixel32(28, 28);
        Assert.True(w.R > 230 && w.G > 230 && w.B > 230, w.ToString());
        // The reported name depends on whether the library is available, not on the encoder this
        // case asked for.
        Assert.Equal(TurboJpeg.IsAvailable ? "libturbojpeg" : "SkiaSharp", ImageCodec.JpegEncoder);

        // Pixels read into the buffer as the encoder asks for them give the same picture.
        var read = ImageCodec.EncodeJpeg(32, 32, new byte[32 * 32 * 4], 90, (y, rows, into) => rgba.AsSpan(y * 32 * 4, rows * 32 * 4).CopyTo(into), withTurboJpeg);
        // Both sides went through the same lossy encoding, so here the decoded pixels must match
        // exactly.
        Assert.True(ImageCodec.TryDecode(jpeg, out _, out _, out var expected));
        Assert.True(ImageCodec.TryDecode(read, out _, out _, out var actual));
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// The raw bytes follow the format's name: ARGB32 stores 40, 10, 20, 30 for red 10, green 20,
    /// blue 30 and alpha 40. A colour channel the format lacks reads as 0, a lacking alpha as 255.
    /// </summary>
    [Theory]
    [InlineData(TextureFormat.RGBA32, new byte[] { 10, 20, 30, 40 }, 10, 20, 30, 40)]
    [InlineData(TextureFormat.ARGB32, new byte[] { 40, 10, 20, 30 }, 10, 20, 30, 40)]
    [InlineData(TextureFormat.RGB24, new byte[] { 10, 20, 30 }, 10, 20, 30, 255)]
    [InlineData(TextureFormat.R8, new byte[] { 10 }, 10, 0, 0, 255)]
    [InlineData(TextureFormat.Alpha8, new byte[] { 40 }, 0, 0, 0, 40)]
    public void Raw_data_round_trips_in_the_format_byte_order(TextureFormat format, byte[] raw, byte r, byte g, byte b, byte a)
    {
        var texture = new Texture2D(1, 1, format);
        texture.LoadRawTextureData(raw);
        Assert.Equal(new Color32(r, g, b, a), texture.GetPixel32(0, 0));
        Assert.Equal(raw, texture.GetRawTextureData());
    }

    [Fact]
    public void Raw_data_that_is_too_short_is_refused()
    {
        var texture = new Texture2D(2, 2);
        // Four pixels of four bytes need 16 bytes, so 15 is one short.
        Assert.Throws<EngineException>(() => texture.LoadRawTextureData(new byte[15]));
    }

    [Fact]
    public void Wrapped_native_texture_is_not_owned_and_can_point_at_nothing()
    {
        var counts = _host.Context.Renderer.Device.Resources;
        int before = counts.Textures;
        // The id 77 belongs to no texture made here. Wrapping it and destroying the wrapper must
        // both leave the count alone, because the wrapper doesn't own the native object.
        var wrap = Texture2D.CreateExternalTexture(1280, 720, TextureFormat.RGBA32, false, true, 77);
        wrap.FilterMode = FilterMode.Point;
        Assert.Equal(77u, wrap.NativeId);
        Assert.True(wrap.IsExternal);
        Assert.True(wrap.IsLinear);
        Assert.Equal(before, counts.Textures);
        wrap.UpdateExternalTexture(0);
        Assert.Equal(0u, wrap.NativeId);
        EngineObject.DestroyImmediate(wrap);
        Assert.Equal(before, counts.Textures);
        // Only a wrapper may be pointed at another id; a texture that owns its storage refuses.
        Assert.Throws<EngineException>(() => new Texture2D(2, 2).UpdateExternalTexture(5));
    }

    [Fact]
    public void Headless_read_back_gives_zeroed_pixels_of_the_asked_size()
    {
        var rt = new RenderTexture(320, 240, 24) { AntiAliasing = 8 };
        RenderTexture.Active = rt;
        var texture = new Texture2D(320, 240);
        // The white pixel makes the zeroes below meaningful: they show that ReadPixels overwrote
        // the memory.
        texture.SetPixel(5, 5, Color.White);
        texture.ReadPixels(new RectInt(0, 0, 320, 240), 0, 0);
        texture.Apply();
        Assert.All(texture.GetPixels32(), p => Assert.Equal(default, p));
        // Nothing called Create, so making the target active or reading from it must have created
        // the storage.
        Assert.True(rt.IsCreated());
        Assert.Equal(8, rt.AntiAliasing);
        // Starting at x = 10, the rectangle would end at 330, past the target's 320 pixels.
        Assert.Throws<EngineException>(() => texture.ReadPixels(new RectInt(10, 0, 320, 240), 0, 0));
        // With no active render texture, reads come from the screen.
        RenderTexture.Active = null;
        // The screen is 640 x 480.
        var screen = new Texture2D(640, 480);
        screen.ReadPixels(new RectInt(0, 0, 640, 480), 0, 0);
        Assert.Throws<EngineException>(() => screen.ReadPixels(new RectInt(0, 0, 641, 480), 0, 0));
    }

    [Fact]
    public void Render_texture_settings_are_fixed_while_storage_exists()
    {
        var rt = new RenderTexture(64, 32, 16, RenderTextureFormat.ARGB32);
        Assert.False(rt.IsCreated());
        Assert.Equal(0u, rt.NativeId);
        rt.Create();
        Assert.NotEqual(0u, rt.NativeId);
        Assert.Throws<EngineException>(() => rt.Width = 10);
        Assert.Throws<EngineException>(() => rt.AntiAliasing = 2);
        // Release gives up the storage but keeps the object, so its size and sample count can be
        // changed again.
        rt.Release();
        rt.Width = 10;
        rt.AntiAliasing = 2;
        Assert.Equal(10, rt.Width);
        // There is no storage now, so it is the value 3 itself that is refused, as are a depth of
        // 12 and a width of 0 below.
        Assert.Throws<EngineException>(() => rt.AntiAliasing = 3);
        Assert.Throws<EngineException>(() => new RenderTexture(4, 4, 12));
        Assert.Throws<EngineException>(() => new RenderTexture(0, 4, 24));
    }

    [Fact]
    public void Resources_are_counted_while_they_live()
    {
        var counts = _host.Context.Renderer.Device.Resources;
        var t = new Texture2D(8, 8);
        var cube = new Cubemap(16, TextureFormat.ARGB32, false);
        var mesh = Primitives.CreateQuad();
        var rt = new RenderTexture(8, 8, 24);
        var shader = BuiltinShaders.Get(BuiltinShaders.Unlit);
        Assert.Same(shader, Shader.Find(BuiltinShaders.Unlit));
        // The two textures are t and the cubemap. The render texture isn't counted until Create
        // gives it storage.
        Assert.Equal((2, 0, 1, 1), (counts.Textures, counts.RenderTextures, counts.Meshes, counts.Shaders));
        // Read-back pixels for encoding have no GPU texture until something uploads them.
        var cpuOnly = Texture2D.CreateForReadBack(8, 8);
        Assert.Equal((2, 0u), (counts.Textures, cpuOnly.NativeId));
        cpuOnly.Apply();
        Assert.Equal(3, counts.Textures);
        EngineObject.DestroyImmediate(cpuOnly);
        Assert.Equal(2, counts.Textures);
        rt.Create();
        Assert.Equal(1, counts.RenderTextures);
        rt.Release();
        Assert.Equal(0, counts.RenderTextures);
        rt.Create();
        // Destroying a created render texture must also free its storage, without a Release first.
        EngineObject.DestroyImmediate(rt);
        EngineObject.DestroyImmediate(t);
        EngineObject.DestroyImmediate(cube);
        EngineObject.Destroy(mesh);
        // Destroy only marks the mesh, which stays counted until the next frame has run;
        // DestroyImmediate takes effect at once.
        Assert.Equal(1, counts.Meshes);
        _host.RunFrame(0.016f);
        EngineObject.DestroyImmediate(shader);
        Assert.Equal((0, 0, 0, 0), (counts.Textures, counts.RenderTextures, counts.Meshes, counts.Shaders));
        Assert.True(t.IsDestroyed);
        Assert.Throws<EngineException>(() => t.GetPixel(0, 0));
    }

    [Fact]
    public void Non_readable_texture_refuses_pixel_access()
    {
        var t = new Texture2D(2, 2);
        // Apply uploads the pixels and then gives up access to them from the CPU, so later reads
        // must throw.
        t.Apply(makeNoLongerReadable: true);
        Assert.False(t.IsReadable);
        Assert.Throws<EngineException>(() => t.GetPixels());
    }
}
