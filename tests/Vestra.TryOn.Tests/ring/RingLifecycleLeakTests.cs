using Vestra.Engine.Hosting;
using Vestra.Engine.Rendering;
using Vestra.Engine.Scene;
using Vestra.Testing.TryOn;
using Vestra.TryOn.Tests.display;

namespace Vestra.TryOn.Tests.ring;

/// <summary>
/// Host commands that load, show, stop and unload the ring try-on, with stills on the way, leave nothing
/// behind. In the display collection for the shared finger choice (see <see cref="KXVestraRingTests"/>).
/// </summary>
[Collection(DisplayCollection.Name)]
public class RingLifecycleLeakTests
{
    private static void Cycle(TryOnRig rig, string product, Texture2D picture)
    {
        rig.Send("loadVestra");
        rig.Send("setProduct", product, "#336699");
        rig.Send("startProcess", "false");
        rig.FramesUntil(() => RingView.RingShown);
        rig.Frames(10);
        rig.Send("stopProcess");
        var ring = RingView.Ring!;
        var shown = RingView.Render.RingObject!.Transform;
        var livePose = (shown.Position, shown.Rotation);
        Texture2D? image = null;
        var still = ring.StartRoutine(ring.GetVestraImage(picture, t => image = t));
        rig.FramesUntil(() => still.IsDone);
        Assert.NotNull(image);
        // The still leaves the stopped live view as it was: the ring shown where live tracking put it.
        Assert.True(RingView.RingShown);
        Assert.Equal(livePose, (shown.Position, shown.Rotation));
        EngineObject.DestroyImmediate(image);
        rig.Send("unloadVestra");
        rig.Frames(3);
        Assert.False(rig.Device.IsCameraRunning);
    }

    [Fact]
    public void Unloading_after_live_try_on_and_stills_returns_textures_render_targets_meshes_objects_and_routines_to_the_baseline()
    {
        using var host = new HeadlessHost(540, 960);
        using var rig = RingView.Rig(host, RingView.StillHand());
        rig.Send("setCatalogPath", RingView.Catalog);
        var picture = new Texture2D(2, 2);
        Assert.True(picture.LoadImage(File.ReadAllBytes(Path.Combine(Vestra.Engine.Platform.PackagedDataFolder.DefaultPath, "Resources", "hand3.png"))));
        rig.Frames(3);
        var scene = LeakSnapshot.Scene(host);
        var before = LeakSnapshot.Gpu();

        // The simulated phone keeps the camera targets it made on first use, as a phone keeps its camera
        // buffers; everything the try-on made must come back on every unload.
        Cycle(rig, "ring/plain_band.glb", picture);
        Assert.Equal(scene, LeakSnapshot.Scene(host));
        var gpu = LeakSnapshot.Gpu();
        Assert.Equal((before.Textures, before.Meshes), (gpu.Textures, gpu.Meshes));

        foreach (var product in new[] { "ring/solitaire.glb", "ring/signet.glb", "ring/plain_band.glb" })
        {
            Cycle(rig, product, picture);
            Assert.Equal(scene, LeakSnapshot.Scene(host));
            Assert.Equal(gpu, LeakSnapshot.Gpu());
        }
    }

    [Fact]
    public void Two_hundred_stills_in_a_row_leave_textures_and_render_targets_at_their_baseline()
    {
        using var host = new HeadlessHost(540, 960);
        using var rig = RingView.Rig(host, RingView.StillHand());
        rig.Send("setCatalogPath", RingView.Catalog);
        rig.Send("loadVestra");
        rig.Send("setProduct", "ring/signet.glb", "#336699");
        var picture = new Texture2D(2, 2);
        Assert.True(picture.LoadImage(File.ReadAllBytes(Path.Combine(Vestra.Engine.Platform.PackagedDataFolder.DefaultPath, "Resources", "hand8.png"))));
        var ring = RingView.Ring!;
        int images = 0;
        void Still()
        {
            var still = ring.StartRoutine(ring.GetVestraImage(picture, t =>
            {
                if (t != null) images++;
                EngineObject.DestroyImmediate(t);
            }));
            rig.FramesUntil(() => still.IsDone, limit: 10);
        }
        Still();
        var before = LeakSnapshot.Gpu();
        var scene = LeakSnapshot.Scene(host);
        for (int i = 0; i < 200; i++) Still();
        Assert.Equal(201, images);
        Assert.Equal(before, LeakSnapshot.Gpu());
        Assert.Equal(scene, LeakSnapshot.Scene(host));
    }
}
