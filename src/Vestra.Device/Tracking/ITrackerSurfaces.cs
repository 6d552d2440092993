namespace Vestra.Device.Tracking;

/// <summary>
/// The textures behind a tracker: made on the render thread when the module asks for them, then drawn
/// each time a poll moves a new frame into the camera texture. <see cref="HeadlessSurfaces"/> only keeps
/// the books; the GPU implementation draws the subject.
/// </summary>
public interface ITrackerSurfaces
{
    /// <summary>Makes an 8-bit RGBA texture and returns its name (never 0).</summary>
    uint CreateTexture(int width, int height);

    void DeleteTexture(uint id);

    /// <summary>Draws a camera frame into the camera texture, and the subject's mask into the mask texture when there is one (id 0: none).</summary>
    void DrawFrame(SimulatedTracker tracker, CameraFrame frame, uint cameraTexture, uint maskTexture);
}
