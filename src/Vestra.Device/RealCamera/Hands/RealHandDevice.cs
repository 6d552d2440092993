using OpenCvSharp;
using Vestra.Device.Installation;
using Vestra.Device.RealCamera.Models;
using Vestra.Device.Scenarios;
using Vestra.Device.Tracking;
using Vestra.Engine.Runtime;

namespace Vestra.Device.RealCamera.Hands;

/// <summary>
/// The phone with a real camera for the hand kinds: the device installed as for the studio, its frames the
/// source's size and rate, its ring and watch trackers fed by the source's pictures and the hand tracker.
/// </summary>
public static class RealHandDevice
{
    /// <summary>Installs the device into <paramref name="context"/> with <paramref name="source"/> (which it then owns) in front of its hand trackers.</summary>
    public static DeviceInstallation Install(EngineContext context, FrameSource source, bool tracking = true)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(source);
        DeviceInstallation device;
        try
        {
            device = DeviceInstallation.Install(context, RealCameraDevice.SettingsFor(source), Scenario.Still());
        }
        catch
        {
            source.Dispose();
            throw;
        }
        RealHandFeed feed;
        try
        {
            feed = new RealHandFeed(source, tracking);
        }
        catch
        {
            device.Dispose();
            throw;
        }
        device.Own(feed);
        device.Tracker(TrackerKind.Ring).HandFeed = feed;
        device.Tracker(TrackerKind.Watch).HandFeed = feed;
        if (context.Renderer.IsGpu) device.Surfaces.Painter = new PicturePainter(device.Surfaces.Painter);
        return device;
    }

    /// <summary>Opens a source for a hand try-on; a photo must show a hand (checked here, so a command fails at once saying so).</summary>
    public static FrameSource Open(FrameSourceKind kind, string location) =>
        RealCameraDevice.OpenChecked(kind, location, HandLocator.ModelFiles, (_, photo) => Locate(photo) != null,
            $"No hand was found in the photo {location}: use a photo that shows one hand, fingers apart, with the chosen finger's base and middle joints in view.");

    /// <summary>The hand in one BGR picture (top-down, as read), or null.</summary>
    public static HandFix? Locate(Mat bgr)
    {
        using var rgb = new Mat();
        Cv2.CvtColor(bgr, rgb, ColorConversionCodes.BGR2RGB);
        using var locator = new HandLocator();
        return locator.LocateOnce(rgb);
    }
}
