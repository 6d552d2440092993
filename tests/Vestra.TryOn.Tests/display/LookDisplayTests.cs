using System.Numerics;
using karvane.vestra;
using Vestra.Device.Painting;
using Vestra.Device.Subjects;
using Vestra.Engine.Hosting;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Materials;
using Vestra.Engine.Rendering.Meshes;
using Vestra.Engine.Rendering.Targets;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;
using Vestra.Testing.Display;
using Vestra.Testing.TryOn;
using Vestra.TryOn.Tests.earring;
using Vestra.TryOn.Tests.eyewear;
using Vestra.TryOn.Tests.ring;
using Vestra.TryOn.Tests.watch;
using Xunit.Abstractions;

namespace Vestra.TryOn.Tests.display;

/// <summary>How the products look over the camera image: what their metals reflect and how they are lit.</summary>
[Collection(DisplayCollection.Name)]
public sealed class LookDisplayTests(WindowFixture window, ITestOutputHelper output)
{
    /// <summary>
    /// A product chosen before tracking starts is first shown while the camera image may still be empty; its
    /// metal must pick up the picture once it arrives, as a product chosen later does.
    /// </summary>
    [Fact]
    public void Metal_chosen_before_the_start_reflects_the_picture_as_one_chosen_after_it()
    {
        const string product = "eyewear/round_metal.glb";
        float before = window.Run(host =>
        {
            // At a real-time pace the first results come before the first picture reaches the camera texture.
            using var rig = new TryOnRig(new TryOnSetup
            {
                Kind = karvane.vestra.VestraProducts.VestraEyewear, Catalog = EyewearView.Catalog, Scenario = TryOnRig.StillFace(), Host = host,
                DeviceSettings = new Vestra.Device.Tracking.DeviceSettings { PositionNoiseMm = 0, RotationNoiseDegrees = 0, DisplayDelayMs = 600 },
            });
            rig.Start(product);
            rig.FramesUntil(() => EyewearView.GlassesShown);
            rig.Frames(45);
            return FrameLuma(rig);
        });
        float after = window.Run(host =>
        {
            using var rig = EyewearView.Rig(host, TryOnRig.StillFace());
            rig.Send("setCatalogPath", EyewearView.Catalog);
            rig.Send("loadVestra");
            rig.Send("startProcess", "false");
            rig.FramesUntil(() => EyewearView.Eyewear is { Detected: true });
            rig.Frames(10);
            rig.Send("setProduct", product, "#C8A04A");
            rig.FramesUntil(() => EyewearView.GlassesShown);
            rig.Frames(45);
            return FrameLuma(rig);
        });
        output.WriteLine($"frame luma: chosen before the start {before:F1}, after it {after:F1}");
        Assert.True(before > 0.8f * after && before > 40, $"the metal chosen first stays dark: {before:F1} against {after:F1}");
    }

    /// <summary>A kind's try-on on the simulated subject: its rig, when its product shows, and its product layer.</summary>
    public sealed record Look(string Product, Func<EngineHost, TryOnRig> Rig, Func<bool> Shown, Func<Layer> Layer)
    {
        public override string ToString() => Product;
    }

    public static TheoryData<string> MetalProducts => new("eyewear/round_metal.glb", "ring/plain_band.glb", "ring/signet.glb", "watch/round_steel.glb", "earring/hoop_gold.glb");

    private static Look LookOf(string product) => product.Split('/')[0] switch
    {
        "eyewear" => new(product, h => EyewearView.Rig(h, TryOnRig.StillFace()), () => EyewearView.GlassesShown, EyewearView.Frame),
        "ring" => new(product, h => RingView.Rig(h, TryOnRig.StillHand()), () => RingView.RingShown, RingView.RingLayer),
        "watch" => new(product, h => WatchView.Rig(h, WatchView.StillWrist(), HandSide.Left), () => WatchView.WatchShown, WatchView.WatchLayer),
        _ => new(product, h => EarringView.Rig(h, TryOnRig.StillFace(depth: 420)), () => EarringView.BothShown,
            () => TryOnRig.ReadLayer(EarringView.Render.EarringsRenderTexture!)),
    };

    /// <summary>The product's mean colour (covered pixels of its layer) over the studio picture multiplied by <paramref name="tint"/>.</summary>
    private (float R, float G, float B) ProductColour(string product, Color tint, string? save = null)
    {
        var look = LookOf(product);
        return window.Run(host =>
        {
            using var rig = look.Rig(host);
            ((StudioPainter)rig.Device.Surfaces.Painter!).Tint = tint;
            try
            {
                rig.Start(product, "#C8A04A");
                rig.FramesUntil(look.Shown, limit: 120, what: product + " shows");
                rig.Frames(40);
                if (save != null) Captures.SaveScreen(rig, "look", save);
                var layer = look.Layer();
                double r = 0, g = 0, b = 0;
                int count = 0;
                for (int y = 0; y < layer.Height; y++)
                    for (int x = 0; x < layer.Width; x++)
                    {
                        var c = layer.At(x, y);
                        if (c.A < 200) continue;
                        (r, g, b) = (r + c.R, g + c.G, b + c.B);
                        count++;
                    }
                Assert.True(count > 100, $"only {count} pixels of {product}");
                return ((float)(r / count), (float)(g / count), (float)(b / count));
            }
            finally
            {
                ((StudioPainter)rig.Device.Surfaces.Painter!).Tint = Color.White;
            }
        });
    }

