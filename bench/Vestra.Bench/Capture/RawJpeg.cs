using System.Runtime.InteropServices;

namespace Vestra.Bench.Capture;

/// <summary>
/// The capture baseline's own calls into libturbojpeg: what a program written directly on the library does
/// (one compressor kept, RGBA rows bottom-up as OpenGL reads them, 4:2:0 chroma).
/// </summary>
internal static unsafe partial class RawJpeg
{
    private const string Library = "libturbojpeg.so.0";

    public static bool IsAvailable => NativeLibrary.TryLoad(Library, out _);

    [ThreadStatic]
    private static nint _compressor;

    /// <summary>
    /// The same picture cut into <paramref name="strips"/> bands of whole 16-row blocks, each band encoded on a
    /// thread of its own (the last on this one) and the bands' bytes laid one after another in one array: the
    /// least a program encoding on that many threads does.
    /// </summary>
    public static byte[] EncodeStrips(byte[] rgbaBottomUp, int width, int height, int quality, int strips)
    {
        if (strips <= 1) return Compress(rgbaBottomUp, 0, width, height, quality);
        int stripRows = ((height + 15) / 16 + strips - 1) / strips * 16;
        strips = (height + stripRows - 1) / stripRows;
        var parts = new byte[strips][];
        var tasks = new Task[strips - 1];
        for (int i = 0; i < strips; i++)
        {
            int strip = i, top = i * stripRows, rows = Math.Min(height, top + stripRows) - top, y = height - top - rows;
            void Run() => parts[strip] = Compress(rgbaBottomUp, y * width * 4, width, rows, quality);
            if (i < strips - 1) tasks[i] = Task.Run(Run);
            else Run();
        }
        Task.WaitAll(tasks);
        var jpeg = new byte[parts.Sum(p => p.Length)];
        int at = 0;
        foreach (var part in parts)
        {
            part.CopyTo(jpeg, at);
            at += part.Length;
        }
        return jpeg;
    }

    private static byte[] Compress(byte[] rgbaBottomUp, int offset, int width, int rows, int quality)
    {
        if (_compressor == 0) _compressor = tjInitCompress();
        byte* jpeg = null;
        nuint size = 0;
        fixed (byte* p = &rgbaBottomUp[offset])
            if (tjCompress2(_compressor, p, width, width * 4, rows, 7, &jpeg, &size, 2, quality, 2) != 0)
                throw new InvalidOperationException("libturbojpeg failed to encode");
        try { return new ReadOnlySpan<byte>(jpeg, (int)size).ToArray(); }
        finally { tjFree(jpeg); }
    }

    [LibraryImport(Library)]
    private static partial nint tjInitCompress();

    [LibraryImport(Library)]
    private static partial int tjCompress2(nint handle, byte* source, int width, int pitch, int height, int pixelFormat, byte** jpeg, nuint* jpegSize, int subsampling, int quality, int flags);

    [LibraryImport(Library)]
    private static partial void tjFree(byte* buffer);
}
