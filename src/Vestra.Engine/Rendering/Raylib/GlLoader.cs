using System.Runtime.InteropServices;
using Silk.NET.OpenGL;

namespace Vestra.Engine.Rendering.Raylib;

/// <summary>OpenGL entry points of the context Raylib made current, for calls rlgl does not have.</summary>
internal static partial class GlLoader
{
    [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GetProcAddress(string name);

    public static GL Load() => GL.GetApi(name => GetProcAddress(name));
}
