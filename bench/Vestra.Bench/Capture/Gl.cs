using System.Runtime.InteropServices;

namespace Vestra.Bench.Capture;

/// <summary>The OpenGL calls the capture benchmark needs that rlgl does not wrap: reading a bound framebuffer, and waiting for the GPU.</summary>
internal static unsafe partial class Gl
{
    private const int Rgba = 0x1908, UnsignedByte = 0x1401, PackAlignment = 0x0D05;

    public static void ReadPixels(int x, int y, int width, int height, byte* pixels)
    {
        glPixelStorei(PackAlignment, 1);
        glReadPixels(x, y, width, height, Rgba, UnsignedByte, pixels);
    }

    /// <summary>Waits until the GPU has done everything asked of it so far (to time one step alone).</summary>
    public static void Finish() => glFinish();

    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();

    [LibraryImport("libGL.so.1")]
    private static partial void glReadPixels(int x, int y, int width, int height, int format, int type, byte* pixels);

    [LibraryImport("libGL.so.1")]
    private static partial void glPixelStorei(int name, int value);
}
