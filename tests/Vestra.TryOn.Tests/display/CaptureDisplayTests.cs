using Vestra.Engine.Rendering;
using Vestra.Engine.Scene;
using Vestra.Testing.TryOn;
using Vestra.TryOn.Tests.eyewear;
using Xunit.Abstractions;

namespace Vestra.TryOn.Tests.display;

/// <summary>Captures of the composed try-on view against the capture camera drawing the whole quad with every layer.</summary>
[Collection(DisplayCollection.Name)]
public sealed class CaptureDisplayTests
{
    private readonly WindowFixture m_window;
    private readonly ITestOutputHelper m_output;

    public CaptureDisplayTests(WindowFixture window, ITestOutputHelper output)
    {
        m_window = window;
        m_output = output;
    }

    public static TheoryData<string> Products => new(EyewearView.Products);

    [Theory]
    [MemberData(nameof(Products))]
    public void Capture_drawing_the_layers_only_where_they_were_drawn_gives_the_whole_quad_s_pixels(string product)
    {
        m_window.Run(host =>
        {
            using var rig = EyewearView.Rig(host, TryOnRig.StillFace(x: 20, y: 10));
            rig.Start(product);
            rig.FramesUntil(() => EyewearView.GlassesShown);
            rig.Frames(3);
            var frameLayer = EyewearView.Render.CameraObject!.TargetTexture!;
            var painted = frameLayer.PaintedRegion;
            m_output.WriteLine($"{product}: frame layer {frameLayer.Width} x {frameLayer.Height} drawn in {painted}");
            Assert.False(painted.IsEmpty, "the frame layer was drawn into");
            Assert.True(4L * painted.Width * painted.Height < (long)frameLayer.Width * frameLayer.Height, "the glasses cover a small part of the layer");

            var preview = EyewearView.Render.Preview;
            // The window's size, where the layers (twice as large) are read two texels a pixel, and a size
            // whose scale to the layers is no whole number.
            foreach (var (width, height) in new[] { (WindowFixture.Width, WindowFixture.Height), (333, 517) })
            {
                var capture = preview.Capture(width, height);
                var whole = WholeQuad(preview.PreviewCaptureCamera!, width, height);
                try
                {
                    var expected = whole.GetPixels32();
                    var actual = capture.GetPixels32();
                    int differ = 0;
                    for (int i = 0; i < expected.Length; i++)
                        if (expected[i] != actual[i]) differ++;
                    Assert.True(differ == 0, $"{product} at {width} x {height}: {differ} pixels differ from the whole quad's");
                }
                finally
                {
                    EngineObject.DestroyImmediate(capture);
                    EngineObject.DestroyImmediate(whole);
                }
            }
        });
    }

    /// <summary>The capture camera drawn once into a target of that size, read back.</summary>
    private static Texture2D WholeQuad(Camera camera, int width, int height)
    {
        var target = new RenderTexture(width, height, 32, RenderTextureFormat.ARGB32);
        var previous = RenderTexture.Active;
        try
        {
            RenderTexture.Active = target;
            camera.TargetTexture = target;
            camera.Render();
            var pixels = new Texture2D(width, height);
            pixels.ReadPixels(new RectInt(0, 0, width, height), 0, 0);
            return pixels;
        }
        finally
        {
            camera.TargetTexture = null;
            RenderTexture.Active = previous;
            EngineObject.DestroyImmediate(target);
        }
    }
}
