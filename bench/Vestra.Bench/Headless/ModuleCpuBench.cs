using System.Diagnostics;
using Vestra.Bench.Measurement;
using Vestra.Bench.TryOn;
using Vestra.Engine.Hosting;

namespace Vestra.Bench.Headless;

/// <summary>
/// The try-on's CPU work per frame without a GPU: a headless engine (null renderer, manual clock) with the
/// try-on loaded and a steady face tracked, frame after frame. Reports the median frame time and the bytes
/// allocated per frame in steady state (the engine, module and simulated phone together: everything the
/// frame runs on the main thread). `--allocations` names the types the frames allocate.
/// </summary>
internal static class ModuleCpuBench
{
    public static int Run(BenchArgs args)
    {
        var kind = TryOnKinds.Get(args.Text("--kind", "eyewear"));
        int frames = args.Int("--frames", 3000), rounds = args.Int("--rounds", 10);
        using var host = new HeadlessHost();
        using var rig = new TryOnRig(host, kind);
        rig.Start();
        rig.Frames(600);

        using var sampler = args.Flag("--allocations") ? new AllocationSampler() : null;
        sampler?.Start();
        var times = new Samples();
        var perRound = new Samples();
        long allocated = 0;
        int counted = 0;
        var sw = new Stopwatch();
        for (int r = 0; r < rounds; r++)
        {
            var round = new Samples();
            for (int i = 0; i < frames / rounds; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                host.RunFrame(TryOnRig.FrameTime);
                double us = sw.Elapsed.TotalMicroseconds;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                counted++;
                round.Add(us);
            }
            times.AddRange(round.Values);
            perRound.Add(round.Median);
        }
        sampler?.Stop();
        if (sampler != null)
            foreach (var (type, ticks) in sampler.Top(15)) Console.WriteLine($"  allocation ticks {ticks,4}  {type}");
        bool detected = TryOnRig.Controller?.Detected == true;
        double bytesPerFrame = (double)allocated / counted;
        Console.WriteLine($"{kind.Name} headless frame, steady face ({(detected ? "detected" : "NOT detected")}): median {times.Median:0.0} us (rounds {perRound.Quantile(0):0.0} to {perRound.Quantile(1):0.0} us), {bytesPerFrame:0} bytes allocated per frame over {counted} frames");
        Console.WriteLine($"ROW | module CPU per frame, headless, steady face ({kind.Name}) | | {times.Median / 1000:0.000} ms, {bytesPerFrame / 1024:0.00} KB allocated per frame | |");
        return 0;
    }
}
