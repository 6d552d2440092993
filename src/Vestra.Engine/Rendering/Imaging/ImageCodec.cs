using SkiaSharp;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Interop;

namespace Vestra.Engine.Rendering.Imaging;

/// <summary>
/// PNG and JPEG. Memory pixels are RGBA rows bottom-up; files are top-down. JPEG goes through libjpeg-turbo
/// when it is installed (it reads the rows bottom-up itself, and large pictures are encoded in strips on
/// several threads) and through SkiaSharp otherwise; PNG and decoding go through SkiaSharp, and this is the
/// one place the rows are flipped on their way to and from files.
/// </summary>
public static class ImageCodec
{
    /// <summary>Decodes a PNG or JPEG into RGBA rows bottom-up.</summary>
    public static bool TryDecode(byte[] data, out int width, out int height, out byte[] rgbaBottomUp)
    {
        width = height = 0;
        rgbaBottomUp = Array.Empty<byte>();
        if (data == null || data.Length == 0) return false;
        // SkiaSharp throws instead of answering null for bytes no codec recognises.
        SKBitmap? decodedOrNull;
        try { decodedOrNull = SKBitmap.Decode(data); }
        catch (ArgumentException) { return false; }
        using var decoded = decodedOrNull;
        if (decoded == null) return false;
        var info = new SKImageInfo(decoded.Width, decoded.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        if (!decoded.CopyTo(bitmap, SKColorType.Rgba8888))
        {
            using var image = SKImage.FromBitmap(decoded);
            using var canvas = new SKCanvas(bitmap);
            canvas.Clear(SKColors.Transparent);
            canvas.DrawImage(image, 0, 0, new SKSamplingOptions(SKFilterMode.Nearest), null);
        }
        width = info.Width;
        height = info.Height;
        var topDown = bitmap.GetPixelSpan();
        rgbaBottomUp = new byte[width * height * 4];
        FlipRows(topDown, rgbaBottomUp, width, height);
        return true;
    }

    public static byte[] EncodePng(int width, int height, ReadOnlySpan<byte> rgbaBottomUp) =>
        Encode(width, height, rgbaBottomUp, SKEncodedImageFormat.Png, 100);

    /// <summary>JPEG at a quality from 1 to 100 (clamped). Alpha is dropped.</summary>
    public static byte[] EncodeJpeg(int width, int height, ReadOnlySpan<byte> rgbaBottomUp, int quality) =>
        EncodeJpeg(width, height, rgbaBottomUp, quality, TurboJpeg.IsAvailable);

    /// <param name="withTurboJpeg">false takes the fallback, as a machine without the library does.</param>
    internal static byte[] EncodeJpeg(int width, int height, ReadOnlySpan<byte> rgbaBottomUp, int quality, bool withTurboJpeg)
    {
        if (!withTurboJpeg) return EncodeJpegWithSkia(width, height, rgbaBottomUp, quality);
        if (rgbaBottomUp.Length < width * height * 4) throw new EngineException("Not enough pixels to encode.");
        return JpegStripEncoder.Encode(width, height, rgbaBottomUp, quality);
    }

    /// <summary>
    /// JPEG of pixels that <paramref name="read"/> writes into <paramref name="buffer"/>: with libjpeg-turbo a
    /// strip at a time, each encoded while the next is read; otherwise all at once, then encoded.
    /// </summary>
    internal static byte[] EncodeJpeg(int width, int height, Span<byte> buffer, int quality, JpegStripEncoder.RowReader read) =>
        EncodeJpeg(width, height, buffer, quality, read, TurboJpeg.IsAvailable);

    /// <param name="withTurboJpeg">false takes the fallback, as a machine without the library does.</param>
    internal static byte[] EncodeJpeg(int width, int height, Span<byte> buffer, int quality, JpegStripEncoder.RowReader read, bool withTurboJpeg)
    {
        if (withTurboJpeg) return JpegStripEncoder.Encode(width, height, buffer, quality, read);
        read(0, height, buffer[..(width * height * 4)]);
        return EncodeJpegWithSkia(width, height, buffer, quality);
    }

    /// <summary>The encoder <see cref="EncodeJpeg(int, int, ReadOnlySpan{byte}, int)"/> uses here.</summary>
    public static string JpegEncoder => TurboJpeg.IsAvailable ? "libturbojpeg" : "SkiaSharp";

    private static byte[] EncodeJpegWithSkia(int width, int height, ReadOnlySpan<byte> rgbaBottomUp, int quality) =>
        Encode(width, height, rgbaBottomUp, SKEncodedImageFormat.Jpeg, Math.Clamp(quality, 1, 100));

    private static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgbaBottomUp, SKEncodedImageFormat format, int quality)
    {
        if (rgbaBottomUp.Length < width * height * 4) throw new EngineException("Not enough pixels to encode.");
        var alpha = format == SKEncodedImageFormat.Jpeg ? SKAlphaType.Opaque : SKAlphaType.Unpremul;
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, alpha);
        using var bitmap = new SKBitmap(info);
        FlipRows(rgbaBottomUp, bitmap.GetPixelSpan(), width, height);
        bitmap.NotifyPixelsChanged();
        using var image = SKImage.FromBitmap(bitmap);
        using var encoded = image.Encode(format, quality) ?? throw new EngineException($"Encoding {format} failed.");
        return encoded.ToArray();
    }

    private static void FlipRows(ReadOnlySpan<byte> source, Span<byte> destination, int width, int height)
    {
        int stride = width * 4;
        for (int y = 0; y < height; y++)
            source.Slice(y * stride, stride).CopyTo(destination.Slice((height - 1 - y) * stride, stride));
    }
}
