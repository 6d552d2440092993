using Vestra.Bench.Measurement;
using Vestra.Bench.TryOn;
using Vestra.Engine.Hosting;
using Vestra.Engine.Scene;

namespace Vestra.Bench.Headless;

/// <summary>
/// Managed memory over load and unload cycles: each cycle loads the try-on, sets a product, starts and
/// stops tracking and unloads it, as a host switching try-ons does. After a full collection every 100
/// cycles the managed heap, the GPU resources and the scene objects are read; growth after the first 100
/// cycles is a leak. `--cycles` sets the run (300 by default; `--long` runs 2,000).
/// </summary>
internal static class LoadCyclesBench
{
    public static int Run(BenchArgs args)
    {
        var kind = args.Kind();
        int cycles = args.Flag("--long") ? 2000 : args.Int("--cycles", 300);
        int every = args.Int("--every", 100);
        using var host = new HeadlessHost();
        using var rig = new TryOnRig(host, kind);
        rig.Send("setCatalogPath", kind.Catalog);
        var resources = host.Context.Renderer.Device.Resources;
        var marks = new List<(int Cycle, double Megabytes)>();
        Console.WriteLine($"{kind.Name}: {cycles} load and unload cycles, managed heap after a full collection every {every}");
        for (int c = 1; c <= cycles; c++)
        {
            rig.Send("loadVestra");
            rig.Send("setProduct", rig.Product.Key, rig.Product.Colour);
            rig.Send("startProcess", "false");
            rig.Frames(3);
            rig.Send("stopProcess", "false");
            rig.Send("unloadVestra");
            rig.Frames(2);
            if (c % every == 0)
            {
                double mb = Heap();
                marks.Add((c, mb));
                int objects = host.Context.Scene.Roots.Sum(Count);
                Console.WriteLine($"  after {c,5} cycles: {mb:0.000} MB managed; textures {resources.Textures}, render textures {resources.RenderTextures}, meshes {resources.Meshes}; scene objects {objects}, behaviours {host.Context.Scene.BehaviourCount}");
                // Time to take a heap dump of the process (dotnet-gcdump collect -p PID) at each mark.
                if (args.Flag("--pause")) Thread.Sleep(args.Int("--pause", 15) * 1000);
            }
        }
        if (marks.Count >= 2)
        {
            var (c0, m0) = marks[0];
            var (c1, m1) = marks[^1];
            double per100 = (m1 - m0) / (c1 - c0) * 100;
            Console.WriteLine($"ROW | managed memory over {cycles} load and unload cycles ({kind.Name}) | | {per100:+0.000;-0.000} MB per 100 cycles after the first {c0} ({m0:0.00} to {m1:0.00} MB) | |");
        }
        return 0;
    }

    private static int Count(SceneObject o) => 1 + o.Transform.Children.Sum(c => Count(c.SceneObject));

    private static double Heap()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
    }
}
