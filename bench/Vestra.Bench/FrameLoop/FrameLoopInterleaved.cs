using System.Diagnostics;
using Vestra.Bench.Measurement;
using Vestra.Engine.Hosting;
using Vestra.Engine.Scene;

namespace Vestra.Bench.FrameLoop;

/// <summary>
/// The frame-loop comparison of <see cref="FrameLoopBenchmark"/> with the two sides interleaved frame by
/// frame in one process, so that load from other programs on the machine falls on both alike (measured
/// one after the other, as BenchmarkDotNet does, the ratio moves with the machine's load).
/// </summary>
internal static class FrameLoopInterleaved
{
    public static int Run(BenchArgs args)
    {
        int rounds = args.Int("--rounds", 10), frames = args.Int("--frames", 2000);
        using var host = new HeadlessHost();
        host.Context.Time.FixedDeltaTime = 0;
        var root = new SceneObject("root");
        for (int i = 0; i < FrameLoopBenchmark.Count; i++)
        {
            var obj = new SceneObject("o" + i);
            obj.Transform.SetParent(root.Transform);
            obj.AddComponent<Counter>().StartRoutine(Workload.Mixed(i));
        }
        const float dt = 1f / 60f;
        var plain = new PlainLoop(FrameLoopBenchmark.Count);
        // Two seconds of both first, so every method has reached its final (tiered) code.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 2)
        {
            host.RunFrame(dt);
            plain.Frame(dt);
        }

        var engine = new Samples();
        var baseline = new Samples();
        var ratios = new RatioSeries();
        var sw = new Stopwatch();
        for (int r = 0; r < rounds; r++)
        {
            double e = 0, p = 0;
            for (int f = 0; f < frames; f++)
            {
                sw.Restart();
                host.RunFrame(dt);
                e += sw.Elapsed.TotalMicroseconds;
                sw.Restart();
                plain.Frame(dt);
                p += sw.Elapsed.TotalMicroseconds;
            }
            engine.Add(e / frames);
            baseline.Add(p / frames);
            ratios.Add(e, p);
        }
        Console.WriteLine($"ROW | frame loop, {FrameLoopBenchmark.Count:N0} behaviours and {FrameLoopBenchmark.Count:N0} routines (interleaved) | plain virtual calls + MoveNext: {baseline.Median:0.0} us | {engine.Median:0.0} us | {ratios.Median:0.00} (rounds {ratios.Min:0.00} to {ratios.Max:0.00}) |");
        return 0;
    }
}
