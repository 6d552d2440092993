using Vestra.Device.Tracking;
using Vestra.Engine.Rendering.Targets;

namespace Vestra.Device.Installation;

/// <summary>
/// Draws camera frames and subject masks on the GPU, mirrored left to right as a phone's tracker hands
/// them to the try-on (whose preview shows its camera texture flipped back); ground truth stays unmirrored.
/// </summary>
public interface IFramePainter
{
    void DrawCamera(CameraFrame frame, RenderTexture target);

    void DrawMask(TrackerKind kind, CameraFrame frame, RenderTexture target);
}
