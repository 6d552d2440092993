/*
 * Builds two scenarios as arrays of scene objects, bare and composed, both fed from one shared
 * camera texture, and times them in turn in a single window. Run opens the window first, because
 * the builders size their quads and render targets from Screen. Both scenarios start inactive;
 * Measure switches one on, uploads and steps frame by frame, then switches it off again. Only one
 * may be active at a time, since both preview quads sit on the same layer and either preview
 * camera would draw them both. The times gather in two lists, whose medians give the printed
 * ratio.
 */
using System.Diagnostics;
using System.Numerics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Mathematics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Imaging;
using Vestra.Engine.Rendering.Materials;
using Vestra.Engine.Rendering.Meshes;
using Vestra.Engine.Rendering.Targets;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Runtime;
using Vestra.Engine.Scene;

namespace Vestra.Bench;

/// <summary>
/// Frame time of a composed try-on frame against a bare one, in the same window and run. Both upload a
/// 1280 x 720 camera image every frame and draw it full screen. The composed frame also draws three product
/// layers, each by its own camera into a render target twice the window's size, and lays them over the image
/// with the compositing shader. Blocks of frames alternate between the two so drift hits both alike; the
/// figure is the ratio of median frame times.
/// </summary>
internal static class ComposedFrameBench
{
    private const int ImageWidth = 1280, ImageHeight = 720;

    public static int Run(string[] args)
    {
        int frames = 240;
        string? screenshot = null;
        // Stops one short of the end, so a flag given last without a value is ignored.
        for (int i = 0; i + 1 < args.Length; i++)
        {
            // A count that does not parse or is not positive leaves the default, so at least one
            // block is measured and the medians never see an empty list.
            if (args[i] == "--frames" && int.TryParse(args[i + 1], out var f) && f > 0) frames = f;
            if (args[i] == "--screenshot") screenshot = args[i + 1];
        }

        // No vertical sync and no frame cap: waiting for the display would pad both scenarios and
        // hide the difference between them.
        using var host = new WindowHost(new WindowHostOptions { VSync = false, TargetFps = 0, Title = "Vestra composed-frame bench" });
        Console.WriteLine($"GPU: {host.GpuName}; window {Screen.Width} x {Screen.Height}; layers {2 * Screen.Width} x {2 * Screen.Height}");

        // Both pictures are made before any timing, so generating them costs the measured frames
        // nothing.
        var images = new[] { MakeImage(0), MakeImage(1) };
        var camera = new Texture2D(ImageWidth, ImageHeight, TextureFormat.RGBA32) { Name = "Camera image" };
        int frameNo = 0;
        void Upload()
        {
            // The low bit of the running count picks the picture (0, 1, 0, 1...), so each upload
            // carries different pixels from the one before, across scenario changes too.
            camera.LoadRawTextureData(images[frameNo++ & 1]);
            camera.Apply(false);
        }

        var bare = BuildBare(camera);
        var composed = BuildComposed(camera);

        var bareTimes = new List<double>();
        var composedTimes = new List<double>();
        const int block = 40;
        // Warm-up: shaders compile and targets are made on first use.
        Measure(host, composed, Upload, 20, null);
        Measure(host, bare, Upload, 20, null);
        // Whole blocks only, so the count rounds up to a multiple of 40: 100 asked for gives 120
        // frames of each scenario, while the default 240 gives six blocks each.
        for (int done = 0; done < frames; done += block)
        {
            Measure(host, bare, Upload, block, bareTimes);
            Measure(host, composed, Upload, block, composedTimes);
        }

        double bareMedian = Median(bareTimes), composedMedian = Median(composedTimes);
        Console.WriteLine($"bare upload-and-draw: median {bareMedian:0.00} ms, mean {bareTimes.Average():0.00} ms over {bareTimes.Count} frames");
        Console.WriteLine($"composed (3 layers at 2x + compositing): median {composedMedian:0.00} ms, mean {composedTimes.Average():0.00} ms over {composedTimes.Count} frames");
        Console.WriteLine($"ratio composed / bare (median): {composedMedian / bareMedian:0.00}");

        if (screenshot != null)
        {
            Enable(bare, false);
            Enable(composed, true);
            // The request goes in before the last upload and step, which supply the composed frame
            // to capture; these come after the figures are printed and are not timed.
            ScreenCapture.CaptureScreenshot(screenshot, ok => Console.WriteLine(ok ? $"screenshot: {Path.GetFullPath(screenshot)}" : "screenshot failed"));
            Upload();
            host.Step();
        }
        return 0;
    }

    /// <summary>
    /// Runs one scenario for count frames, each time covering the upload and the whole host step.
    /// Null times means warm-up: the frames run but nothing is kept. Switching the scenario on and
    /// off stays outside the timed span.
    /// </summary>
    private static void Measure(WindowHost host, SceneObject[] scenario, Action upload, int count, List<double>? times)
    {
        Enable(scenario, true);
        var sw = new Stopwatch();
        for (int i = 0; i < count; i++)
        {
            sw.Restart();
            upload();
            host.Step();
            times?.Add(sw.Elapsed.TotalMilliseconds);
        }
        Enable(scenario, false);
    }

    private static void Enable(SceneObject[] scenario, bool on)
    {
        foreach (var o in scenario) o.SetActive(on);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        // For an even count this is the upper of the two middle values, not their mean: with 240
        // times, index 120, the 121st smallest.
        return sorted[sorted.Length / 2];
    }

