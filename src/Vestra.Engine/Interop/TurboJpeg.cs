using System.Reflection;
using System.Runtime.InteropServices;

namespace Vestra.Engine.Interop;

/// <summary>
/// JPEG encoding through libjpeg-turbo's TurboJPEG library (Debian's libturbojpeg0), called directly. It
/// reads RGBA rows bottom-up as they come from the GPU (its bottom-up flag), so no row flip is made here.
/// <see cref="IsAvailable"/> is false when the library is not installed; callers then use another encoder.
/// One compressor per thread is kept for the life of the thread, as the library recommends reusing it.
/// </summary>
internal static unsafe partial class TurboJpeg
{
    private const string Library = "turbojpeg";

    /// <summary>File names tried for <see cref="Library"/>, the versioned one first (the runtime package has no unversioned link).</summary>
    private static readonly string[] FileNames = ["libturbojpeg.so.0", "libturbojpeg.so", "libturbojpeg.0.dylib", "turbojpeg.dll"];

    private const int PixelFormatRgba = 7; // TJPF_RGBA
    private const int Subsampling420 = 2; // TJSAMP_420
    private const int FlagBottomUp = 2; // TJFLAG_BOTTOMUP

    private static readonly Lazy<nint> Handle = new(Load);

    [ThreadStatic]
    private static nint _compressor;

    static TurboJpeg() => NativeLibrary.SetDllImportResolver(typeof(TurboJpeg).Assembly, Resolve);

    /// <summary>True when the library could be loaded.</summary>
    public static bool IsAvailable => Handle.Value != 0;

    /// <summary>Whether a library of this file name loads here (for checks of the fallback).</summary>
    public static bool CanLoad(string fileName)
    {
        if (!NativeLibrary.TryLoad(fileName, out var h)) return false;
        NativeLibrary.Free(h);
        return true;
    }

    /// <summary>RGBA rows bottom-up to JPEG at a quality from 1 to 100, 4:2:0 chroma; alpha is dropped.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgbaBottomUp, int quality)
    {
        fixed (byte* source = rgbaBottomUp)
        {
            var jpeg = Compress(width, height, source, quality);
            try
            {
                return jpeg.Bytes.ToArray();
            }
            finally
            {
                jpeg.Free();
            }
        }
    }

    /// <summary>A JPEG file the library made; <see cref="Free"/> gives its memory back.</summary>
    internal readonly struct Output(byte* data, nuint size)
    {
        public ReadOnlySpan<byte> Bytes => new(data, checked((int)size));

        public void Free()
        {
            if (data != null) tjFree(data);
        }
    }

    /// <summary>
    /// <paramref name="height"/> RGBA rows of <paramref name="width"/> pixels, bottom-up from
    /// <paramref name="rgbaBottomUp"/>, to a JPEG file in the library's memory, on this thread's compressor.
    /// </summary>
    internal static Output Compress(int width, int height, byte* rgbaBottomUp, int quality)
    {
        if (!IsAvailable) throw new InvalidOperationException("libturbojpeg is not available.");
        if (_compressor == 0)
        {
            _compressor = tjInitCompress();
            if (_compressor == 0) throw new Diagnostics.EngineException("libturbojpeg could not make a compressor.");
        }
        byte* jpeg = null;
        nuint size = 0;
        int status = tjCompress2(_compressor, rgbaBottomUp, width, width * 4, height, PixelFormatRgba, &jpeg, &size, Subsampling420, Math.Clamp(quality, 1, 100), FlagBottomUp);
        if (status != 0 || jpeg == null)
        {
            if (jpeg != null) tjFree(jpeg);
            throw new Diagnostics.EngineException("libturbojpeg could not encode the image: " + Marshal.PtrToStringUTF8(tjGetErrorStr2(_compressor)));
        }
        return new Output(jpeg, size);
    }

    private static nint Load()
    {
        foreach (var name in FileNames)
            if (NativeLibrary.TryLoad(name, out var h)) return h;
        return 0;
    }

    private static nint Resolve(string name, Assembly assembly, DllImportSearchPath? path) =>
        name == Library ? Handle.Value : 0;

    [LibraryImport(Library)]
    private static partial nint tjInitCompress();

    [LibraryImport(Library)]
    private static partial int tjCompress2(nint handle, byte* source, int width, int pitch, int height, int pixelFormat, byte** jpeg, nuint* jpegSize, int subsampling, int quality, int flags);

    [LibraryImport(Library)]
    private static partial void tjFree(byte* buffer);

    [LibraryImport(Library)]
    private static partial nint tjGetErrorStr2(nint handle);
}
