using System.Diagnostics;
using Raylib_cs;
using Vestra.App.Timing;
using Vestra.Bench.Measurement;
using Vestra.Bench.TryOn;
using Vestra.Engine.Hosting;
using Vestra.Engine.Rendering;

namespace Vestra.Bench.Capture;

/// <summary>
/// "getVestraImage": from the command component's capture to JPEG bytes, against a raw program that reads
/// back a target of the same size and encodes the same pixels with libturbojpeg (the baseline the issue
/// names), and against a raw replica that also draws the capture's own pass first (like for like). Captures
/// take turns between the sides; each ratio is of medians, with its spread over rounds.
/// </summary>
internal static unsafe class CaptureBench
{
    public static int Run(BenchArgs args)
    {
        var kind = TryOnKinds.Get(args.Text("--kind", "eyewear"));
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

            // Like for like: a raw replica of the capture's own pass (the capture camera drawing the composed
            // quad into a target of the capture's size), then the same read-back and encode.
            var captureCamera = TryOnRig.Controller!.Render!.Preview.PreviewCaptureCamera!;
            var recordTarget = new RenderTexture(captureWidth, captureHeight, 32, RenderTextureFormat.ARGB32);
            captureCamera.TargetTexture = recordTarget;
            var recording = Frames.FrameRecording.RecordCamera(host.Context, captureCamera);
            captureCamera.TargetTexture = null;
            using var replica = new Frames.RawFrameReplica(recording, width, height);
            Vestra.Engine.Scene.EngineObject.DestroyImmediate(recordTarget);
            Console.WriteLine($"  capture pass: {recording.Describe()}");

            Console.WriteLine($"{kind.Name} capture {captureWidth} x {captureHeight} in a {width} x {height} window; encoder {ImageCodec.JpegEncoder}; {jpeg.Length / 1024} KB");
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
            Console.WriteLine($"  raw capture pass + read-back + libturbojpeg: median {replicaTimes.Median:0.00} ms");
            Split(captureCamera, captureWidth, captureHeight, module.Median, pairs * rounds);
            Console.WriteLine($"ROW | \"getVestraImage\" {kind.Name} {captureWidth} x {captureHeight} to JPEG | read-back + libturbojpeg: {raw.Median:0.00} ms | {module.Median:0.00} ms | {module.Median / raw.Median:0.00} (rounds {ratios.Min:0.00} to {ratios.Max:0.00}) |");
            Console.WriteLine($"ROW | \"getVestraImage\" {kind.Name} {captureWidth} x {captureHeight} to JPEG, like for like | raw capture pass + read-back + libturbojpeg: {replicaTimes.Median:0.00} ms | {module.Median:0.00} ms | {module.Median / replicaTimes.Median:0.00} (rounds {replicaRatios.Min:0.00} to {replicaRatios.Max:0.00}) |");

            void Replica()
            {
                replica.RenderPasses();
                Rlgl.EnableFramebuffer(replica.FirstTargetFramebuffer);
                fixed (byte* p = readBack) Gl.ReadPixels(0, 0, captureWidth, captureHeight, p);
                Rlgl.DisableFramebuffer();
                RawJpeg.Encode(readBack, captureWidth, captureHeight, 75);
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
                RawJpeg.Encode(readBack, captureWidth, captureHeight, 75);
            }
        }
        finally
        {
            EngineContext.Restore(previous);
        }
        return 0;
    }

    /// <summary>
    /// Where the capture's time goes: its steps one at a time through the engine, each waited for on the GPU
    /// before the next starts, so each is timed alone (the whole capture overlaps nothing, so the steps add up
    /// to it but for what the capture does besides them).
    /// </summary>
    private static void Split(Vestra.Engine.Rendering.Camera camera, int width, int height, double whole, int count)
    {
        var target = new RenderTexture(width, height, 32, RenderTextureFormat.ARGB32) { Name = "Capture split" };
        var steps = new[] { new Samples(), new Samples(), new Samples(), new Samples() };
        var sw = new Stopwatch();
        for (int i = 0; i < count + 3; i++)
        {
            Gl.Finish();
            sw.Restart();
            var pixels = System.Buffers.ArrayPool<byte>.Shared.Rent(width * height * 4);
            var span = pixels.AsSpan(0, width * height * 4);
            double buffer = sw.Elapsed.TotalMilliseconds;
            var previous = RenderTexture.Active;
            RenderTexture.Active = target;
            camera.TargetTexture = target;
            TryOnRig.Controller!.Render!.Preview.RenderComposed(camera, target);
            Gl.Finish();
            double pass = sw.Elapsed.TotalMilliseconds;
            GraphicsDevice.Current.ReadPixels(target.EnsureStorage(), new RectInt(0, 0, width, height), span);
            camera.TargetTexture = null;
            RenderTexture.Active = previous;
            double readBack = sw.Elapsed.TotalMilliseconds;
            ImageCodec.EncodeJpeg(width, height, span, 75);
            double encode = sw.Elapsed.TotalMilliseconds;
            System.Buffers.ArrayPool<byte>.Shared.Return(pixels);
            if (i < 3) continue;
            steps[0].Add(buffer);
            steps[1].Add(pass - buffer);
            steps[2].Add(readBack - pass);
            steps[3].Add(encode - readBack);
        }
        target.Release();
        Vestra.Engine.Scene.EngineObject.DestroyImmediate(target);
        double sum = steps.Sum(s => s.Median);
        Console.WriteLine($"  split (medians): pixel buffer {steps[0].Median:0.00} ms, pass {steps[1].Median:0.00} ms, read-back {steps[2].Median:0.00} ms, encode {steps[3].Median:0.00} ms; whole capture {whole:0.00} ms, of which {whole - sum:0.00} ms elsewhere");
    }

    private static void Assert(bool condition, string message)
    {
        if (!condition) throw new InvalidOperationException(message);
    }
}
