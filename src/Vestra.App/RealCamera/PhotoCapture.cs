using Vestra.Device.RealCamera;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Hosting;
using Vestra.Session;
using Vestra.Session.Kinds;

namespace Vestra.App.RealCamera;

/// <summary>
/// `vestra capture --photo FILE --product KEY --out FILE.jpg`: the try-on of one product on one photo, in a
/// window of the photo's shape, captured by the module as a host's "getVestraImage" would and written as JPEG.
/// </summary>
public static class PhotoCapture
{
    private const float FrameTime = 1f / 30f;

    /// <summary>Frames the try-on is given to settle on the face before the capture (the module's smoothing).</summary>
    private const int SettleFrames = 20;

    /// <summary>
    /// The try-on of <paramref name="product"/> on <paramref name="photo"/>, written to <paramref name="outPath"/>. The kind is
    /// the one whose products hold the key (or the key's folder, as in "eyewear/..."). A ring goes through the ring's
    /// still-image try-on on <paramref name="finger"/> (the ring finger by default); a watch is tried on the photo
    /// as a camera stream, as the face kinds are.
    /// </summary>
    public static int Run(string photo, string product, string? colour, string outPath, TextWriter output, TextWriter error, int? finger = null)
    {
        if (KindOf(product, colour, error) is not { } kind) return 2;
        if (finger != null && kind.Name != "ring")
        {
            error.WriteLine("vestra capture: --finger chooses a ring's finger; it does not apply to " + kind.Name + ".");
            return 2;
        }
        if (kind.Name == "ring") return RingStillCapture.Run(Path.GetFullPath(photo), product, kind.Products[0].Colour, finger ?? 3, Path.GetFullPath(outPath), output, error);

        FrameSource source;
        try
        {
            source = new CameraChoice(FrameSourceKind.Photo, Path.GetFullPath(photo)).Open(kind.Name);
        }
        catch (CameraSourceException e)
        {
            error.WriteLine("vestra capture: " + e.Message);
            return 1;
        }
        return Capture(source, kind, Path.GetFullPath(outPath), output, error);
    }

    /// <summary>
    /// The kind whose products hold <paramref name="product"/> (or the key's folder, as in "eyewear/..."), with that
    /// one product in <paramref name="colour"/> (default: the demo's); null, having said why, for unknown keys.
    /// </summary>
    internal static ProductKind? KindOf(string product, string? colour, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(product);
        var kind = ProductKinds.OfProduct(product);
        if (kind == null)
        {
            error.WriteLine($"vestra capture: '{product}' is no product of a kind that can be tried on a real picture ({ProductKinds.Names()}); the demo's products are " +
                string.Join(", ", ProductKinds.All.SelectMany(k => k.Products).Select(p => p.Key)) + ".");
            return null;
        }
        colour ??= kind.Products.FirstOrDefault(p => p.Key == product).Colour ?? "#000000";
        return kind with { Products = [(product, colour)] };
    }

    private static int Capture(FrameSource source, ProductKind kind, string outPath, TextWriter output, TextWriter error)
    {
        var (width, height) = CameraChoice.WindowSize(source);
        if (TryOnWindow.Open(source, kind, width, height, FrameTime, error, out int failed) is not { } window) return failed;
        using (window)
        {
            var session = window.Session;
            var host = window.Host;
            void Step() => window.Step();
            bool detected = false;
            byte[]? jpeg = null;
            session.HostController.NoticeReceived += notice =>
            {
                if (notice.Method == "FireOnDetectedEvent" && notice.Arguments[1] is true) detected = true;
                if (notice.Method == "FireOnCaptureEvent" && notice.Arguments[1] is byte[] bytes) jpeg = bytes;
            };
            // The tracker works beside the frame loop: give it real time as well as frames.
            var tracker = session.Tracker;
            Func<TimeSpan, bool> caughtUp = tracker.HandFeed is { } hands ? hands.WaitCaughtUp : tracker.Feed!.WaitCaughtUp;
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            int frames = 0;
            while (!detected && DateTime.UtcNow < until && !host.ShouldClose)
            {
                Step();
                caughtUp(TimeSpan.FromMilliseconds(200));
                frames++;
            }
            if (!detected)
            {
                error.WriteLine($"vestra capture: the try-on did not find the {(CameraChoice.IsHandKind(kind.Name) ? "hand" : "face")} on the photo within {frames} frames.");
                return 1;
            }
            // Each settling frame waits for the tracker too: the glasses first shown keep the model's own pose
            // until a later result places them, and a frame that outruns the tracker brings none.
            for (int i = 0; i < SettleFrames; i++)
            {
                Step();
                caughtUp(TimeSpan.FromMilliseconds(200));
            }
            TryOnSession.Deliver(session.Command, ModuleCommand.Json("getVestraImage", true));
            for (int i = 0; i < 120 && jpeg == null; i++) Step();
            if (jpeg == null)
            {
                error.WriteLine("vestra capture: the try-on did not deliver its capture.");
                return 1;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(outPath)!);
            // The module's JPEG as it came, unless a .png file was asked for.
            byte[] picture = outPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? Vestra.App.Capture.ContactSheet.ToPng(jpeg) : jpeg;
            File.WriteAllBytes(outPath, picture);
            output.WriteLine($"vestra: wrote {outPath} ({width} x {height}, {picture.Length} bytes)");
        }
        return 0;
    }
}
