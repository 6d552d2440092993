/*
 * Converts between each format's raw bytes and four-byte RGBA pixels, without keeping any state.
 * ToRgba unpacks raw data and fills the channels a format lacks; FromRgba packs it again, sizing
 * its result with BytesPerPixel. Normalise applies the same channel loss to a single colour, so a
 * pixel set by colour matches one loaded from raw bytes.
 */
namespace Vestra.Engine.Rendering.Textures;

/// <summary>Conversion between a texture format's raw byte order and the RGBA bytes kept in memory.</summary>
internal static class PixelFormats
{
    /// <summary>
    /// An unlisted format throws here, which stops FromRgba before it converts anything.
    /// </summary>
    public static int BytesPerPixel(TextureFormat format) => format switch
    {
        TextureFormat.RGBA32 or TextureFormat.ARGB32 => 4,
        TextureFormat.RGB24 => 3,
        TextureFormat.R8 or TextureFormat.Alpha8 => 1,
        _ => throw new ArgumentOutOfRangeException(nameof(format)),
    };

    /// <summary>Raw bytes of <paramref name="format"/> to RGBA, pixel by pixel in the same row order.</summary>
    public static void ToRgba(TextureFormat format, ReadOnlySpan<byte> raw, Span<byte> rgba)
    {
        // The destination sets the pixel count, so extra raw bytes are ignored and too few throw.
        // For 16 RGBA bytes, n is 4 and RGB24 reads 12 raw bytes.
        int n = rgba.Length / 4;
        switch (format)
        {
            case TextureFormat.RGBA32:
                raw[..(n * 4)].CopyTo(rgba);
                break;
            case TextureFormat.ARGB32:
                for (int i = 0; i < n; i++)
                {
                    // Alpha comes first in the raw data: 10, 20, 30, 40 becomes 20, 30, 40, 10.
                    rgba[i * 4] = raw[i * 4 + 1];
                    rgba[i * 4 + 1] = raw[i * 4 + 2];
                    rgba[i * 4 + 2] = raw[i * 4 + 3];
                    rgba[i * 4 + 3] = raw[i * 4];
                }
                break;
            case TextureFormat.RGB24:
                for (int i = 0; i < n; i++)
                {
                    rgba[i * 4] = raw[i * 3];
                    rgba[i * 4 + 1] = raw[i * 3 + 1];
                    rgba[i * 4 + 2] = raw[i * 3 + 2];
                    // The raw data has no alpha, so the pixel is made opaque.
                    rgba[i * 4 + 3] = 255;
                }
                break;
            case TextureFormat.R8:
                for (int i = 0; i < n; i++)
                {
                    rgba[i * 4] = raw[i];
                    // Only red is stored: a raw 200 becomes 200, 0, 0, 255.
                    rgba[i * 4 + 1] = 0;
                    rgba[i * 4 + 2] = 0;
                    rgba[i * 4 + 3] = 255;
                }
                break;
            case TextureFormat.Alpha8:
                for (int i = 0; i < n; i++)
                {
                    // The single byte is alpha and the colour is black: a raw 200 becomes 0, 0, 0,
                    // 200.
                    rgba[i * 4] = 0;
                    rgba[i * 4 + 1] = 0;
                    rgba[i * 4 + 2] = 0;
                    rgba[i * 4 + 3] = raw[i];
                }
                break;
        }
    }

    /// <summary>
    /// Returns a new array holding only the channels the format stores: 8 RGBA bytes give 6 bytes
    /// as RGB24 and 2 as R8.
    /// </summary>
    public static byte[] FromRgba(TextureFormat format, ReadOnlySpan<byte> rgba)
    {
        int n = rgba.Length / 4;
        var raw = new byte[n * BytesPerPixel(format)];
        for (int i = 0; i < n; i++)
        {
            switch (format)
            {
                case TextureFormat.RGBA32:
                    rgba.Slice(i * 4, 4).CopyTo(raw.AsSpan(i * 4));
                    break;
                case TextureFormat.ARGB32:
                    // Reverses the ARGB32 step of ToRgba by moving alpha back to the front: 20,
                    // 30, 40, 10 becomes 10, 20, 30, 40.
                    raw[i * 4] = rgba[i * 4 + 3];
                    raw[i * 4 + 1] = rgba[i * 4];
                    raw[i * 4 + 2] = rgba[i * 4 + 1];
                    raw[i * 4 + 3] = rgba[i * 4 + 2];
                    break;
                case TextureFormat.RGB24:
                    raw[i * 3] = rgba[i * 4];
                    raw[i * 3 + 1] = rgba[i * 4 + 1];
                    raw[i * 3 + 2] = rgba[i * 4 + 2];
                    break;
                case TextureFormat.R8:
                    // Green, blue and alpha are lost here; ToRgba later returns them as 0, 0 and
                    // 255.
                    raw[i] = rgba[i * 4];
                    break;
                case TextureFormat.Alpha8:
                    raw[i] = rgba[i * 4 + 3];
                    break;
            }
        }
        return raw;
    }

    /// <summary>Keeps only what the format stores, so a read returns what the texture can hold.</summary>
    public static Color32 Normalise(TextureFormat format, Color32 c) => format switch
    {
        TextureFormat.RGB24 => c with { A = 255 },
        TextureFormat.R8 => new Color32(c.R, 0, 0, 255),
        TextureFormat.Alpha8 => new Color32(0, 0, 0, c.A),
        _ => c,
    };
}
