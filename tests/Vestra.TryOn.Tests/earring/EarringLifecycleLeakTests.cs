using Vestra.Engine.Hosting;
using Vestra.Testing.TryOn;

namespace Vestra.TryOn.Tests.earring;

/// <summary>Host commands that load, show, stop and unload the earring try-on leave nothing behind, however often.</summary>
public class EarringLifecycleLeakTests
{
    private static void Cycle(TryOnRig rig, string product)
    {
        rig.Send("loadVestra");
        rig.Send("setProduct", product, "#336699");
        rig.Send("startProcess", "false");
        rig.FramesUntil(() => EarringView.BothShown);
        rig.Frames(2);
        rig.Send("stopProcess");
        rig.Send("unloadVestra");
        rig.Frames(2);
    }

    [Fact]
    public void A_hundred_loads_products_starts_stops_and_unloads_return_objects_bodies_textures_and_targets_to_the_baseline()
    {
        using var host = new HeadlessHost(540, 960);
        using var rig = EarringView.Rig(host, TryOnRig.StillFace());
        rig.Send("setCatalogPath", EarringView.Catalog);
        rig.Frames(3);
        var scene = LeakSnapshot.Scene(host);
        var before = LeakSnapshot.Gpu();

        // The simulated phone keeps the camera targets it made on first use, as a phone keeps its camera
        // buffers; everything the try-on made must come back on every unload.
        Cycle(rig, "earring/drop_chain.glb");
        Assert.Equal(scene, LeakSnapshot.Scene(host));
        Assert.Equal(0, EarringView.Bodies(host));
        var gpu = LeakSnapshot.Gpu();
        Assert.Equal((before.Textures, before.Meshes), (gpu.Textures, gpu.Meshes));

        var products = EarringView.Products;
        for (int i = 0; i < 100; i++)
        {
            Cycle(rig, products[i % products.Count]);
            Assert.Equal(scene, LeakSnapshot.Scene(host));
            Assert.Equal(0, EarringView.Bodies(host));
            Assert.Equal(gpu, LeakSnapshot.Gpu());
        }
        Assert.Equal(new System.Numerics.Vector3(0, -9.81f, 0), Vestra.Engine.Physics.PhysicsWorld.For(host.Context).Gravity);
    }
}