    /// <summary>
    /// A checkerboard of 40-pixel squares over a gradient, as tightly packed RGBA rows. Phase 1
    /// swaps the squares: pixel (0, 0) is 200, 180, 160 in phase 0 and 60, 80, 120 in phase 1. The
    /// gradients peak at 179, so the byte casts lose nothing.
    /// </summary>
    private static byte[] MakeImage(int phase)
    {
        var data = new byte[ImageWidth * ImageHeight * 4];
        for (int y = 0; y < ImageHeight; y++)
            for (int x = 0; x < ImageWidth; x++)
            {
                int i = (y * ImageWidth + x) * 4;
                bool check = ((x / 40) + (y / 40) + phase) % 2 == 0;
                data[i] = (byte)(check ? 200 : 60 + x * 120 / ImageWidth);
                data[i + 1] = (byte)(check ? 180 : 80 + y * 100 / ImageHeight);
                data[i + 2] = (byte)(check ? 160 : 120);
                data[i + 3] = 255;
            }
        return data;
    }

    private static Camera PreviewCamera(string name, int layer)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 0.5f;
        // The clip planes bracket the depth of 10 at which PreviewQuad places its quad; move one
        // and the other must follow.
        camera.NearClipPlane = 9;
        camera.FarClipPlane = 11;
        camera.CullingMask = 1 << layer;
        camera.BackgroundColor = Color.Black;
        return camera;
    }

    private static SceneObject PreviewQuad(string name, int layer, Material material)
    {
        float aspect = (float)Screen.Width / Screen.Height, imageAspect = (float)ImageWidth / ImageHeight;
        var quad = new SceneObject(name) { Layer = layer };
        quad.Transform.Position = new Vector3(0, 0, 10);
        // Cover the view, cropping the image's overflow (as the module's preview does).
        quad.Transform.LocalScale = imageAspect > aspect ? new Vector3(imageAspect, 1, 1) : new Vector3(aspect, aspect / imageAspect, 1);
        // For a 540 x 960 window the aspect is 0.5625 against the image's 1.78, so the quad is
        // 1.78 wide and 1 high and the sides are cropped. A window of aspect 2 gives 2 by 1.125,
        // cropping top and bottom.
        quad.AddComponent<MeshFilter>().SharedMesh = Primitives.CreateQuad();
        quad.AddComponent<MeshRenderer>().SharedMaterial = material;
        return quad;
    }

    private static SceneObject[] BuildBare(Texture2D image)
    {
        int layer = Layers.NameToLayer("VestraLayer1");
        var unlit = new Material(BuiltinShaders.Get(BuiltinShaders.Unlit)) { MainTexture = image };
        var camera = PreviewCamera("Bare camera", layer);
        var quad = PreviewQuad("Bare quad", layer, unlit);
        var all = new[] { camera.SceneObject, quad };
        // Handed back inactive, so nothing here draws until Measure enables it.
        Enable(all, false);
        return all;
    }

    private static SceneObject[] BuildComposed(Texture2D image)
    {
        var objects = new List<SceneObject>();
        int previewLayer = Layers.NameToLayer("VestraLayer1");
        var composite = new Material(BuiltinShaders.Get(BuiltinShaders.Composite));
        composite.SetTexture("_PreviewTex", image);
        // Must agree with the loop below, which fills _Layer0Tex to _Layer2Tex.
        composite.SetInt("_LayerCount", 3);
        new SceneObject("Light").AddComponent<Light>().Transform.Rotation = Maths.Euler(40, -30, 0);

        // Three product layers: a metallic frame, a see-through lens, and a second lit part.
        var colours = new[] { new Color(0.8f, 0.6f, 0.2f), new Color(0.3f, 0.5f, 0.9f, 0.5f), Color.White };
        for (int k = 0; k < 3; k++)
        {
            // VestraLayer2 to VestraLayer4, clear of the preview's VestraLayer1, so each layer
            // camera draws just its own product.
            int layer = Layers.NameToLayer("VestraLayer" + (k + 2));
            var rt = new RenderTexture(2 * Screen.Width, 2 * Screen.Height, 24) { Name = "Layer " + k };
            composite.SetTexture($"_Layer{k}Tex", rt);
            var camera = new SceneObject("Layer camera " + k).AddComponent<Camera>();
            camera.TargetTexture = rt;
            camera.CullingMask = 1 << layer;
            camera.BackgroundColor = Color.Clear;
            // The bounds hold at the near distance of 100; at the products' depth of 400 they are
            // four times as large, 128 by 227.2, which takes in the three centres from (-20, 30)
            // to (20, -10).
            camera.ProjectionMatrix = Maths.Frustum(-16, 16, -28.4f, 28.4f, 100, 800);
            objects.Add(camera.SceneObject);

            var product = new SceneObject("Product " + k) { Layer = layer };
            product.Transform.Position = new Vector3(-20 + 20 * k, 30 - 20 * k, 400);
            product.Transform.LocalScale = new Vector3(60, 60, 60);
            product.Transform.Rotation = Maths.Euler(15 * k, 30, 0);
            product.AddComponent<MeshFilter>().SharedMesh = k == 1 ? Primitives.CreateSphere(48, 24) : Primitives.CreateCube();
            Material m = k switch
            {
                0 => new Material(BuiltinShaders.Get(BuiltinShaders.Standard)),
                1 => new Material(BuiltinShaders.Get(BuiltinShaders.UnlitTransparent)),
                _ => new Material(BuiltinShaders.Get(BuiltinShaders.Standard)),
            };
            m.Color = colours[k];
            if (k == 1) m.SetColor("_Color", colours[k]);
            m.SetFloat("_Metallic", 0.8f);
            product.AddComponent<MeshRenderer>().SharedMaterial = m;
            objects.Add(product);
        }
        objects.Add(PreviewCamera("Composed camera", previewLayer).SceneObject);
        objects.Add(PreviewQuad("Composed quad", previewLayer, composite));
        var all = objects.ToArray();
        Enable(all, false);
        return all;
    }
}
