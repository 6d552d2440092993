using System.Diagnostics;
using Vestra.Bench.Frames;
using Vestra.Bench.Measurement;
using Vestra.Bench.TryOn;
using Vestra.Engine.Hosting;
using Vestra.Session.Timing;

namespace Vestra.Bench.LeastWork;

/// <summary>
/// A kind's try-on frame against the least work its picture needs (<see cref="LeastWorkFrame"/>), drawn with
/// rlgl calls in the same window, frames alternating one by one, at the default render scale (layer targets
/// twice the screen). Prints both sides' passes so that what the engine does beyond the least work shows, and
/// with --screenshots compares one frame of each side pixel by pixel.
/// </summary>
internal static class LeastWorkBench
{
    public static int Run(BenchArgs args)
    {
        var kind = args.Kind();
        var (width, height) = WindowRunOptions.ParseSize(args.Text("--size", "540x960"));
        int rounds = args.Int("--rounds", 10);
        int pairs = args.Int("--pairs", 20);
        int warmUpSeconds = args.Int("--warm-up", 2, min: 0);
        bool frozen = args.Flag("--frozen");
        string? shots = args.Flag("--screenshots") ? Path.GetFullPath(args.Text("--screenshots", "bench-shots")) : null;

        using var host = new WindowHost(new WindowHostOptions { Width = width, Height = height, VSync = false, TargetFps = 0, Title = "Vestra least-work bench" });
        if (host.Context.ScreenWidth != width || host.Context.ScreenHeight != height)
            throw new InvalidOperationException($"The window came up {host.Context.ScreenWidth} x {host.Context.ScreenHeight}, not {width} x {height}: give the virtual screen room (xvfb-run -s \"-screen 0 1200x2000x24\").");
        using var rig = new TryOnRig(host, kind);
        rig.Start();
        RenderScaleSetting.Apply(LeastWorkFrame.TargetScale);
        rig.FreezeCameraPicture();
        rig.Frames(10);

        var plan = LeastWorkFrame.For(kind.Name).Plan(host.Context);
        using var least = new RawFrameReplica(plan, width, height, shareTextures: true);
        least.ClearTargets();
        var engine = FrameRecording.Record(host.Context);
        Console.WriteLine($"{kind.Name} frame against the least work, window {width} x {height}, layer targets {LeastWorkFrame.TargetScale}x, GPU {host.GpuName}");
        Console.WriteLine($"  try-on passes ({engine.Passes.Count} passes, {engine.DrawCount} draws): {engine.Describe()}");
        Console.WriteLine($"  least work    ({plan.Passes.Count} passes, {plan.DrawCount} draws): {plan.Describe()}");
        if (shots != null) FrameBench.CompareScreens(host, least.RenderFrameAndRead, shots, $"{kind.Name}-{width}x{height}", "least-work");
        var painter = frozen ? null : rig.PaintCameraPicture();

        // Live, the least work gets a camera picture as often as the try-on does (every other frame of the
        // 60-a-second clock: the phone's 30 pictures a second), painted by the same painter into the same texture.
        int leastFrames = 0;
        void LeastFrame()
        {
            if (painter != null && (leastFrames++ & 1) == 0) painter.Repaint();
            least.RenderFrame();
        }
        var warmUp = Stopwatch.StartNew();
        for (int i = 0; i < 10 || warmUp.Elapsed.TotalSeconds < warmUpSeconds; i++) { LeastFrame(); host.RunFrame(TryOnRig.FrameTime); }
        painter?.Reset();
        var baseline = new Samples();
        var module = new Samples();
        var ratios = new RatioSeries();
        var sw = new Stopwatch();
        double Typical(Samples side) => frozen ? side.Median : side.Mean;
        for (int r = 0; r < rounds; r++)
        {
            var baselineRound = new Samples();
            var moduleRound = new Samples();
            for (int i = 0; i < 2 * pairs; i++)
            {
                // Which side goes first swaps every pair, so a burst of load from elsewhere lands on both.
                bool isModule = (i & 1) == ((i >> 1) & 1);
                sw.Restart();
                if (isModule) host.RunFrame(TryOnRig.FrameTime);
                else LeastFrame();
                (isModule ? moduleRound : baselineRound).Add(sw.Elapsed.TotalMilliseconds);
            }
            // Live, half the frames on each side get a new picture: the median falls between the two kinds of
            // frame and jumps from one to the other, so the live figures are means.
            ratios.Add(Typical(moduleRound), Typical(baselineRound));
            baseline.AddRange(baselineRound.Values);
            module.AddRange(moduleRound.Values);
        }
        Console.WriteLine($"  least work:    median {baseline.Median:0.00} ms ({1000 / baseline.Median:0.0} fps), quartiles {baseline.Quantile(0.25):0.00} to {baseline.Quantile(0.75):0.00} ms");
        Console.WriteLine($"  Vestra try-on: median {module.Median:0.00} ms ({1000 / module.Median:0.0} fps), quartiles {module.Quantile(0.25):0.00} to {module.Quantile(0.75):0.00} ms");
        if (painter != null)
            Console.WriteLine($"  camera pictures: {painter.Pictures} painted in {module.Count} try-on frames, {painter.Elapsed.TotalMilliseconds / module.Count:0.00} ms a frame in the painter's calls (the least work repaints as often)");
        double b = Typical(baseline), m = Typical(module);
        Console.WriteLine($"ROW | {kind.Name} frame, {width} x {height}, {(frozen ? "frozen camera, medians" : "live camera, means")}, against the least work | {b:0.00} ms ({1000 / b:0.0} fps) | {m:0.00} ms ({1000 / m:0.0} fps) | {ratios.Median:0.00} (rounds {ratios.Min:0.00} to {ratios.Max:0.00}) |");
        return 0;
    }
}
