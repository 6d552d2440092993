namespace Vestra.Device.Tracking;

/// <summary>Texture names and a count of the frames that would have been drawn; nothing is drawn.</summary>
public sealed class HeadlessSurfaces : ITrackerSurfaces
{
    private uint _next = 0x1000;
    private readonly HashSet<uint> _live = [];

    public int FramesDrawn { get; private set; }
    public CameraFrame? LastFrame { get; private set; }
    public int LiveTextures => _live.Count;

    public uint CreateTexture(int width, int height)
    {
        uint id = ++_next;
        _live.Add(id);
        return id;
    }

    public void DeleteTexture(uint id) => _live.Remove(id);

    public void DrawFrame(SimulatedTracker tracker, CameraFrame frame, uint cameraTexture, uint maskTexture)
    {
        FramesDrawn++;
        LastFrame = frame;
    }
}
