using System.Diagnostics;
using karvane.vestra;
using Vestra.Bench.Measurement;
using Vestra.Bench.TryOn;
using Vestra.Engine.Hosting;

namespace Vestra.Bench.Headless;

/// <summary>
/// The try-on's CPU work per frame without a GPU: a headless engine (null renderer, manual clock) with the
/// try-on loaded and a steady face tracked. Blocks of frames alternate between the controller enabled and
/// disabled (the engine goes on walking the try-on's cameras): the difference is the controller's own work
/// per frame, in time and in bytes allocated, the simulated phone's answer to its poll included (only the
/// controller polls). The whole frame's figures (engine, module and phone together) are printed too.
/// Measuring starts after a warm-up (`--warm-up-ms`, 3000 by default). `--allocations` names the types allocated.
/// </summary>
internal static class ModuleCpuBench
{
    public static int Run(BenchArgs args)
    {
        var kind = args.Kind();
        int frames = args.Int("--frames", 4000), rounds = args.Int("--rounds", 10);
        int warmUpMs = args.Int("--warm-up-ms", 3000, min: 0);
        using var host = new HeadlessHost();
        using var rig = new TryOnRig(host, kind);
        rig.Start();
        rig.Frames(600);
        var controller = TryOnRig.Controller ?? throw new InvalidOperationException("nothing loaded");
        WarmUp(rig, controller, warmUpMs);

        using var sampler = args.Flag("--allocations") ? new AllocationSampler() : null;
        var on = new Samples();
        var off = new Samples();
        var difference = new Samples();
        long onBytes = 0, offBytes = 0;
        int onFrames = 0, offFrames = 0;
        var sw = new Stopwatch();
        int block = Math.Max(1, frames / rounds / 2);
        for (int r = 0; r < rounds; r++)
        {
            var onRound = new Samples();
            var offRound = new Samples();
            for (int side = 0; side < 2; side++)
            {
                bool enabled = (side == 0) == (r % 2 == 0);
                controller.Enabled = enabled;
                host.RunFrame(TryOnRig.FrameTime);
                if (enabled) sampler?.Start();
                for (int i = 0; i < block; i++)
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    sw.Restart();
                    host.RunFrame(TryOnRig.FrameTime);
                    double us = sw.Elapsed.TotalMicroseconds;
                    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                    if (enabled) { onRound.Add(us); onBytes += bytes; onFrames++; }
                    else { offRound.Add(us); offBytes += bytes; offFrames++; }
                }
                sampler?.Stop();
            }
            on.AddRange(onRound.Values);
            off.AddRange(offRound.Values);
            difference.Add(onRound.Median - offRound.Median);
        }
        controller.Enabled = true;
        if (sampler != null)
            foreach (var (type, ticks) in sampler.Top(15)) Console.WriteLine($"  allocation ticks {ticks,4}  {type}");
        bool detected = controller.Detected;
        double onPerFrame = (double)onBytes / onFrames, offPerFrame = (double)offBytes / offFrames;
        double moduleUs = difference.Median, moduleBytes = Math.Max(0, onPerFrame - offPerFrame);
        Console.WriteLine($"{kind.Name} headless, steady face ({(detected ? "detected" : "NOT detected")}): whole frame median {on.Median:0.0} us and {onPerFrame:0} bytes; with the controller off {off.Median:0.0} us and {offPerFrame:0} bytes");
        Console.WriteLine($"  the controller's own work: {moduleUs:0.0} us per frame (rounds {difference.Quantile(0):0.0} to {difference.Quantile(1):0.0}), {moduleBytes:0} bytes allocated per frame");
        Console.WriteLine($"ROW | module CPU per frame, headless, steady face ({kind.Name}) | whole frame with the controller off: {off.Median / 1000:0.000} ms, {offPerFrame / 1024:0.00} KB | {moduleUs / 1000:0.000} ms, {moduleBytes:0} bytes allocated per frame (whole frame {on.Median / 1000:0.000} ms, {onPerFrame / 1024:0.00} KB) | |");
        return 0;
    }

    /// <summary>
    /// Steady state means optimised code: the runtime runs a new method unoptimised at first and recompiles
    /// the ones called often in the background, which takes a while on a loaded machine (measured right
    /// after the first 600 frames, a frame still ran about ten times slower than it does later). So frames
    /// run, the controller on and off in turn, until <paramref name="milliseconds"/> have passed.
    /// </summary>
    private static void WarmUp(TryOnRig rig, KXVestra controller, int milliseconds)
    {
        var clock = Stopwatch.StartNew();
        for (int block = 0; clock.ElapsedMilliseconds < milliseconds; block++)
        {
            controller.Enabled = block % 2 == 0;
            rig.Frames(200);
        }
        controller.Enabled = true;
    }
}
