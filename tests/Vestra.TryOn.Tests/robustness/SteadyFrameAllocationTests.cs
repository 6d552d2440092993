using karvane.vestra;
using Vestra.Testing.TryOn;

namespace Vestra.TryOn.Tests.robustness;

/// <summary>
/// A tracked product on a steady subject, headless: once the try-on has settled, a frame allocates
/// nothing on the engine's thread, for every kind. The whole frame counts: engine passes, the try-on's
/// poll, buffer and placement, and the simulated phone's camera frames and records. A count of bytes,
/// not a time, so load on the machine cannot change it. It runs alone, as one session in its process: beside
/// other sessions on other threads (the broken-tracker tests) a frame now and then allocated about 8 KB.
/// </summary>
[Collection(SoakCollection.Name)]
public class SteadyFrameAllocationTests
{
    private const int WarmUpFrames = 300;
    private const int MeasuredFrames = 200;

    public static TheoryData<VestraProducts, string, string, string> Kinds => new()
    {
        { VestraProducts.VestraEyewear, "catalogs/eyewear.json", "eyewear/round_metal.glb", "still" },
        { VestraProducts.VestraEarring, "catalogs/earring.json", "earring/drop_chain.glb", "still" },
        { VestraProducts.VestraRing, "catalogs/ring.json", "ring/solitaire.glb", "still" },
        { VestraProducts.VestraWatch, "catalogs/watch.json", "watch/round_steel.glb", "wrist-sway" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_steady_tracked_frame_allocates_nothing(VestraProducts kind, string catalog, string product, string scenario)
    {
        using var rig = new TryOnRig(new TryOnSetup { Kind = kind, Catalog = catalog, Scenario = TryOnRig.NamedScenario(scenario) });
        rig.Start(product);
        rig.FramesUntil(() => TryOnRig.Loaded?.Detected == true, what: "Detection");
        // Pools, buffers and caches reach their size; the show delay passes and the product is placed.
        rig.Frames(WarmUpFrames);
        int polls = rig.Tracker.PollCount;

        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Frames(MeasuredFrames);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Measured while tracking: every frame polled and the product stayed detected.
        Assert.Equal(polls + MeasuredFrames, rig.Tracker.PollCount);
        Assert.True(TryOnRig.Loaded?.Detected, "the product lost its detection");
        Assert.Empty(rig.Errors());
        Assert.True(allocated == 0, $"{MeasuredFrames} steady frames allocated {allocated} bytes ({allocated / (double)MeasuredFrames:0.#} per frame)");
    }
}
