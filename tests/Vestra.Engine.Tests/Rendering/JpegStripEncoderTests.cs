using Vestra.Engine.Interop;
using Vestra.Engine.Rendering.Imaging;

namespace Vestra.Engine.Tests.Rendering;

public sealed class JpegStripEncoderTests
{
    [Theory]
    [InlineData(720, 1280, 4)] // the host's usual capture
    [InlineData(333, 517, 4)] // neither side a whole number of MCUs; the last strip is shorter
    [InlineData(96, 1000, 10)] // more strips than restart marker numbers: RST7 is followed by RST0
    [InlineData(40, 30, 3)] // fewer MCU rows than strips asked for: one MCU row a strip
    public void Strips_decode_to_the_pixels_of_a_one_piece_encode(int width, int height, int strips)
    {
        Assert.True(TurboJpeg.IsAvailable, "libturbojpeg is not installed (scripts/setup-display.sh installs it)");
        var pixels = Picture(width, height);

        var whole = JpegStripEncoder.Encode(width, height, pixels, 75, strips: 1, read: null);
        var joined = JpegStripEncoder.Encode(width, height, pixels, 75, strips, read: null);

        // Read a strip at a time into an empty buffer, the picture's top first, each row once: the same file.
        var buffer = new byte[pixels.Length];
        int nextTop = height;
        var streamed = JpegStripEncoder.Encode(width, height, buffer, 75, strips, (y, rows, into) =>
        {
            Assert.Equal(nextTop, y + rows);
            nextTop = y;
            pixels.AsSpan(y * width * 4, rows * width * 4).CopyTo(into);
        });
        Assert.Equal(0, nextTop);
        Assert.Equal(joined, streamed);

        Assert.True(HasRestartInterval(joined), "the picture was not cut");
        Assert.True(ImageCodec.TryDecode(whole, out _, out _, out var expected));
        Assert.True(ImageCodec.TryDecode(joined, out int w, out int h, out var actual));
        Assert.Equal((width, height), (w, h));
        Assert.True(expected.AsSpan().SequenceEqual(actual), "the joined strips decode to other pixels");
    }

    [Fact]
    public void Only_pictures_with_enough_rows_are_cut()
    {
        Assert.Equal(1, JpegStripEncoder.StripCount(720, 100));
        // One strip a processor, each of 8 MCU rows at least: 720 x 1280 has 80 MCU rows.
        Assert.Equal(Math.Min(10, Environment.ProcessorCount), JpegStripEncoder.StripCount(720, 1280));
        // 8192 wide: 512 MCUs a row; a strip's MCUs must fit the 16-bit restart interval, or it is one piece.
        int strips = JpegStripEncoder.StripCount(8192, 8192);
        Assert.True(strips == 1 || 512L * ((512 + strips - 1) / strips) <= ushort.MaxValue, $"{strips} strips overflow the restart interval");
    }

    /// <summary>Gradients under noise, so every strip has detail and colour of its own.</summary>
    private static byte[] Picture(int width, int height)
    {
        var random = new Random(17);
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                rgba[i] = (byte)(x * 255 / width ^ random.Next(32));
                rgba[i + 1] = (byte)(y * 255 / height);
                rgba[i + 2] = (byte)((x + y) % 64 < 32 ? 200 : random.Next(256));
                rgba[i + 3] = 255;
            }
        return rgba;
    }

    private static bool HasRestartInterval(byte[] jpeg)
    {
        for (int i = 0; i + 1 < jpeg.Length; i++)
            if (jpeg[i] == 0xFF && jpeg[i + 1] == 0xDD) return true;
        return false;
    }
}
