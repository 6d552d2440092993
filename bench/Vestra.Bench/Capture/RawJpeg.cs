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

    private static nint _compressor;

    public static int Encode(ReadOnlySpan<byte> rgbaBottomUp, int width, int height, int quality)
    {
        if (_compressor == 0) _compressor = tjInitCompress();
        byte* jpeg = null;
        nuint size = 0;
        fixed (byte* p = rgbaBottomUp)
            if (tjCompress2(_compressor, p, width, width * 4, height, 7, &jpeg, &size, 2, quality, 2) != 0)
                throw new InvalidOperationException("libturbojpeg failed to encode");
        tjFree(jpeg);
        return (int)size;
    }

    [LibraryImport(Library)]
    private static partial nint tjInitCompress();

    [LibraryImport(Library)]
    private static partial int tjCompress2(nint handle, byte* source, int width, int pitch, int height, int pixelFormat, byte** jpeg, nuint* jpegSize, int subsampling, int quality, int flags);

    [LibraryImport(Library)]
    private static partial void tjFree(byte* buffer);
}
