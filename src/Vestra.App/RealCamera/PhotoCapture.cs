using karvane.vestra;
using Vestra.App.Demo;
using Vestra.Device.RealCamera;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Scene;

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
        ArgumentNullException.ThrowIfNull(product);
        string prefix = product.Split('/')[0];
        var kind = DemoKinds.All.FirstOrDefault(k => k.Products.Any(p => p.Key == product)) ?? DemoKinds.Find(prefix);
        if (kind == null)
        {
            error.WriteLine($"vestra capture: '{product}' is no product of a kind that can be tried on a photo ({DemoKinds.Names.Replace("|", ", ", StringComparison.Ordinal)}); the demo's products are " +
                string.Join(", ", DemoKinds.All.SelectMany(k => k.Products).Select(p => p.Key)) + ".");
            return 2;
        }
        colour ??= kind.Products.FirstOrDefault(p => p.Key == product).Colour ?? "#000000";
        if (finger != null && kind.Name != "ring")
        {
            error.WriteLine("vestra capture: --finger chooses a ring's finger; it does not apply to " + kind.Name + ".");
            return 2;
        }
        if (kind.Name == "ring") return RingStillCapture.Run(Path.GetFullPath(photo), product, colour, finger ?? 3, Path.GetFullPath(outPath), output, error);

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
        return Capture(source, kind with { Products = [(product, colour)] }, Path.GetFullPath(outPath), output, error);
    }

    private static int Capture(FrameSource source, DemoKind kind, string outPath, TextWriter output, TextWriter error)
    {
        var (width, height) = CameraChoice.WindowSize(source);
        WindowHost host;
        try
        {
            host = new WindowHost(new WindowHostOptions { Title = kind.Title, Width = width, Height = height });
        }
        catch (EngineException e)
        {
            source.Dispose();
            error.WriteLine("vestra: " + e.Message);
            return 3;
        }
        using (host)
        {
            void Step() => host.RunFrame(FrameTime);
            TryOnDemo demo;
            try
            {
                demo = TryOnDemo.Create(host, kind, Vestra.Device.Scenarios.Scenario.Still(), Step, CameraChoice.Installer(kind.Name, source));
            }
            catch (Exception e) when (e is EngineException or IOException or TimeoutException or ArgumentException or CameraSourceException)
            {
                error.WriteLine("vestra capture: " + e.Message);
                return 1;
            }
            demo.Host.SecondsPerProduct = float.MaxValue;
            bool detected = false;
            byte[]? jpeg = null;
            demo.Device.Host.NoticeReceived += notice =>
            {
                if (notice.Method == "FireOnDetectedEvent" && notice.Arguments[1] is true) detected = true;
                if (notice.Method == "FireOnCaptureEvent" && notice.Arguments[1] is byte[] bytes) jpeg = bytes;
            };
            // The locator works beside the frame loop: give it real time as well as frames.
            Func<TimeSpan, bool> caughtUp = CameraChoice.IsHandKind(kind.Name)
                ? demo.Device.Tracker(Vestra.Device.Tracking.TrackerKind.Watch).HandFeed!.WaitCaughtUp
                : demo.Device.Tracker(Vestra.Device.Tracking.TrackerKind.Face).Feed!.WaitCaughtUp;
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
            // Each settling frame waits for the locator too: the glasses first shown keep the model's own pose
            // until a later result places them, and a frame that outruns the locator brings none.
            for (int i = 0; i < SettleFrames; i++)
            {
                Step();
                caughtUp(TimeSpan.FromMilliseconds(200));
            }
            var command = SceneObject.Find(kind.CommandObjectName)?.GetComponent<KXVestraCommand>()
                ?? throw new EngineException("The module scene has no '" + kind.CommandObjectName + "'.");
            command.StartRoutine(command.NativeCommand(ModuleCommand.Json("getVestraImage", true)));
            for (int i = 0; i < 120 && jpeg == null; i++) Step();
            if (jpeg == null)
            {
                error.WriteLine("vestra capture: the try-on did not deliver its capture.");
                return 1;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(outPath)!);
            File.WriteAllBytes(outPath, jpeg);
            output.WriteLine($"vestra: wrote {outPath} ({width} x {height}, {jpeg.Length} bytes)");
            Log.Info("capture: " + outPath);
        }
        return 0;
    }
}
