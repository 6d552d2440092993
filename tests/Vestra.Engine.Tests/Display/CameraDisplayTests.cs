/*
 * Draws small scenes into offscreen targets and reads the pixels back to check layer masks, the
 * depth-mask material, off-centre projection and multisampling. Each test hands its body to
 * window.Run, builds a camera and quads or a cube, renders, and compares chosen pixels or bounds.
 * A picture comes either from an explicit camera.Render or from host.RunFrame, which draws active
 * cameras. Pixel row 0 is the bottom of the view, so a quad at negative y shows up at small y.
 */
using System.Numerics;
using Vestra.Engine.Mathematics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Materials;
using Vestra.Engine.Rendering.Meshes;
using Vestra.Engine.Rendering.Targets;
using Vestra.Engine.Scene;
using static Vestra.Engine.Tests.Display.Pixels;

namespace Vestra.Engine.Tests.Display;

/// <summary>
/// Tests in one xUnit collection run one after another, which matters because they draw through a
/// shared window fixture.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class CameraDisplayTests(WindowFixture window)
{
    [Fact]
    public void Culling_mask_renders_only_its_layers_into_a_transparent_black_target()
    {
        window.Run(host =>
        {
            var rt = new RenderTexture(64, 64, 24);
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.TargetTexture = rt;
            camera.BackgroundColor = Color.Clear;
            // The mask is a set of bits, one per layer index, so the index must be shifted: index
            // 8 would give 256, not 8.
            camera.CullingMask = 1 << Layers.NameToLayer("VestraLayer2");
            // Left half red on layer 2, right half green on layer 3, both in front of the camera.
            Scenes.Quad("red", new Vector3(-1, 0, 5), new Vector3(2, 4, 1), Scenes.Unlit(Color.Red), "VestraLayer2");
            // Both quads are 2 wide and centred at x = -1 and 1, so they meet at x = 0; columns 16
            // and 48 sample one each.
            Scenes.Quad("green", new Vector3(1, 0, 5), new Vector3(2, 4, 1), Scenes.Unlit(Color.Green), "VestraLayer3");
            // The object is switched off, yet the explicit Render call below must still draw.
            camera.SceneObject.SetActive(false);
            camera.Render();

            var pixels = Read(rt);
            AssertColor(new Color32(255, 0, 0, 255), pixels.GetPixel32(16, 32), where: "left");
            AssertColor(new Color32(0, 0, 0, 0), pixels.GetPixel32(48, 32), where: "right");

            // Active cameras draw every frame; the same mask holds in the frame loop.
            camera.SceneObject.SetActive(true);
            camera.CullingMask = 1 << Layers.NameToLayer("VestraLayer3");
            host.RunFrame(1 / 60f);
            pixels = Read(rt);
            // Red filled this pixel in the first picture, so clear black here also proves that the
            // target is cleared before the second one.
            AssertColor(new Color32(0, 0, 0, 0), pixels.GetPixel32(16, 32), where: "left, layer 3");
            AssertColor(new Color32(0, 255, 0, 255), pixels.GetPixel32(48, 32), where: "right, layer 3");
        });
    }

    [Fact]
    public void Depth_mask_hides_what_lies_behind_it_and_leaves_colour_and_alpha_alone()
    {
        window.Run(_ =>
        {
            var rt = new RenderTexture(64, 64, 24);
            var camera = Scenes.UnitOrthoCamera(rt);
            // A blue layer that was there before, a mask over the left half, a red quad behind the mask.
            Scenes.Quad("back", new Vector3(0, 0.25f, 9), new Vector3(1, 0.5f, 1), Scenes.Unlit(new Color(0, 0, 1, 0.5f)));
            var mask = new Material(BuiltinShaders.Get(BuiltinShaders.DepthMask));
            // The mask is nearest, at z = 2, and spans x from -0.5 to 0: columns 0 to 31 of 64,
            // over the full height.
            Scenes.Quad("mask", new Vector3(-0.25f, 0, 2), new Vector3(0.5f, 1, 1), mask);
            Scenes.Quad("red", new Vector3(0, -0.25f, 5), new Vector3(1, 0.5f, 1), Scenes.Unlit(Color.Red));
            camera.Render();
            var p = Read(rt);
            // Zero in all four channels shows two things at once: the mask wrote depth, which
            // rejected the red, and it wrote no colour or alpha of its own.
            AssertColor(new Color32(0, 0, 0, 0), p.GetPixel32(10, 10), where: "red behind the mask");
            AssertColor(new Color32(255, 0, 0, 255), p.GetPixel32(54, 10), where: "red beside the mask");
            // The mask was drawn first (its queue), so the blue quad behind it is hidden too; where no mask is, blue stays.
            AssertColor(new Color32(0, 0, 0, 0), p.GetPixel32(10, 54), where: "blue behind the mask");
            // Blue stays at full strength beside an alpha of one half, so this material writes its
            // colour as given, without multiplying by alpha.
            AssertColor(C(0, 0, 1, 0.5f), p.GetPixel32(54, 54), where: "blue beside the mask");
        });
    }

    [Fact]
    public void Off_centre_projection_places_a_unit_cube_where_the_math_predicts()
    {
        window.Run(_ =>
        {
            const int w = 200, h = 150;
            var rt = new RenderTexture(w, h, 24);
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.TargetTexture = rt;
            camera.BackgroundColor = Color.Clear;
            // The window is 2 by 1.5, the same 4:3 as the target, but not centred: the view axis
            // falls at 0.6 / 2 = 0.3 of the width, pixel 60 rather than 100. A projection that
            // lost the offset would shift the cube far beyond the tolerance.
            camera.ProjectionMatrix = Maths.Frustum(-0.6f, 1.4f, -0.4f, 1.1f, 1f, 100f);
            var cube = new SceneObject("cube");
            cube.Transform.Position = new Vector3(1.2f, 0.9f, 6f);
            cube.Transform.Rotation = Maths.Euler(20, 35, 10);
            cube.AddComponent<MeshFilter>().SharedMesh = Primitives.CreateCube();
            cube.AddComponent<MeshRenderer>().SharedMaterial = Scenes.Unlit(Color.White);
            camera.Render();

            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            // Yields the eight corners of a unit cube. A convex body in front of the camera
            // projects inside the hull of its projected corners, so their extremes bound its whole
            // picture.
            foreach (var c in new[] { -0.5f, 0.5f }.SelectMany(x => new[] { -0.5f, 0.5f }.SelectMany(y => new[] { -0.5f, 0.5f }.Select(z => new Vector3(x, y, z)))))
            {
                // Viewport coordinates run from 0 to 1 across the view, so multiplying by the
                // target size gives pixel units.
                var v = camera.WorldToViewportPoint(cube.Transform.TransformPoint(c));
                minX = MathF.Min(minX, v.X * w);
                maxX = MathF.Max(maxX, v.X * w);
                minY = MathF.Min(minY, v.Y * h);
                maxY = MathF.Max(maxY, v.Y * h);
            }
            var p = Read(rt);
            // These starting values fail the range checks below if no pixel was drawn.
            int rMinX = int.MaxValue, rMinY = int.MaxValue, rMaxX = -1, rMaxY = -1;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    if (p.GetPixel32(x, y).A == 0) continue;
                    rMinX = Math.Min(rMinX, x);
                    // The far edge of a pixel is one past its index: a last covered column of 120
                    // ends at 121, the unit in which maxX is measured.
                    rMaxX = Math.Max(rMaxX, x + 1);
                    rMinY = Math.Min(rMinY, y);
                    rMaxY = Math.Max(rMaxY, y + 1);
                }
            // A cube cut off by the border would measure smaller than predicted, so a margin of 5
            // pixels is required first.
            Assert.True(minX > 5 && maxX < w - 5 && minY > 5 && maxY < h - 5, $"the cube should be inside the view: {minX} {maxX} {minY} {maxY}");
            // One pixel of slack is needed because rasterising works on whole pixels while the
            // predicted edges are fractional.
            Assert.InRange(rMinX, minX - 1, minX + 1);
            Assert.InRange(rMaxX, maxX - 1, maxX + 1);
            Assert.InRange(rMinY, minY - 1, minY + 1);
            Assert.InRange(rMaxY, maxY - 1, maxY + 1);
        });
    }

    [Fact]
    public void Anti_aliased_target_is_clamped_to_the_gpu_and_resolved_before_reading()
    {
        window.Run(host =>
        {
            var rt = new RenderTexture(32, 32, 24) { AntiAliasing = 8 };
            var camera = Scenes.UnitOrthoCamera(rt);
            Scenes.Quad("red", new Vector3(0, 0, 5), new Vector3(1, 1, 1), Scenes.Unlit(Color.Red));
            camera.Render();
            // With 8 requested, the two agree where the device's limit is 8 or lower; a limit of 4
            // must leave 4 here.
            Assert.Equal(host.Context.Renderer.Device.MaxAntiAliasing, rt.AntiAliasing);
            // The lower bound makes sure the target really is multisampled; with a single sample
            // there would be nothing to resolve.
            Assert.InRange(rt.AntiAliasing, 2, 8);
            AssertColor(new Color32(255, 0, 0, 255), Read(rt).GetPixel32(16, 16), where: "centre");
        });
    }
}
