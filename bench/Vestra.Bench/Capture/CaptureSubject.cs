using Vestra.Bench.TryOn;

namespace Vestra.Bench.Capture;

/// <summary>The try-on side of the capture benchmark: the call the command component makes for "getVestraImage", up to the JPEG bytes.</summary>
internal static class CaptureSubject
{
    public static byte[] Jpeg(TryOnRig rig, int width, int height) =>
        TryOnRig.Controller!.CaptureJpeg(width, height, 75) ?? throw new InvalidOperationException("nothing to capture");
}
