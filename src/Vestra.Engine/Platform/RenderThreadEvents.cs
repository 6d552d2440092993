using System.Runtime.InteropServices;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Runtime;

namespace Vestra.Engine.Platform;

/// <summary>
/// Native render-thread events. An issued callback runs on the engine's render pass of the next frame,
/// before that frame renders (frame step 1), so textures it creates are there when the frame draws.
/// A callback that throws is logged and the frame goes on.
/// </summary>
public static class RenderThreadEvents
{
    public static void Issue(RenderEventCallback callback, int eventId)
    {
        var context = EngineContext.Current ?? throw new EngineException("No engine is running on this thread.");
        Issue(context, callback, eventId);
    }

    public static void Issue(EngineContext context, RenderEventCallback callback, int eventId)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(callback);
        context.RenderEvents.Post(() => callback(eventId));
    }

    /// <summary>
    /// Issues a callback given as a native function pointer, as native libraries hand them out (one made
    /// with Marshal.GetFunctionPointerForDelegate from a <see cref="RenderEventCallback"/> that its owner keeps alive).
    /// </summary>
    public static void Issue(IntPtr callback, int eventId)
    {
        if (callback == IntPtr.Zero) throw new EngineException("The render-thread callback is a null pointer.");
        Issue(Marshal.GetDelegateForFunctionPointer<RenderEventCallback>(callback), eventId);
    }
}
