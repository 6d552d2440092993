using SkiaSharp;

namespace Vestra.ContentGen;

/// <summary>Writes the generated set under a content folder, or compares it with what is there.</summary>
public static class ContentFiles
{
    /// <summary>The repository root: the first folder upwards from <paramref name="start"/> holding Vestra.slnx.</summary>
    public static string FindRepositoryRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vestra.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException($"No Vestra.slnx above '{start}'.");
    }

    public static void Write(string contentRoot, IReadOnlyDictionary<string, byte[]> files)
    {
        foreach (var (relative, bytes) in files)
        {
            var path = Path.Combine(contentRoot, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
                File.WriteAllBytes(path, bytes);
        }
    }

    /// <summary>
    /// The generated files that are missing or differ from the committed ones. PNG files that differ
    /// in bytes are compared by pixels with a small tolerance, since the rasteriser may round edges
    /// differently on another processor.
    /// </summary>
    public static List<string> OutOfDate(string contentRoot, IReadOnlyDictionary<string, byte[]> files)
    {
        var stale = new List<string>();
        foreach (var (relative, bytes) in files)
        {
            var path = Path.Combine(contentRoot, relative);
            if (!File.Exists(path)) { stale.Add(relative + " (missing)"); continue; }
            var committed = File.ReadAllBytes(path);
            if (committed.AsSpan().SequenceEqual(bytes)) continue;
            if (relative.EndsWith(".png", StringComparison.Ordinal) && SamePixels(committed, bytes)) continue;
            stale.Add(relative);
        }
        return stale;
    }

    private static bool SamePixels(byte[] a, byte[] b)
    {
        using var first = SKBitmap.Decode(a);
        using var second = SKBitmap.Decode(b);
        if (first is null || second is null || first.Width != second.Width || first.Height != second.Height) return false;
        int different = 0;
        for (int y = 0; y < first.Height; y++)
            for (int x = 0; x < first.Width; x++)
            {
                var p = first.GetPixel(x, y);
                var q = second.GetPixel(x, y);
                int d = Math.Max(Math.Max(Math.Abs(p.Red - q.Red), Math.Abs(p.Green - q.Green)), Math.Max(Math.Abs(p.Blue - q.Blue), Math.Abs(p.Alpha - q.Alpha)));
                if (d > 24) return false;
                if (d > 2) different++;
            }
        return different <= first.Width * first.Height / 100;
    }
}
