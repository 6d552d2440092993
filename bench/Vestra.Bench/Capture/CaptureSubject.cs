using Vestra.Bench.TryOn;
using Vestra.Engine.Rendering;
using Vestra.Engine.Scene;

namespace Vestra.Bench.Capture;

/// <summary>The try-on side of the capture benchmark: what the command component does for "getVestraImage" up to the JPEG bytes.</summary>
internal static class CaptureSubject
{
    public static byte[] Jpeg(TryOnRig rig, int width, int height)
    {
        var texture = TryOnRig.Controller!.Capture(width, height) ?? throw new InvalidOperationException("nothing to capture");
        try
        {
            return texture.EncodeToJPG(75);
        }
        finally
        {
            EngineObject.DestroyImmediate(texture);
        }
    }
}
