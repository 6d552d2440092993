/*
 * Checks the composite shader, textures wrapped around a native id, and the ways of turning a
 * picture into a texture, a JPEG or a PNG file. Solid builds the input textures from a function of
 * the pixel position; the tests draw them or a plain scene and compare single pixels. Engine
 * textures count rows from the bottom while decoded image files count from the top, so the same y
 * means opposite ends of the picture on the two sides.
 */
using System.Numerics;
using SkiaSharp;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Imaging;
using Vestra.Engine.Rendering.Materials;
using Vestra.Engine.Rendering.Targets;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;
using static Vestra.Engine.Tests.Display.Pixels;

namespace Vestra.Engine.Tests.Display;

[Collection(DisplayCollection.Name)]
public sealed class CompositeAndCaptureDisplayTests(WindowFixture window)
{
    /// <summary>
    /// Calls the function once per pixel, with y = 0 as the bottom row, and uploads after the loop.
    /// Point filtering keeps neighbouring colours from mixing, so a one-pixel marker can be read
    /// back exactly.
    /// </summary>
    private static Texture2D Solid(int w, int h, Func<int, int, Color> colour)
    {
        var t = new Texture2D(w, h) { FilterMode = FilterMode.Point };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, colour(x, y));
        t.Apply();
        return t;
    }

    [Fact]
    public void Composite_lays_two_layers_over_the_camera_image()
    {
        window.Run(_ =>
        {
            const int n = 64;
            // Camera image: grey-blue with a red marker in its bottom-right pixel (checks the upload path keeps rows bottom-up).
            var image = Solid(n, n, (x, y) => x == n - 1 && y == 0 ? Color.Red : new Color(0.2f, 0.4f, 0.6f));
            // Layer 0: opaque red on the left half. Layer 1: half-transparent green (premultiplied) on the top half.
            var layer0 = Solid(n, n, (x, _) => x < n / 2 ? Color.Red : Color.Clear);
            // Premultiplied means the colour is already scaled by its alpha: full green at alpha
            // 0.5 is stored as 0.5, not 1.
            var layer1 = Solid(n, n, (_, y) => y >= n / 2 ? new Color(0, 0.5f, 0, 0.5f) : Color.Clear);
            var material = new Material(BuiltinShaders.Get(BuiltinShaders.Composite));
            material.SetTexture("_PreviewTex", image);
            material.SetTexture("_Layer0Tex", layer0);
            material.SetTexture("_Layer1Tex", layer1);
            material.SetInt("_LayerCount", 2);

            var rt = new RenderTexture(n, n, 24);
            var camera = Scenes.UnitOrthoCamera(rt);
            Scenes.Quad("preview", new Vector3(0, 0, 10), Vector3.One, material);
            camera.Render();
            var p = Read(rt);
            AssertColor(C(0.2f, 0.4f, 0.6f), p.GetPixel32(48, 8), where: "image only");
            AssertColor(C(1, 0, 0), p.GetPixel32(n - 1, 0), where: "image marker");
            AssertColor(C(1, 0, 0), p.GetPixel32(8, 8), where: "layer 0 over the image");
            // Premultiplied blending adds the layer to what is below times (1 - alpha): red 0.2 *
            // 0.5 = 0.1, green 0.5 + 0.4 * 0.5 = 0.7, blue 0.6 * 0.5 = 0.3.
            AssertColor(C(0.1f, 0.7f, 0.3f), p.GetPixel32(48, 56), where: "layer 1 over the image");
            // Layer 1 must be applied after layer 0: half of the red remains and 0.5 green is
            // added, with nothing left of the image.
            AssertColor(C(0.5f, 0.5f, 0), p.GetPixel32(8, 56), where: "layer 1 over layer 0");

            // With one layer the second is ignored.
            material.SetInt("_LayerCount", 1);
            camera.Render();
            // This pixel showed the green mix before. The layer's texture is still set, so the
            // count alone must switch it off.
            AssertColor(C(0.2f, 0.4f, 0.6f), Read(rt).GetPixel32(48, 56), where: "layer 1 off");
        });
    }

    [Fact]
    public void Wrapped_native_texture_draws_what_its_owner_uploaded_and_outlives_the_wrap()
    {
        window.Run(host =>
        {
            // Counted before the producer exists, so the later checks expect exactly one more: the
            // producer's texture, with nothing added by the wrapper.
            int before = host.Context.Renderer.Device.Resources.Textures;
            // The producer (the tracker, in the app) owns this texture; the engine only wraps its id.
            var producer = Solid(8, 8, (x, y) => x == 0 && y == 7 ? Color.Green : Color.Blue);
            var wrap = Texture2D.CreateExternalTexture(8, 8, TextureFormat.RGBA32, false, true, producer.NativeId);
            wrap.FilterMode = FilterMode.Point;
            Assert.Equal(before + 1, host.Context.Renderer.Device.Resources.Textures);
            // Target and texture are both 8 by 8, so each texel lands on one pixel and the corner
            // marker can be sampled directly.
            var rt = new RenderTexture(8, 8, 0);
            var camera = Scenes.UnitOrthoCamera(rt);
            Scenes.Quad("preview", new Vector3(0, 0, 5), Vector3.One, Scenes.Unlit(Color.White, wrap));
            camera.Render();
            var p = Read(rt);
            AssertColor(C(0, 1, 0), p.GetPixel32(0, 7), where: "top-left marker");
            AssertColor(C(0, 0, 1), p.GetPixel32(7, 0), where: "elsewhere");
            // Read creates a texture for each call; this one is destroyed so that it can't affect
            // the count checked below.
            EngineObject.DestroyImmediate(p);

            // The wrapper's id is set to 0 before the wrapper is destroyed. The count must then
            // stay the same, as the producer still owns its texture.
            wrap.UpdateExternalTexture(0);
            EngineObject.DestroyImmediate(wrap);
            Assert.Equal(before + 1, host.Context.Renderer.Device.Resources.Textures);
            var again = Texture2D.CreateExternalTexture(8, 8, TextureFormat.RGBA32, false, true, producer.NativeId);
            // The first quad's material still holds the destroyed wrapper, which can't supply the
            // green marker, so the green read below has to come through the new wrapper.
            Scenes.Quad("preview 2", new Vector3(0, 0, 4), Vector3.One, Scenes.Unlit(Color.White, again));
            camera.Render();
            AssertColor(C(0, 1, 0), Read(rt).GetPixel32(0, 7), where: "producer texture still alive");
        });
    }

    [Fact]
    public void Capture_has_the_asked_size_and_colours_and_survives_jpeg()
    {
        window.Run(host =>
        {
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.Orthographic = true;
            camera.OrthographicSize = 0.5f;
            camera.BackgroundColor = new Color(0.25f, 0.5f, 0.75f, 1f);
            // The camera is inactive, so the only picture taken of it is the one the capture asks
            // for.
            camera.SceneObject.SetActive(false);
            // Red over the top-left quarter of the view, whatever its aspect (4:3 here).
            float aspect = 320f / 240f;
            // The view is 1 high and 4/3 wide. The quad spans x from -0.667 to 0 and y from 0 to
            // 0.5, which is columns 0 to 159 and rows 120 to 239 of the capture.
            Scenes.Quad("red", new Vector3(-aspect / 4, 0.25f, 5), new Vector3(aspect / 2, 0.5f, 1), Scenes.Unlit(Color.Red));

            var before = host.Context.Renderer.Device.Resources.RenderTextures;
            var shot = Capture.RenderToTexture(camera, 320, 240, 24, antiAliasing: 8);
            Assert.Equal((320, 240), (shot.Width, shot.Height));
            // Rendering needs a target for a while; an equal count shows that none is left over,
            // and the next check that the camera isn't left pointing at one.
            Assert.Equal(before, host.Context.Renderer.Device.Resources.RenderTextures);
            Assert.Null(camera.TargetTexture);
            AssertColor(C(1, 0, 0), shot.GetPixel32(40, 200), where: "top-left");
            AssertColor(C(0.25f, 0.5f, 0.75f), shot.GetPixel32(280, 200), where: "top-right");
            AssertColor(C(0.25f, 0.5f, 0.75f), shot.GetPixel32(40, 40), where: "bottom-left");

            var jpeg = shot.EncodeToJPG(75);
            using var decoded = SKBitmap.Decode(jpeg);
            Assert.Equal((320, 240), (decoded.Width, decoded.Height));
            // Files are top-down: the top-left quarter is at small y.
            var red = decoded.GetPixel(40, 40);
            // Row 200 from the top is near the bottom here, while in the texture above it was near
            // the top.
            var bg = decoded.GetPixel(280, 200);
            // JPEG is lossy, hence the wider tolerance; the samples also lie far from the edges of
            // the red area, where the error is largest.
            AssertColor(new Color32(255, 0, 0), new Color32(red.Red, red.Green, red.Blue), tolerance: 12, where: "jpeg top-left");
            AssertColor(C(0.25f, 0.5f, 0.75f), new Color32(bg.Red, bg.Green, bg.Blue), tolerance: 12, where: "jpeg bottom-right");
            // A JPEG stream, compressed well below the raw pixels (for two flat colours a PNG is smaller still).
            Assert.Equal(new byte[] { 0xFF, 0xD8 }, jpeg[..2]);
            // The limit is 7680 bytes, against 230400 for the raw picture at three bytes per
            // pixel.
            Assert.True(jpeg.Length < 320 * 240 / 10, $"{jpeg.Length} bytes");
            EngineObject.DestroyImmediate(shot);
        });
    }

    [Fact]
    public void Screenshot_file_holds_the_window_with_its_gui()
    {
        // A fresh GUID in the name keeps runs from reading or deleting each other's file.
        var path = Path.Combine(Path.GetTempPath(), $"vestra-shot-{Guid.NewGuid():N}.png");
        try
        {
            window.Run(host =>
            {
                var camera = new SceneObject("Camera").AddComponent<Camera>();
                camera.BackgroundColor = new Color(0, 0.5f, 0, 1);
                // Null means the callback hasn't run, so the check below fails for that as well as
                // for a reported failure.
                bool? written = null;
                // The request only registers the path and callback before the frame; the callback
                // must have run by the time RunFrame returns.
                ScreenCapture.CaptureScreenshot(path, ok => written = ok);
                host.RunFrame(1 / 60f);
                Assert.True(written);
            });
            using var decoded = SKBitmap.Decode(path);
            Assert.Equal((WindowFixture.Width, WindowFixture.Height), (decoded.Width, decoded.Height));
            var c = decoded.GetPixel(10, 10);
            AssertColor(C(0, 0.5f, 0), new Color32(c.Red, c.Green, c.Blue), where: "screen");
        }
        finally
        {
            // Runs after a failed check too, and File.Delete accepts a file that was never
            // written.
            File.Delete(path);
        }
    }
}