    /// <summary>Over a red picture the metal reflects red, over a blue one blue; and it is never black where the room is lit.</summary>
    [Theory]
    [MemberData(nameof(MetalProducts))]
    public void Metal_reflects_the_colour_of_the_picture_it_is_seen_over(string product)
    {
        string name = product.Replace('/', '-');
        var red = ProductColour(product, new Color(1f, 0.55f, 0.5f), name + "-red");
        var blue = ProductColour(product, new Color(0.5f, 0.6f, 1f), name + "-blue");
        output.WriteLine($"{product}: over red {red}, over blue {blue}");
        Assert.True(red.R - red.B > blue.R - blue.B + 12, $"over red the product is not redder: {red} against {blue}");
        Assert.True(blue.B - blue.R > red.B - red.R + 12, $"over blue the product is not bluer: {blue} against {red}");
        Assert.True(Math.Max(red.R, Math.Max(red.G, red.B)) > 60, $"the metal is near black over a lit picture: {red}");
    }

    /// <summary>In a dark picture the product is darker than in a bright one, following the pictures' brightness.</summary>
    [Theory]
    [MemberData(nameof(MetalProducts))]
    public void Product_dims_with_a_dark_picture(string product)
    {
        static float L((float R, float G, float B) c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
        float bright = L(ProductColour(product, Color.White));
        float dim = L(ProductColour(product, new Color(0.5f, 0.5f, 0.5f)));
        float dark = L(ProductColour(product, new Color(0.2f, 0.2f, 0.2f)));
        output.WriteLine($"{product}: luma over the picture at 100 % {bright:F1}, 50 % {dim:F1}, 20 % {dark:F1}");
        Assert.True(dark < 0.8f * dim && dim < 0.8f * bright, $"the product's brightness does not follow the picture's: {bright:F1}, {dim:F1}, {dark:F1}");
    }

    /// <summary>
    /// The strap or bracelet lies on the wrist: on screen almost none of it shows outside the wrist's outline
    /// (the phone's own mask of the arm, from the subject's ground truth), with the default wrist offset.
    /// </summary>
    [Theory]
    [MemberData(nameof(WatchDisplayTests.ProductsOnBothWrists), MemberType = typeof(WatchDisplayTests))]
    public void Strap_stays_inside_the_wrist_outline(string product, HandSide side)
    {
        window.Run(host =>
        {
            using var rig = WatchView.Rig(host, WatchView.StillWrist(), side);
            rig.Start(product, WatchView.Colour(product));
            rig.FramesUntil(() => WatchView.WatchShown, limit: 60, what: "the watch shows");
            rig.Frames(5);
            Captures.SaveScreen(rig, "look", $"strap-{Path.GetFileNameWithoutExtension(product)}-{side.ToString().ToLowerInvariant()}");
            foreach (var renderer in WatchView.Render.WatchObject!.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                renderer.Enabled = renderer.SceneObject.Name.StartsWith("Strap", StringComparison.Ordinal) || renderer.SceneObject.Name.StartsWith("Bracelet", StringComparison.Ordinal);
            rig.Frames(1);
            var strap = WatchView.WatchLayer();
            var arm = Silhouette(WatchView.Watch!.MaskTexture.PreviewTexture ?? throw new InvalidOperationException("no wrist mask"), strap.Width, strap.Height);
            int covered = 0, outside = 0;
            for (int y = 0; y < strap.Height; y++)
                for (int x = 0; x < strap.Width; x++)
                {
                    if (!strap.Covered(x, y)) continue;
                    covered++;
                    if (!arm[(strap.Height - 1 - y) * strap.Width + x]) outside++;
                }
            output.WriteLine($"{product} on the {side} wrist: {outside} of {covered} strap pixels outside the arm ({100f * outside / Math.Max(covered, 1):F2} %)");
            Assert.True(covered > 1000, $"only {covered} strap pixels");
            Assert.True(outside < 0.02f * covered, $"{outside} of {covered} strap pixels lie outside the wrist");
        });
    }

    /// <summary>
    /// On the GPU the environment's picture copy, its cubemap and the bent straps' meshes go with the try-on:
    /// load, show, unload twice, and textures, render targets and meshes are back where they were.
    /// </summary>
    [Theory]
    [InlineData("watch/round_steel.glb")]
    [InlineData("eyewear/round_metal.glb")]
    [InlineData("ring/solitaire.glb")]
    public void Environment_and_bent_straps_leave_nothing_behind(string product)
    {
        var look = LookOf(product);
        window.Run(host =>
        {
            using var rig = look.Rig(host);
            rig.Send("setCatalogPath", rig.Setup.Catalog!);
            rig.Frames(3);
            (int Textures, int RenderTextures, int Meshes)? baseline = null;
            for (int cycle = 0; cycle < 3; cycle++)
            {
                rig.Send("loadVestra");
                rig.Send("setProduct", product, "#C8A04A");
                rig.Send("startProcess", "false");
                rig.FramesUntil(look.Shown, what: product + " shows");
                rig.Frames(20);
                var environment = TryOnRig.Loaded!.Render!.Environment!;
                Assert.True(environment.Refreshes > 0, "the environment read the picture");
                rig.Send("stopProcess");
                rig.Send("unloadVestra");
                rig.Frames(3);
                var gpu = LeakSnapshot.Gpu();
                // The first cycle leaves the phone's own camera targets, made on first use.
                if (cycle == 0) baseline = gpu;
                else Assert.Equal(baseline, gpu);
            }
        });
    }

    /// <summary>
    /// The environment map made from a picture, on the GPU: a mirror ball seen by a camera looking along +z
    /// shows the picture's right half on its right, its left half on its left and its top above.
    /// </summary>
    [Fact]
    public void A_mirror_ball_shows_the_picture_where_it_lies()
    {
        window.Run(_ =>
        {
            const int size = 16, map = 8, view = 64;
            var picture = Enumerable.Range(0, size * size).Select(i => i % size < size / 2 ? new Color(1f, 0f, 0f) : new Color(0f, 0f, 1f)).ToArray();
            for (int x = 0; x < size; x++) picture[(size - 1) * size + x] = new Color(0f, 1f, 0f);
            var faces = Enumerable.Range(0, 6).Select(_ => new Color[map * map]).ToArray();
            KXVestraPictureLight.FillEnvironment(picture, size, size, map, faces);
            var cubemap = new Cubemap(map);
            for (int f = 0; f < 6; f++) cubemap.SetPixels(faces[f], (CubemapFace)f);
            cubemap.Apply();
            var target = new RenderTexture(view, view, 24);
            var camera = new SceneObject("MirrorBallCamera").AddComponent<Camera>();
            camera.Orthographic = true;
            camera.OrthographicSize = 0.5f;
            camera.Aspect = 1f;
            camera.NearClipPlane = 0.1f;
            camera.FarClipPlane = 100f;
            camera.BackgroundColor = Color.Clear;
            camera.TargetTexture = target;
            var ball = new SceneObject("MirrorBall");
            ball.Transform.Position = new Vector3(0, 0, 5);
            var mesh = Primitives.CreateSphere(64, 32);
            ball.AddComponent<MeshFilter>().SharedMesh = mesh;
            var material = new Material(BuiltinShaders.Get(BuiltinShaders.Standard));
            material.SetFloat("_Metallic", 1);
            material.SetFloat("_Smoothness", 1);
            ball.AddComponent<MeshRenderer>().SharedMaterial = material;
            var probe = new SceneObject("MirrorBallProbe").AddComponent<ReflectionProbe>();
            probe.CustomBakedTexture = cubemap;
            try
            {
                camera.Render();
                var rgba = new byte[view * view * 4];
                TextureBlit.ReadPixels(target, rgba);
                Color32 At(int x, int yFromBottom) { int i = (yFromBottom * view + x) * 4; return new Color32(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]); }
                var right = At(view / 2 + 22, view / 2);
                var left = At(view / 2 - 22, view / 2);
                var top = At(view / 2, view / 2 + 22);
                output.WriteLine($"mirror ball: left {left}, right {right}, top {top}");
                Assert.True(right.B > right.R + 60, $"the ball's right shows the picture's right (blue): {right}");
                Assert.True(left.R > left.B + 60, $"the ball's left shows the picture's left (red): {left}");
                Assert.True(top.G > top.R && top.G > top.B, $"the ball's top shows the picture's top (green): {top}");
            }
            finally
            {
                foreach (var o in new EngineObject[] { camera.SceneObject, ball, probe.SceneObject, cubemap, target, mesh, material }) EngineObject.DestroyImmediate(o);
            }
        });
    }

    /// <summary>Where a mask texture covers, at the given size, rows from the bottom up.</summary>
    private static bool[] Silhouette(Texture mask, int width, int height)
    {
        var target = new RenderTexture(width, height, 0);
        try
        {
            var rgba = new byte[width * height * 4];
            TextureBlit.Blit(mask, target);
            TextureBlit.ReadPixels(target, rgba);
            var covered = new bool[width * height];
            for (int i = 0; i < covered.Length; i++) covered[i] = rgba[i * 4] > 127;
            return covered;
        }
        finally
        {
            Vestra.Engine.Scene.EngineObject.DestroyImmediate(target);
        }
    }

    /// <summary>Mean luma of the frame layer where it covers the screen.</summary>
    private static float FrameLuma(TryOnRig rig)
    {
        rig.Frames(1);
        var frame = EyewearView.Frame();
        double sum = 0;
        int count = 0;
        for (int y = 0; y < frame.Height; y++)
            for (int x = 0; x < frame.Width; x++)
            {
                var c = frame.At(x, y);
                if (c.A < 200) continue;
                sum += Luma(c);
                count++;
            }
        Assert.True(count > 200, $"only {count} frame pixels");
        return (float)(sum / count);
    }

    private static float Luma(Color32 c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
}
