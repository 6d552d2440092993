using System.Diagnostics;
using System.Runtime.InteropServices;
using Vestra.Bench.Measurement;
using Vestra.Bench.TryOn;
using Vestra.Engine.Hosting;
using Vestra.Engine.Physics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Imaging;
using Vestra.Session.Timing;

namespace Vestra.Bench.Frames;

/// <summary>
/// Frame time of a product kind's try-on in a real window against a raw Raylib-cs program that makes the
/// same passes, draws, shaders and target sizes (recorded from the try-on's own frame), in the same
/// process and window. Baseline and try-on frames alternate one by one so that the load other programs put
/// on the machine hits both alike; each round of pairs gives one ratio of medians, and the row reports the
/// median ratio with the spread over rounds. Frames per second are one second over the median frame time.
/// The try-on's frames are the frames a user gets: the simulated phone paints a new camera picture each camera
/// frame (the replica, recorded from a frame, draws from the last picture). With --frozen the phone stops
/// painting once the subject is steady, so both sides draw the same still picture (the "frozen" rows).
/// </summary>
internal static class FrameBench
{
    public static int Run(BenchArgs args)
    {
        var kind = args.Kind();
        var (width, height) = WindowRunOptions.ParseSize(args.Text("--size", "540x960"));
        float? renderScale = args.Flag("--render-scale") ? WindowRunOptions.ParseRenderScale(args.Text("--render-scale", "2")) : null;
        int rounds = args.Int("--rounds", 10);
        int pairs = args.Int("--pairs", 20);
        int warmUpSeconds = args.Int("--warm-up", 2, min: 0);
        bool frozen = args.Flag("--frozen");
        // A video of a real face at the window's size through the real camera path: each picture uploaded, the face tracker on its thread.
        string? photo = args.Flag("--real-camera") ? args.Text("--real-camera", Path.Combine(Path.GetTempPath(), "vestra-face-photos", "astronaut.png")) : null;
        if (photo != null && !File.Exists(photo)) throw new ArgumentException($"the photo {photo} does not exist: pass --real-camera FILE (a face looking at the camera), or run the real-camera tests once, which fetch one.");
        if (photo != null && frozen) throw new ArgumentException("--real-camera and --frozen do not go together.");
        string? shots = args.Flag("--screenshots") ? Path.GetFullPath(args.Text("--screenshots", "bench-shots")) : null;

        using var host = new WindowHost(new WindowHostOptions { Width = width, Height = height, VSync = false, TargetFps = 0, Title = "Vestra frame bench" });
        if (host.Context.ScreenWidth != width || host.Context.ScreenHeight != height)
            throw new InvalidOperationException($"The window came up {host.Context.ScreenWidth} x {host.Context.ScreenHeight}, not {width} x {height}: give the virtual screen room (xvfb-run -s \"-screen 0 1200x2000x24\").");
        string? video = photo != null ? Headless.RealCameraBench.MakeVideo(photo, width, height) : null;
        using var deleteVideo = new TemporaryFile(video);
        using var rig = video != null
            ? new TryOnRig(host, kind, () => Vestra.Device.RealCamera.RealCameraDevice.Open(Vestra.Device.RealCamera.FrameSourceKind.Video, video))
            : new TryOnRig(host, kind);
        var feed = video != null ? rig.Device.Tracker(kind.Tracker).Feed : null;
        rig.Start(feed != null ? () => feed.WaitCaughtUp(TimeSpan.FromSeconds(5)) : null);
        RenderScaleSetting.Apply(renderScale);
        rig.FreezeCameraPicture();
        rig.Frames(10);

        var recording = FrameRecording.Record(host.Context);
        using var replica = new RawFrameReplica(recording, width, height);
        Console.WriteLine($"{kind.Name} frame, window {width} x {height}, render scale {Describe(renderScale)}, GPU {host.GpuName}");
        Console.WriteLine($"  passes: {recording.Describe()}");
        if (shots != null) CompareScreens(host, replica, shots, kind.Name, width, height);
        var painter = frozen ? null : rig.PaintCameraPicture();

        var raw = new Samples();
        var module = new Samples();
        var ratios = new RatioSeries();
        var sw = new Stopwatch();
        long moduleAllocated = 0;
        int moduleFrames = 0;
        // Warm-up: shaders compile and storage is made on first use on both sides, and the JIT's tiers settle.
        // The try-on's frame is managed code that starts unoptimised and is recompiled over its first second
        // or so of frames, while the replica's is almost all native calls: rounds measured sooner put the
        // engine's start-up in its frame time (ratios 0.05 to 0.10 higher at 540 x 960).
        var warmUp = Stopwatch.StartNew();
        for (int i = 0; i < 10 || warmUp.Elapsed.TotalSeconds < warmUpSeconds; i++) { replica.RenderFrame(); host.RunFrame(TryOnRig.FrameTime); }
        // The same passes and draws; the cleared part of a target moves with the product's small movements.
        string after = FrameRecording.Record(host.Context).Describe(clearAreas: false);
        if (after != recording.Describe(clearAreas: false))
            throw new InvalidOperationException($"The try-on's frame changed during the warm-up; the replica no longer draws it. Now: {after}");
        // Only a try-on with physics has a world: making one here would step an empty one in the rounds.
        var physics = host.Context.Services.Get<PhysicsWorld>();
        int steps0 = physics?.StepCount ?? 0, simulated0 = physics?.SimulatedStepCount ?? 0;
        painter?.Reset();
        for (int r = 0; r < rounds; r++)
        {
            var rawRound = new Samples();
            var moduleRound = new Samples();
            for (int i = 0; i < 2 * pairs; i++)
            {
                // Frames alternate one by one (which side goes first swaps every pair), so a burst of load
                // from elsewhere lands on both sides.
                bool isModule = (i & 1) == ((i >> 1) & 1);
                long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                if (isModule) host.RunFrame(TryOnRig.FrameTime);
                else replica.RenderFrame();
                (isModule ? moduleRound : rawRound).Add(sw.Elapsed.TotalMilliseconds);
                if (isModule)
                {
                    moduleAllocated += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
                    moduleFrames++;
                }
            }
            ratios.Add(moduleRound.Median, rawRound.Median);
            raw.AddRange(rawRound.Values);
            module.AddRange(moduleRound.Values);
        }
        Console.WriteLine($"  raw Raylib-cs replica: median {raw.Median:0.00} ms ({1000 / raw.Median:0.0} fps), quartiles {raw.Quantile(0.25):0.00} to {raw.Quantile(0.75):0.00} ms");
        Console.WriteLine($"  Vestra try-on:         median {module.Median:0.00} ms ({1000 / module.Median:0.0} fps), quartiles {module.Quantile(0.25):0.00} to {module.Quantile(0.75):0.00} ms");
        Console.WriteLine($"  Vestra allocates {moduleAllocated / (double)moduleFrames:0} bytes per frame (engine, module and simulated phone on the main thread)");
        if (physics != null && physics.StepCount > steps0)
            Console.WriteLine($"  physics: {physics.SimulatedStepCount - simulated0} of {physics.StepCount - steps0} fixed steps simulated (the rest found every body still)");
        if (painter != null)
            Console.WriteLine($"  camera pictures: {painter.Pictures} painted in {moduleFrames} try-on frames, {painter.Elapsed.TotalMilliseconds / Math.Max(1, painter.Pictures):0.00} ms each ({painter.Elapsed.TotalMilliseconds / moduleFrames:0.00} ms a frame) in the painter's calls");
        Console.WriteLine($"  ratio Vestra / raw: {ratios}; over all frames {module.Median / raw.Median:0.00}");
        Console.WriteLine($"ROW | {kind.Name} frame, {width} x {height}, scale {Describe(renderScale)}, {(video != null ? "real camera (video)" : frozen ? "frozen camera" : "live camera")} | {raw.Median:0.00} ms ({1000 / raw.Median:0.0} fps) | {module.Median:0.00} ms ({1000 / module.Median:0.0} fps) | {module.Median / raw.Median:0.00} (rounds {ratios.Min:0.00} to {ratios.Max:0.00}) |");
        return 0;
    }

