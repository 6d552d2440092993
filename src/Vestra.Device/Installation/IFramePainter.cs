using Vestra.Device.Tracking;
using Vestra.Engine.Rendering;

namespace Vestra.Device.Installation;

/// <summary>Draws camera frames and subject masks on the GPU.</summary>
public interface IFramePainter
{
    void DrawCamera(CameraFrame frame, RenderTexture target);

    void DrawMask(TrackerKind kind, CameraFrame frame, RenderTexture target);
}
