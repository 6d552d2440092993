using karvane.vestra;
using Vestra.Engine.Assets.Catalogs;
using Vestra.Engine.Physics;
using Vestra.Engine.Platform;
using Vestra.Testing.TryOn;
using Xunit.Abstractions;

namespace Vestra.TryOn.Tests.robustness;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoakCollection
{
    /// <summary>Soaks measure the process's managed memory, so they run alone.</summary>
    public const string Name = "Soak";
}

/// <summary>A theory that runs only when VESTRA_SOAK=1 (the full soak: long, outside the default run).</summary>
public sealed class SoakTheoryAttribute : TheoryAttribute
{
    public const string Variable = "VESTRA_SOAK";

    public SoakTheoryAttribute()
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1")
            Skip = $"The full soak runs with {Variable}=1 (bash scripts/soak.sh).";
    }
}

/// <summary>
/// Every kind through many load and unload cycles, product switches and start and stop cycles in one
/// process, as a host that runs all day would: whatever the try-on made comes back (scene objects, live
/// routines, physics bodies, Java references, textures, render targets, meshes, loaded assets), every
/// command is answered with 0 (no queue gets stuck), and managed memory grows less than 1 MB per 100
/// cycles. The smoke in the default run takes a few cycles of each; the full soak takes 1,000 load and
/// unload cycles, 1,000 product switches and 200 start and stop cycles per kind.
/// </summary>
[Collection(SoakCollection.Name)]
public class SoakTests(ITestOutputHelper output)
{
    /// <summary>One row per product kind that exists, with its catalog (the soak switches between its first two products).</summary>
    public static TheoryData<VestraProducts, string> Kinds => new()
    {
        { VestraProducts.VestraEyewear, "catalogs/eyewear.json" },
        { VestraProducts.VestraEarring, "catalogs/earring.json" },
        { VestraProducts.VestraRing, "catalogs/ring.json" },
        { VestraProducts.VestraWatch, "catalogs/watch.json" },
    };

    private const long GrowthPer100Cycles = 1L << 20;

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Smoke(VestraProducts kind, string catalog) => Soak(kind, catalog, loads: 50, switches: 50, starts: 10, checkMemory: false);

    [SoakTheory]
    [MemberData(nameof(Kinds))]
    public void Full(VestraProducts kind, string catalog) => Soak(kind, catalog, loads: 1000, switches: 1000, starts: 200, checkMemory: true);

    private void Soak(VestraProducts kind, string catalog, int loads, int switches, int starts, bool checkMemory)
    {
        using var rig = new TryOnRig(new TryOnSetup { Kind = kind, Catalog = catalog, Scenario = TryOnRig.NamedScenario("still") });
        var products = TryOnRig.ProductKeys(catalog).Take(2).ToArray();
        Assert.Equal(2, products.Length);
        var clock = System.Diagnostics.Stopwatch.StartNew();

        rig.Send("setCatalogPath", catalog);
        // One whole round first: code, shaders and the phone's camera buffers made on first use stay.
        LoadWithProduct(rig, products[0]);
        rig.Send("startProcess", "false");
        rig.Send("stopProcess", "false");
        rig.Send("unloadVestra");
        for (int i = 0; i < 3; i++)
        {
            rig.Send("loadVestra");
            rig.Send("unloadVestra");
        }
        rig.Frames(3);
        var unloaded = Snapshot.Of(rig);
        rig.HostController.Clear();
        rig.Context.Memory.Clear();
        long memory = ManagedMemory();
        var growth = new List<string>();

        void Check(string phase, Snapshot expected, int cycles, ref long since)
        {
            Assert.Equal(expected, Snapshot.Of(rig));
            Assert.All(rig.Notices.Calls.Where(c => c.StartsWith("Done(", StringComparison.Ordinal)), c => Assert.Equal("Done(0)", c));
            // What the host and the log recorded is the recorders' memory, not the try-on's.
            rig.Notices.Clear();
            rig.HostController.Clear();
            rig.Context.Memory.Clear();
            long now = ManagedMemory();
            double per100 = (now - since) * 100.0 / cycles;
            growth.Add($"{kind} {phase}: {cycles} cycles, managed memory {(now - since) / 1024.0:0.#} KiB ({per100 / 1024.0:0.#} KiB per 100 cycles)");
            if (checkMemory) Assert.True(per100 < GrowthPer100Cycles, growth[^1]);
            since = now;
        }

        for (int i = 0; i < loads; i++)
        {
            rig.Send("loadVestra");
            rig.Send("unloadVestra");
        }
        rig.Frames(3);
        Check("load and unload", unloaded, loads, ref memory);

        LoadWithProduct(rig, products[0]);
        rig.Send("startProcess", "false");
        // Once each product has been shown, its assets stay loaded and what its kind builds for it stays
        // made (the 2.5D eyewear's stacked copies) until the unload: the baseline is taken after that.
        rig.Send("setProduct", products[1], "red");
        rig.Send("setProduct", products[0], "#336699");
        rig.Frames(5);
        var started = Snapshot.Of(rig);
        rig.HostController.Clear();
        rig.Context.Memory.Clear();
        long loadedMemory = ManagedMemory();
        for (int i = 0; i < switches; i++) rig.Send("setProduct", products[(i + 1) % 2], i % 2 == 0 ? "red" : "#336699");
        rig.Frames(3);
        Check("product switches", started, switches, ref loadedMemory);

        rig.Send("stopProcess", "false");
        rig.Frames(3);
        var stopped = Snapshot.Of(rig);
        for (int i = 0; i < starts; i++)
        {
            rig.Send("startProcess", "false");
            rig.Frames(2);
            rig.Send("stopProcess", "false");
        }
        rig.Frames(3);
        Check("start and stop", stopped, starts, ref loadedMemory);

        rig.Send("unloadVestra");
        rig.Frames(3);
        Assert.Equal(unloaded, Snapshot.Of(rig));
        foreach (string line in growth) output.WriteLine(line);
        output.WriteLine($"{kind}: {clock.Elapsed.TotalSeconds:0.0} s");
    }

    private static void LoadWithProduct(TryOnRig rig, string product)
    {
        rig.Send("loadVestra");
        rig.Send("setProduct", product, "#336699");
    }

    private static long ManagedMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>What a try-on makes and must give back: the leak snapshot's scene and GPU counts, and physics bodies, Java references and loaded assets.</summary>
    private readonly record struct Snapshot(
        (int Objects, int Routines) Scene, (int Textures, int RenderTextures, int Meshes) Gpu, int PhysicsBodies, int JavaReferences, int LoadedAssets)
    {
        public static Snapshot Of(TryOnRig rig) => new(
            LeakSnapshot.Scene(rig.Host),
            LeakSnapshot.Gpu(),
            PhysicsWorld.For(rig.Context).Bodies.Count,
            rig.Context.Services.Get<JavaVirtualMachine>()?.LiveReferences ?? 0,
            AssetCatalog.Service.LoadedAssetCount);
    }
}