    /// <summary>Deletes a file (none: nothing) when disposed.</summary>
    private sealed class TemporaryFile(string? path) : IDisposable
    {
        public void Dispose()
        {
            if (path != null) File.Delete(path);
        }
    }

    private static string Describe(float? scale) => scale is { } s ? $"{s:0.##}x" : "2x (default)";

    /// <summary>Writes one frame of each side as PNG and says how far apart they are (mean difference per channel, 0 to 255).</summary>
    private static void CompareScreens(WindowHost host, RawFrameReplica replica, string folder, string kind, int width, int height)
    {
        Directory.CreateDirectory(folder);
        string modulePath = Path.Combine(folder, $"{kind}-{width}x{height}-vestra.png");
        string rawPath = Path.Combine(folder, $"{kind}-{width}x{height}-raw.png");
        byte[]? moduleRgba = null;
        host.Context.FrameEnded += Grab;
        host.RunFrame(TryOnRig.FrameTime);
        host.Context.FrameEnded -= Grab;
        var rawRgba = replica.RenderFrameAndRead();
        File.WriteAllBytes(modulePath, ImageCodec.EncodePng(width, height, moduleRgba!));
        File.WriteAllBytes(rawPath, ImageCodec.EncodePng(width, height, rawRgba));
        long sum = 0;
        int differing = 0;
        for (int i = 0; i < rawRgba.Length; i += 4)
        {
            int d = Math.Abs(rawRgba[i] - moduleRgba![i]) + Math.Abs(rawRgba[i + 1] - moduleRgba[i + 1]) + Math.Abs(rawRgba[i + 2] - moduleRgba[i + 2]);
            sum += d;
            if (d > 24) differing++;
        }
        Console.WriteLine($"  screens: {modulePath} and {rawPath}; mean difference {sum / (3.0 * width * height):0.00} per channel, {100.0 * differing / (width * height):0.00} % of pixels differ visibly");

        void Grab()
        {
            var shot = ScreenCapture.CaptureScreenshotAsTexture();
            moduleRgba = MemoryMarshal.AsBytes(shot.GetPixels32().AsSpan()).ToArray();
            Vestra.Engine.Scene.EngineObject.DestroyImmediate(shot);
        }
    }
}
