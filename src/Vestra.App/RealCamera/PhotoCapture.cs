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
    /// the one whose products hold the key (or the key's folder, as in "eyewear/..."); ring and watch keys are refused,
    /// having no hand tracker for real pictures.
    /// </summary>
    public static int Run(string photo, string product, string? colour, string outPath, TextWriter output, TextWriter error)
    {
        if (KindOf(product, colour, error) is not { } kind) return 2;

        FrameSource source;
        try
        {
            source = new CameraChoice(FrameSourceKind.Photo, Path.GetFullPath(photo)).Open();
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
    /// one product in <paramref name="colour"/> (default: the demo's); null, having said why, for ring and watch
    /// keys (no hand tracker for real pictures) and unknown keys.
    /// </summary>
    internal static DemoKind? KindOf(string product, string? colour, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(product);
        string prefix = product.Split('/')[0];
        if (CameraChoice.Refusal(prefix) is { } refusal)
        {
            error.WriteLine("vestra capture: " + refusal);
            return null;
        }
        var kind = DemoKinds.All.FirstOrDefault(k => k.Products.Any(p => p.Key == product)) ?? DemoKinds.Find(prefix);
        if (kind == null)
        {
            error.WriteLine($"vestra capture: '{product}' is no product of a kind that can be tried on a real picture ({DemoKinds.Names.Replace("|", ", ", StringComparison.Ordinal)}); the demo's products are " +
                string.Join(", ", DemoKinds.All.SelectMany(k => k.Products).Select(p => p.Key)) + ".");
            return null;
        }
        colour ??= kind.Products.FirstOrDefault(p => p.Key == product).Colour ?? "#000000";
        return kind with { Products = [(product, colour)] };
    }

    private static int Capture(FrameSource source, DemoKind kind, string outPath, TextWriter output, TextWriter error)
    {
        var (width, height) = CameraChoice.WindowSize(source);
        if (TryOnWindow.Open(source, kind, width, height, FrameTime, error, out int failed) is not { } window) return failed;
        using (window.Host)
        {
            var demo = window.Demo;
            var host = window.Host;
            void Step() => window.Step();
            bool detected = false;
            byte[]? jpeg = null;
            demo.Device.Host.NoticeReceived += notice =>
            {
                if (notice.Method == "FireOnDetectedEvent" && notice.Arguments[1] is true) detected = true;
                if (notice.Method == "FireOnCaptureEvent" && notice.Arguments[1] is byte[] bytes) jpeg = bytes;
            };
            // The face tracker works beside the frame loop: give it real time as well as frames.
            var feed = demo.Device.Tracker(Vestra.Device.Tracking.TrackerKind.Face).Feed!;
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            int frames = 0;
            while (!detected && DateTime.UtcNow < until && !host.ShouldClose)
            {
                Step();
                feed.WaitCaughtUp(TimeSpan.FromMilliseconds(200));
                frames++;
            }
            if (!detected)
            {
                error.WriteLine($"vestra capture: the try-on did not find the face on the photo within {frames} frames.");
                return 1;
            }
            // Each settling frame waits for the tracker too: the glasses first shown keep the model's own pose
            // until a later result places them, and a frame that outruns the tracker brings none.
            for (int i = 0; i < SettleFrames; i++)
            {
                Step();
                feed.WaitCaughtUp(TimeSpan.FromMilliseconds(200));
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
