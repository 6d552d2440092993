using System.Diagnostics;
using Raylib_cs;
using Vestra.Bench.Measurement;
using Vestra.Bench.TryOn;
using Vestra.Engine.Hosting;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Imaging;
using Vestra.Engine.Rendering.Targets;
using Vestra.Engine.Runtime;
using Vestra.Session.Timing;

namespace Vestra.Bench.Capture;

/// <summary>
/// "getVestraImage": from the command component's capture to JPEG bytes, against a raw program that reads
/// back a target of the same size and encodes the same pixels with libturbojpeg (the baseline the issue
/// names), and against a raw replica that first draws the composed quad whole with every layer into a target
/// of the capture's size (the capture itself draws the layers only where their cameras drew). Captures
/// take turns between the sides; each ratio is of medians, with its spread over rounds.
/// </summary>
internal static unsafe class CaptureBench
{
    public static int Run(BenchArgs args)
    {
        var kind = args.Kind();
        var (width, height) = WindowRunOptions.ParseSize(args.Text("--size", "540x960"));
        var (captureWidth, captureHeight) = WindowRunOptions.ParseSize(args.Text("--capture", "720x1280"));
        int rounds = args.Int("--rounds", 10), pairs = args.Int("--pairs", 8);
        if (!RawJpeg.IsAvailable) throw new ArgumentException("the baseline needs libturbojpeg (bash scripts/setup-display.sh installs it)");

        using var host = new WindowHost(new WindowHostOptions { Width = width, Height = height, VSync = false, TargetFps = 0, Title = "Vestra capture bench" });
        using var rig = new TryOnRig(host, kind);
        rig.Start();
        rig.FreezeCameraPicture();
        rig.Frames(10);

        var previous = host.Context.MakeCurrent();
        try
        {
            // The baseline's target holds the pixels the try-on captures, so both encode the same picture.
            byte[] jpeg = CaptureSubject.Jpeg(rig, captureWidth, captureHeight);
            Assert(ImageCodec.TryDecode(jpeg, out int w, out int h, out var pixels) && w == captureWidth && h == captureHeight, "the capture did not decode to its size");
            uint framebuffer = Rlgl.LoadFramebuffer();
            uint colour;
            fixed (byte* p = pixels) colour = Rlgl.LoadTexture(p, captureWidth, captureHeight, PixelFormat.UncompressedR8G8B8A8, 1);
            Rlgl.FramebufferAttach(framebuffer, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            var readBack = new byte[captureWidth * captureHeight * 4];
            // The baselines encode on as many threads as the module's encoder does for this size.
            int strips = JpegStripEncoder.StripCount(captureWidth, captureHeight);

            // A raw replica of the capture camera's pass drawn whole (the capture camera drawing the composed
            // quad into a target of the capture's size), then the same read-back and encode.
            var captureCamera = TryOnRig.Controller!.Render!.Preview.PreviewCaptureCamera!;
            var recordTarget = new RenderTexture(captureWidth, captureHeight, 32, RenderTextureFormat.ARGB32);
            captureCamera.TargetTexture = recordTarget;
            var recording = Frames.FrameRecording.RecordCamera(host.Context, captureCamera);
            captureCamera.TargetTexture = null;
            using var replica = new Frames.RawFrameReplica(recording, width, height);
            Vestra.Engine.Scene.EngineObject.DestroyImmediate(recordTarget);
            Console.WriteLine($"  capture pass: {recording.Describe()}");

            Console.WriteLine($"{kind.Name} capture {captureWidth} x {captureHeight} in a {width} x {height} window; encoder {ImageCodec.JpegEncoder} in {strips} strips on both sides; {jpeg.Length / 1024} KB");
            var raw = new Samples();
            var module = new Samples();
            var replicaTimes = new Samples();
            var ratios = new RatioSeries();
            var replicaRatios = new RatioSeries();
            var sw = new Stopwatch();
            for (int i = 0; i < 3; i++) { CaptureSubject.Jpeg(rig, captureWidth, captureHeight); Baseline(); Replica(); }
            for (int r = 0; r < rounds; r++)
            {
                var rawRound = new Samples();
                var moduleRound = new Samples();
                var replicaRound = new Samples();
                for (int i = 0; i < 3 * pairs; i++)
                {
                    // The three sides take turns, each starting a turn in its own place.
                    int side = (i + i / 3) % 3;
                    sw.Restart();
                    if (side == 0) CaptureSubject.Jpeg(rig, captureWidth, captureHeight);
                    else if (side == 1) Baseline();
                    else Replica();
                    (side == 0 ? moduleRound : side == 1 ? rawRound : replicaRound).Add(sw.Elapsed.TotalMilliseconds);
                }
                ratios.Add(moduleRound.Median, rawRound.Median);
                replicaRatios.Add(moduleRound.Median, replicaRound.Median);
                raw.AddRange(rawRound.Values);
                module.AddRange(moduleRound.Values);
                replicaTimes.AddRange(replicaRound.Values);
                host.RunFrame(TryOnRig.FrameTime);
            }
            Rlgl.UnloadFramebuffer(framebuffer);
            Rlgl.UnloadTexture(colour);
            Console.WriteLine($"  read-back + libturbojpeg: median {raw.Median:0.00} ms, quartiles {raw.Quantile(0.25):0.00} to {raw.Quantile(0.75):0.00} ms");
            Console.WriteLine($"  Vestra capture to JPEG:  median {module.Median:0.00} ms, quartiles {module.Quantile(0.25):0.00} to {module.Quantile(0.75):0.00} ms");
            Console.WriteLine($"  raw whole-quad capture pass + read-back + libturbojpeg: median {replicaTimes.Median:0.00} ms");
            Split(captureCamera, captureWidth, captureHeight, module.Median, pairs * rounds);
            Console.WriteLine($"ROW | \"getVestraImage\" {kind.Name} {captureWidth} x {captureHeight} to JPEG | read-back + libturbojpeg in {strips} strips: {raw.Median:0.00} ms | {module.Median:0.00} ms | {module.Median / raw.Median:0.00} (rounds {ratios.Min:0.00} to {ratios.Max:0.00}) |");
            Console.WriteLine($"ROW | \"getVestraImage\" {kind.Name} {captureWidth} x {captureHeight} to JPEG | raw whole-quad capture pass + read-back + libturbojpeg in {strips} strips: {replicaTimes.Median:0.00} ms | {module.Median:0.00} ms | {module.Median / replicaTimes.Median:0.00} (rounds {replicaRatios.Min:0.00} to {replicaRatios.Max:0.00}) |");

            void Replica()
            {
                replica.RenderPasses();
                Rlgl.EnableFramebuffer(replica.FirstTargetFramebuffer);
                fixed (byte* p = readBack) Gl.ReadPixels(0, 0, captureWidth, captureHeight, p);
                Rlgl.DisableFramebuffer();
                RawJpeg.EncodeStrips(readBack, captureWidth, captureHeight, 75, strips);
            }

            void Baseline()
            {
                Rlgl.EnableFramebuffer(framebuffer);
                fixed (byte* p = readBack)
                {
                    // rlgl reads only the screen; the bound framebuffer is read with the GL call it wraps.
                    Gl.ReadPixels(0, 0, captureWidth, captureHeight, p);
                }
                Rlgl.DisableFramebuffer();
                RawJpeg.EncodeStrips(readBack, captureWidth, captureHeight, 75, strips);
            }
        }
        finally
        {
            EngineContext.Restore(previous);
        }
        return 0;
    }

    /// <summary>
    /// Where the capture's time goes: its pass, then its read-back and its encode each alone, then the two as the
    /// capture does them (a strip encoded while the next is read), each step waited for on the GPU before the
    /// next starts; what the whole capture takes besides the pass and that is spent elsewhere.
    /// </summary>
    private static void Split(Vestra.Engine.Rendering.Camera camera, int width, int height, double whole, int count)
    {
        var target = new RenderTexture(width, height, 32, RenderTextureFormat.ARGB32) { Name = "Capture split" };
        var pass = new Samples();
        var readBack = new Samples();
        var encode = new Samples();
        var both = new Samples();
        var pixels = new byte[width * height * 4];
        var sw = new Stopwatch();
        var previous = RenderTexture.Active;
        RenderTexture.Active = target;
        camera.TargetTexture = target;
        for (int i = 0; i < count + 3; i++)
        {
            Gl.Finish();
            sw.Restart();
            TryOnRig.Controller!.Render!.Preview.RenderComposed(camera, target);
            Gl.Finish();
            double t0 = sw.Elapsed.TotalMilliseconds;
            GraphicsDevice.Current.ReadPixels(target.EnsureStorage(), new RectInt(0, 0, width, height), pixels);
            double t1 = sw.Elapsed.TotalMilliseconds;
            ImageCodec.EncodeJpeg(width, height, pixels, 75);
            double t2 = sw.Elapsed.TotalMilliseconds;
            Vestra.Engine.Rendering.Imaging.Capture.ReadJpeg(target, 75);
            double t3 = sw.Elapsed.TotalMilliseconds;
            if (i < 3) continue;
            pass.Add(t0);
            readBack.Add(t1 - t0);
            encode.Add(t2 - t1);
            both.Add(t3 - t2);
        }
        camera.TargetTexture = null;
        RenderTexture.Active = previous;
        target.Release();
        Vestra.Engine.Scene.EngineObject.DestroyImmediate(target);
        Console.WriteLine($"  split (medians): pass {pass.Median:0.00} ms, read-back {readBack.Median:0.00} ms, encode {encode.Median:0.00} ms, read-back and encode as the capture overlaps them {both.Median:0.00} ms; whole capture {whole:0.00} ms, of which {whole - pass.Median - both.Median:0.00} ms elsewhere");
    }

    private static void Assert(bool condition, string message)
    {
        if (!condition) throw new InvalidOperationException(message);
    }
}
