/*
 * Takes 201 stills of one hand picture with a loaded ring and compares GPU resources and scene
 * contents with a baseline. Each still runs as a routine on the controller, and its callback
 * counts and destroys the image before the next one starts.
 */
using Vestra.Engine.Hosting;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;
using Vestra.Testing.TryOn;
using Vestra.TryOn.Tests.display;

namespace Vestra.TryOn.Tests.ring;

/// <summary>
/// Stills in a row leave nothing behind (the lifecycle leak table covers load, start, stop and unload).
/// In the display collection for the shared finger choice (see <see cref="KXVestraRingTests"/>).
/// </summary>
[Collection(DisplayCollection.Name)]
public class RingStillLeakTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper m_output;

    public RingStillLeakTests(Xunit.Abstractions.ITestOutputHelper output) => m_output = output;

    [Fact]
    public void Two_hundred_stills_in_a_row_leave_textures_and_render_targets_at_their_baseline()
    {
        using var host = new HeadlessHost(540, 960);
        using var rig = RingView.Rig(host, TryOnRig.StillHand());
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
                // Counting real images keeps the test from passing when stills produce nothing and
                // so have nothing to leak.
                if (t != null) images++;
                EngineObject.DestroyImmediate(t);
            }));
            rig.FramesUntil(() => still.IsDone, limit: 10);
        }
        // One still runs before the baseline, so whatever is created once on first use is part of
        // it and only growth per still fails.
        Still();
        var before = LeakSnapshot.Gpu();
        var scene = LeakSnapshot.Scene(host);
        for (int i = 0; i < 200; i++) Still();
        // Written before the asserts so that the figures are in the output when one of them fails.
        m_output.WriteLine($"201 stills, {images} images: GPU (textures, render targets, meshes) {before} -> {LeakSnapshot.Gpu()}, scene (objects, routines) {scene} -> {LeakSnapshot.Scene(host)}");
        Assert.Equal(201, images);
        Assert.Equal(before, LeakSnapshot.Gpu());
        Assert.Equal(scene, LeakSnapshot.Scene(host));
    }
}
