using Vestra.Engine.Platform;

namespace karvane.vestra;

/// <summary>
/// The native tracking library and the shapes of its entry points. Each entry is named
/// "KXVestra" + kind + "Orvik_" + suffix and bound by name on first use.
/// </summary>
public static class KXVestraOrvikNative
{
    public const string LibraryName = "vestraworld-lib";

    /// <summary>Hands out the render-thread callback that creates a texture of the tracker.</summary>
    public delegate RenderEventCallback GetRenderEventFunc();

    /// <summary>Fills the native result record at <paramref name="result"/>; returns at once.</summary>
    public delegate void GetResultFunc(IntPtr result);

    public delegate void SetFilterEnabledFunc(int enabled);

    public delegate void SetFilterFactorFunc(float factor);

    /// <param name="finger">0 thumb to 4 little finger.</param>
    /// <param name="enabled">0 or 1.</param>
    public delegate void SetFingerParamFunc(int finger, int enabled);

    /// <summary>
    /// Processes the still image: writes width × height × 4 bytes of RGBA into
    /// <paramref name="pixels"/> and the result record at <paramref name="result"/>.
    /// </summary>
    /// <param name="handle">Address of a 32-bit value, 0 going in; what comes back is ignored.</param>
    public delegate void GetResultForStillImageFunc(IntPtr handle, IntPtr pixels, int width, int height, IntPtr result);

    /// <summary>Binds one entry of the library; a missing library or entry fails naming it.</summary>
    public static T Bind<T>(string entry) where T : Delegate
    {
        try
        {
            return NativeBinding.Bind<T>(LibraryName, entry);
        }
        catch (DllNotFoundException e)
        {
            throw new DllNotFoundException($"The native tracking library '{LibraryName}' is not available (binding '{entry}'): {e.Message}", e);
        }
        catch (EntryPointNotFoundException e)
        {
            throw new EntryPointNotFoundException($"The native tracking library '{LibraryName}' has no entry '{entry}': {e.Message}", e);
        }
    }
}
