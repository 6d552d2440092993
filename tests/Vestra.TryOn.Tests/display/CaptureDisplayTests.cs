/*
 * Compares, pixel by pixel, the try-on capture that draws product layers only in their painted
 * region with a reference that draws them in full. Each test runs inside the window fixture's
 * host, starts a product on a still subject, waits until it shows, and hands the preview and the
 * product's layer to AssertSameAsWholeQuad. That method calls the preview's Capture and then
 * WholeQuad, which renders the same capture camera itself, with no frame run between them, so the
 * scene is the same for both.
 */
using Vestra.Device.Subjects;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Targets;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;
using Vestra.Testing.TryOn;
using karvane.vestra;
using Vestra.TryOn.Tests.earring;
using Vestra.TryOn.Tests.eyewear;
using Vestra.TryOn.Tests.ring;
using Vestra.TryOn.Tests.watch;
using Xunit.Abstractions;

namespace Vestra.TryOn.Tests.display;

/// <summary>Captures of the composed try-on view against the capture camera drawing the whole quad with every layer.</summary>
[Collection(DisplayCollection.Name)]
public sealed class CaptureDisplayTests(WindowFixture window, ITestOutputHelper output)
{
    public static TheoryData<string> Products => new(EyewearView.Products);

    [Theory]
    [MemberData(nameof(Products))]
    public void Eyewear_capture_drawing_the_layers_only_where_they_were_drawn_gives_the_whole_quad_s_pixels(string product)
    {
        window.Run(host =>
        {
            using var rig = EyewearView.Rig(host, TryOnRig.StillFace(x: 20, y: 10));
            rig.Start(product);
            rig.FramesUntil(() => EyewearView.GlassesShown);
            rig.Frames(3);
            AssertSameAsWholeQuad(product, EyewearView.Render.Preview, EyewearView.Render.CameraObject!.TargetTexture!);
        });
    }

    [Fact]
    public void Earring_capture_drawing_the_layer_only_where_it_was_drawn_gives_the_whole_quad_s_pixels()
    {
        window.Run(host =>
        {
            // Turned far enough that the mask fades the far earring: the shader reads the mask at the camera
            // image's place, not the fragment's.
            using var rig = EarringView.Rig(host, TryOnRig.StillFace(x: 10, y: 20, depth: 420, yaw: 26));
            rig.Start("earring/drop_chain.glb");
            rig.FramesUntil(() => EarringView.BothShown);
            rig.Frames(3);
            AssertSameAsWholeQuad("drop_chain", EarringView.Render.Preview, EarringView.Render.EarringsRenderTexture!);
        });
    }

    [Fact]
    public void Ring_and_watch_captures_drawing_their_layer_only_where_it_was_drawn_give_the_whole_quad_s_pixels()
    {
        window.Run(host =>
        {
            // The block ends the ring's rig before the watch's rig is built, since both run on the
            // same host.
            using (var rig = RingView.Rig(host, TryOnRig.StillHand(x: 30)))
            {
                rig.Start("ring/signet.glb");
                rig.FramesUntil(() => RingView.RingShown, limit: 60, what: "the ring shows");
                rig.Frames(3);
                AssertSameAsWholeQuad("signet", RingView.Render.Preview, RingView.Render.CameraObject!.TargetTexture!);
            }
            using (var rig = WatchView.Rig(host, WatchView.StillWrist(), HandSide.Left))
            {
                rig.Start("watch/round_steel.glb");
                rig.FramesUntil(() => WatchView.WatchShown, limit: 60, what: "the watch shows");
                rig.Frames(3);
                AssertSameAsWholeQuad("round_steel", WatchView.Render.Preview, WatchView.Render.CameraObject!.TargetTexture!);
            }
        });
    }

    /// <summary>
    /// Checks first that the comparison means something, then makes it at two sizes. The layer must
    /// be the texture the preview composes from, as its PaintedRegion is what limits the capture's
    /// drawing.
    /// </summary>
    private void AssertSameAsWholeQuad(string what, KXVestraPreview preview, RenderTexture layer)
    {
        var painted = layer.PaintedRegion;
        output.WriteLine($"{what}: layer {layer.Width} x {layer.Height} drawn in {painted}");
        Assert.False(painted.IsEmpty, "the layer was drawn into");
        // The painted part must be under a quarter of the layer; a region close to the whole would
        // make both ways of drawing nearly the same and prove little. For a layer of 1000 x 2000
        // the bound is 500,000 pixels, so 500 x 900 passes. Starting with 4L keeps the products in
        // 64 bits.
        Assert.True(4L * painted.Width * painted.Height < (long)layer.Width * layer.Height, "the product covers a small part of the layer");

        // The window's size, where the layers (twice as large) are read two texels a pixel, and a size
        // whose scale to the layers is no whole number.
        foreach (var (width, height) in new[] { (WindowFixture.Width, WindowFixture.Height), (333, 517) })
        {
            var capture = preview.Capture(width, height);
            var whole = WholeQuad(preview.PreviewCaptureCamera!, width, height);
            try
            {
                // Equality is exact, with no tolerance for rounding, so a shift in sampling by
                // part of a texel counts as a difference.
                var expected = whole.GetPixels32();
                var actual = capture.GetPixels32();
                int differ = 0;
                for (int i = 0; i < expected.Length; i++)
                    if (expected[i] != actual[i]) differ++;
                Assert.True(differ == 0, $"{what} at {width} x {height}: {differ} pixels differ from the whole quad's");
            }
            finally
            {
                // Both textures belong to this loop and are destroyed even when the assertion
                // fails, before the next size is tried.
                EngineObject.DestroyImmediate(capture);
                EngineObject.DestroyImmediate(whole);
            }
        }
    }

    /// <summary>The capture camera drawn once into a target of that size, read back.</summary>
    private static Texture2D WholeQuad(Camera camera, int width, int height)
    {
        var target = new RenderTexture(width, height, 32, RenderTextureFormat.ARGB32);
        // The active target is state shared with the rest of the rendering, so it is remembered
        // here and put back in the finally block.
        var previous = RenderTexture.Active;
        try
        {
            // ReadPixels copies from the active target, so the target has to be active as well as
            // being the camera's own when the pixels are read.
            RenderTexture.Active = target;
            camera.TargetTexture = target;
            camera.Render();
            var pixels = new Texture2D(width, height);
            pixels.ReadPixels(new RectInt(0, 0, width, height), 0, 0);
            // The caller owns the returned texture and must destroy it; the render target is gone
            // by then.
            return pixels;
        }
        finally
        {
            // The camera lets go of the target before it is destroyed, so that it isn't left
            // pointing at a dead texture.
            camera.TargetTexture = null;
            RenderTexture.Active = previous;
            EngineObject.DestroyImmediate(target);
        }
    }
}
