using karvane.vestra;
using Vestra.Device.Scenarios;
using Vestra.Engine.Hosting;
using Vestra.Engine.Physics;
using Vestra.Engine.Platform;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;
using Vestra.Testing.TryOn;
using Vestra.TryOn.Tests.display;
using Vestra.TryOn.Tests.earring;
using Vestra.TryOn.Tests.eyewear;
using Vestra.TryOn.Tests.ring;
using Vestra.TryOn.Tests.watch;

namespace Vestra.TryOn.Tests.core;

/// <summary>
/// The lifecycle leak table: for each product kind, host commands load the try-on, choose a product, start,
/// wait until the product shows, stop, (a kind's own step while stopped,) and unload, cycle after cycle;
/// scene objects, routines, physics bodies, textures, render targets and meshes come back to their baseline every time.
/// A kind joins with one row. In the display collection because the ring's finger choice is one value
/// shared by every ring render in the process.
/// </summary>
[Collection(DisplayCollection.Name)]
public class TryOnLifecycleLeakTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper m_output;

    public TryOnLifecycleLeakTests(Xunit.Abstractions.ITestOutputHelper output) => m_output = output;

    private sealed record Row(VestraProducts Kind, string Catalog, Func<Scenario> Scenario, string[] Products, int Cycles, Func<bool> Shown,
        Action<TryOnRig>? WhileStopped = null);

    private static readonly Dictionary<string, Row> Table = new()
    {
        ["eyewear"] = new(VestraProducts.VestraEyewear, EyewearView.Catalog, () => TryOnRig.StillFace(),
            ["eyewear/round_metal.glb", "eyewear/cateye_25d.prefab", "eyewear/aviator_tinted.glb"], 4, () => EyewearView.GlassesShown),
        ["ring"] = new(VestraProducts.VestraRing, RingView.Catalog, () => TryOnRig.StillHand(),
            ["ring/plain_band.glb", "ring/solitaire.glb", "ring/signet.glb"], 12, () => RingView.RingShown, StillOnTheStoppedRing),
        ["watch"] = new(VestraProducts.VestraWatch, WatchView.Catalog, () => WatchView.StillWrist(),
            ["watch/round_steel.glb", "watch/square_leather.glb", "watch/sports.glb"], 6, () => WatchView.WatchShown),
        ["earring"] = new(VestraProducts.VestraEarring, EarringView.Catalog, () => TryOnRig.StillFace(),
            ["earring/drop_chain.glb", "earring/hoop_gold.glb", "earring/stud_crystal.glb"], 100, () => EarringView.BothShown),
    };

    public static TheoryData<string> Kinds => new(Table.Keys);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Load_product_start_stop_unload_cycles_return_objects_routines_and_GPU_resources_to_the_baseline(string kind)
    {
        var row = Table[kind];
        using var host = new HeadlessHost(540, 960);
        using var rig = new TryOnRig(new TryOnSetup { Kind = row.Kind, Catalog = row.Catalog, Scenario = row.Scenario(), Host = host });
        rig.Send("setCatalogPath", row.Catalog);
        rig.Frames(3);
        var scene = LeakSnapshot.Scene(host);
        var before = LeakSnapshot.Gpu();
        int bodies = Bodies(host);

        // The simulated phone keeps the camera targets it made on first use, as a phone keeps its camera
        // buffers; everything the try-on made must come back on every unload.
        Cycle(rig, row, row.Products[0]);
        Assert.Equal(scene, LeakSnapshot.Scene(host));
        Assert.Equal(bodies, Bodies(host));
        var gpu = LeakSnapshot.Gpu();
        Assert.Equal((before.Textures, before.Meshes), (gpu.Textures, gpu.Meshes));

        for (int i = 1; i < row.Cycles; i++)
        {
            Cycle(rig, row, row.Products[i % row.Products.Length]);
            Assert.Equal(scene, LeakSnapshot.Scene(host));
            Assert.Equal(bodies, Bodies(host));
            Assert.Equal(gpu, LeakSnapshot.Gpu());
        }
        m_output.WriteLine($"{kind}: {row.Cycles} cycles; scene (objects, routines) {scene} -> {LeakSnapshot.Scene(host)}; GPU (textures, render targets, meshes) {gpu} -> {LeakSnapshot.Gpu()}");
    }

    private static int Bodies(EngineHost host) => PhysicsWorld.For(host.Context).Bodies.Count;

    private static void Cycle(TryOnRig rig, Row row, string product)
    {
        rig.Send("loadVestra");
        rig.Send("setProduct", product, "#336699");
        rig.Send("startProcess", "false");
        rig.FramesUntil(row.Shown, what: product + " shows");
        rig.Frames(10);
        rig.Send("stopProcess");
        row.WhileStopped?.Invoke(rig);
        rig.Send("unloadVestra");
        rig.Frames(3);
        Assert.False(rig.Device.IsCameraRunning);
    }

    /// <summary>A still try-on on the stopped ring: an image comes back and the live ring stays where live tracking put it.</summary>
    private static void StillOnTheStoppedRing(TryOnRig rig)
    {
        var picture = new Texture2D(2, 2);
        Assert.True(picture.LoadImage(File.ReadAllBytes(Path.Combine(PackagedDataFolder.DefaultPath, "Resources", "hand3.png"))));
        var ring = RingView.Ring!;
        var shown = RingView.Render.RingObject!.Transform;
        var livePose = (shown.Position, shown.Rotation);
        Texture2D? image = null;
        var still = ring.StartRoutine(ring.GetVestraImage(picture, t => image = t));
        rig.FramesUntil(() => still.IsDone, limit: 10, what: "the still ends");
        Assert.NotNull(image);
        Assert.True(RingView.RingShown);
        Assert.Equal(livePose, (shown.Position, shown.Rotation));
        EngineObject.DestroyImmediate(image);
        EngineObject.DestroyImmediate(picture);
    }
}
