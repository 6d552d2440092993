using SkiaSharp;

namespace Vestra.App.Capture;

/// <summary>Lays captures out on one picture, in rows, each with its name under it.</summary>
public static class ContactSheet
{
    private const int Gap = 8, Caption = 22;

    /// <summary>
    /// A typeface for the captions. The SkiaSharp build here has no font lookup of its own, so a font file
    /// of the system is taken; without one the captions stay empty.
    /// </summary>
    private static SKTypeface? CaptionTypeface()
    {
        foreach (string folder in new[] { "/usr/share/fonts", "/usr/local/share/fonts", "/System/Library/Fonts", @"C:\Windows\Fonts" })
        {
            if (!Directory.Exists(folder)) continue;
            var files = Directory.EnumerateFiles(folder, "*.ttf", SearchOption.AllDirectories).ToArray();
            string? file = files.FirstOrDefault(f => Path.GetFileName(f).Equals("DejaVuSans.ttf", StringComparison.OrdinalIgnoreCase)) ?? files.FirstOrDefault();
            if (file != null && SKTypeface.FromFile(file) is { } typeface) return typeface;
        }
        return null;
    }

    /// <summary>A JPEG as PNG bytes.</summary>
    public static byte[] ToPng(byte[] jpeg)
    {
        using var bitmap = SKBitmap.Decode(jpeg) ?? throw new ArgumentException("The capture is not a picture.");
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>The pictures (JPEG bytes) side by side, at most <paramref name="columns"/> a row, as JPEG or PNG.</summary>
    public static byte[] Compose(IReadOnlyList<(string Name, byte[] Jpeg)> pictures, SKEncodedImageFormat format = SKEncodedImageFormat.Jpeg, int columns = 3)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        if (pictures.Count == 0) throw new ArgumentException("A contact sheet needs at least one picture.", nameof(pictures));
        var bitmaps = pictures.Select(p => SKBitmap.Decode(p.Jpeg) ?? throw new ArgumentException($"The capture of {p.Name} is not a picture.")).ToArray();
        try
        {
            int cellWidth = bitmaps.Max(b => b.Width), cellHeight = bitmaps.Max(b => b.Height);
            columns = Math.Min(columns, bitmaps.Length);
            int rows = (bitmaps.Length + columns - 1) / columns;
            var info = new SKImageInfo(Gap + columns * (cellWidth + Gap), Gap + rows * (cellHeight + Caption + Gap));
            using var surface = SKSurface.Create(info);
            var canvas = surface.Canvas;
            canvas.Clear(new SKColor(32, 32, 36));
            using var typeface = CaptionTypeface();
            using var font = new SKFont(typeface ?? SKTypeface.Default, 16);
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
            for (int i = 0; i < bitmaps.Length; i++)
            {
                float x = Gap + i % columns * (cellWidth + Gap), y = Gap + i / columns * (cellHeight + Caption + Gap);
                using (var tile = SKImage.FromBitmap(bitmaps[i])) canvas.DrawImage(tile, x, y, new SKSamplingOptions(SKFilterMode.Linear));
                canvas.DrawText(pictures[i].Name, x, y + cellHeight + 16, SKTextAlign.Left, font, paint);
            }
            using var sheet = surface.Snapshot();
            using var data = sheet.Encode(format, 90);
            return data.ToArray();
        }
        finally
        {
            foreach (var bitmap in bitmaps) bitmap.Dispose();
        }
    }
}
