using Vestra.Engine.Hosting;
using Vestra.Testing.TryOn;

namespace Vestra.TryOn.Tests.eyewear;

/// <summary>Host commands that load, show and unload the eyewear try-on leave nothing behind.</summary>
public class EyewearLifecycleLeakTests
{
    private static void Cycle(TryOnRig rig, string product)
    {
        rig.Send("loadVestra");
        rig.Send("setProduct", product, "#336699");
        rig.Send("startProcess", "false");
        rig.FramesUntil(() => EyewearView.GlassesShown);
        rig.Frames(10);
        rig.Send("unloadVestra");
        rig.Frames(3);
        Assert.False(rig.Device.IsCameraRunning);
    }

    [Fact]
    public void Unloading_a_started_try_on_returns_textures_render_targets_meshes_objects_and_routines_to_the_baseline()
    {
        using var host = new HeadlessHost(540, 960);
        using var rig = EyewearView.Rig(host, TryOnRig.StillFace());
        rig.Send("setCatalogPath", EyewearView.Catalog);
        rig.Frames(3);
        var scene = LeakSnapshot.Scene(host);
        var before = LeakSnapshot.Gpu();

        // The simulated phone keeps the camera targets it made on first use, as a phone keeps its camera
        // buffers; everything the try-on made must come back on every unload.
        Cycle(rig, "eyewear/round_metal.glb");
        Assert.Equal(scene, LeakSnapshot.Scene(host));
        var gpu = LeakSnapshot.Gpu();
        Assert.Equal((before.Textures, before.Meshes), (gpu.Textures, gpu.Meshes));

        foreach (var product in new[] { "eyewear/cateye_25d.prefab", "eyewear/aviator_tinted.glb", "eyewear/round_metal.glb" })
        {
            Cycle(rig, product);
            Assert.Equal(scene, LeakSnapshot.Scene(host));
            Assert.Equal(gpu, LeakSnapshot.Gpu());
        }
    }
}
