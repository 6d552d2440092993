using Vestra.Device.Installation;
using Vestra.Device.RealCamera.Face;
using Vestra.Device.RealCamera.Models;
using Vestra.Device.Scenarios;
using Vestra.Device.Tracking;
using Vestra.Engine.Runtime;

namespace Vestra.Device.RealCamera;

/// <summary>
/// The phone with a real camera: the device installed as for the studio (same Java plugin classes, native
/// entries, records and textures), its frames the source's size and rate, and its face tracker fed by the
/// source's pictures and the landmark face tracker: the face kinds (ring and watch: <see cref="Hands.RealHandDevice"/>).
/// </summary>
public static class RealCameraDevice
{
    /// <summary>Installs the device into <paramref name="context"/> with <paramref name="source"/> (which it then owns) in front of its face tracker.</summary>
    public static DeviceInstallation Install(EngineContext context, FrameSource source, bool tracking = true)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(source);
        RealFaceFeed feed;
        DeviceInstallation device;
        try
        {
            device = DeviceInstallation.Install(context, SettingsFor(source), Scenario.Still());
        }
        catch
        {
            source.Dispose();
            throw;
        }
        try
        {
            feed = new RealFaceFeed(source, tracking);
        }
        catch
        {
            device.Dispose();
            throw;
        }
        device.Own(feed);
        device.Tracker(TrackerKind.Face).Feed = feed;
        if (context.Renderer.IsGpu) device.Surfaces.Painter = new PicturePainter(device.Surfaces.Painter);
        return device;
    }

    /// <summary>The phone's settings for a real source: its frame size and rate, no simulated noise.</summary>
    public static DeviceSettings SettingsFor(FrameSource source) => new()
    {
        FrameWidth = source.Width,
        FrameHeight = source.Height,
        FrameRate = (int)Math.Clamp(Math.Round(source.FrameRate), 1, 240),
        PositionNoiseMm = 0,
        RotationNoiseDegrees = 0,
    };

    /// <summary>
    /// Opens a source for a try-on; a photo must show a face (checked here, so a command fails at once with
    /// a message that says so rather than showing a bare photo).
    /// </summary>
    public static FrameSource Open(FrameSourceKind kind, string location) =>
        OpenChecked(kind, location, FaceMeshTracker.ModelFiles, (source, photo) =>
        {
            using var tracker = new FaceMeshTracker();
            return tracker.Track(photo, Optics.CameraOptics.Live(source.Width, source.Height)) != null;
        }, $"No face was found in the photo {location}: use a photo that shows one face, looking at the camera, with both eyes visible.");

    /// <summary>
    /// Opens a source for a tracker that needs <paramref name="models"/>: a source that cannot be opened is named
    /// first, then missing models; a photo must pass <paramref name="shows"/>, else <paramref name="nothingFound"/>.
    /// </summary>
    internal static FrameSource OpenChecked(FrameSourceKind kind, string location, string[] models, Func<FrameSource, OpenCvSharp.Mat, bool> shows, string nothingFound)
    {
        var source = FrameSource.Open(kind, location);
        try
        {
            if (ModelFolder.Missing(models) is { } missing) throw new CameraSourceException(missing);
            if (kind != FrameSourceKind.Photo) return source;
            if (source.Next() is not { } photo || !shows(source, photo)) throw new CameraSourceException(nothingFound);
            return source;
        }
        catch
        {
            source.Dispose();
            throw;
        }
    }
}
