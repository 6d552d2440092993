using System.Numerics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Materials;
using Vestra.Engine.Rendering.Targets;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;
using Vestra.Engine.UI;
using static Vestra.Engine.Tests.Display.Pixels;

namespace Vestra.Engine.Tests.Display;

/// <summary>
/// A camera's target shows only what its frame drew, though its clear covers only what was drawn since the
/// last one and passes that need no depth leave the depth clear to the next pass that does.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class TargetClearDisplayTests(WindowFixture window)
{
    public enum Change
    {
        QuadMoved,
        QuadHidden,
        BackgroundChanged,
        CanvasDrawnThenHidden,
    }

    [Theory]
    [InlineData(Change.QuadMoved)]
    [InlineData(Change.QuadHidden)]
    [InlineData(Change.BackgroundChanged)]
    [InlineData(Change.CanvasDrawnThenHidden)]
    public void What_the_previous_frame_drew_is_gone_from_the_next(Change change)
    {
        window.Run(host =>
        {
            var rt = new RenderTexture(64, 64, 24);
            var camera = Scenes.UnitOrthoCamera(rt);
            // A red quad over the bottom-left quarter, or a red canvas rect over the left half.
            var quad = Scenes.Quad("red", new Vector3(-0.25f, -0.25f, 5), new Vector3(0.5f, 0.5f, 1), Scenes.Unlit(Color.Red));
            SceneObject? canvas = null;
            if (change == Change.CanvasDrawnThenHidden)
            {
                quad.SceneObject.SetActive(false);
                canvas = new SceneObject("canvas");
                var c = canvas.AddComponent<Canvas>();
                c.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
                c.WorldCamera = camera;
                var image = canvas.AddComponent<Image>();
                image.Color = Color.Red;
                image.AnchorMax = new Vector2(0.5f, 1);
            }
            host.RunFrame(1 / 60f);
            AssertColor(new Color32(255, 0, 0, 255), Read(rt).GetPixel32(10, 10), where: "drawn in the first frame");

            var background = new Color32(0, 0, 0, 0);
            switch (change)
            {
                case Change.QuadMoved: quad.Transform.Position = new Vector3(0.25f, 0.25f, 5); break;
                case Change.QuadHidden: quad.SceneObject.SetActive(false); break;
                case Change.BackgroundChanged:
                    camera.BackgroundColor = Color.Blue;
                    background = new Color32(0, 0, 255, 255);
                    break;
                case Change.CanvasDrawnThenHidden: canvas!.SetActive(false); break;
            }
            host.RunFrame(1 / 60f);
            var p = Read(rt);
            var expected = change == Change.BackgroundChanged ? new Color32(255, 0, 0, 255) : background;
            AssertColor(expected, p.GetPixel32(10, 10), where: "where the first frame drew");
            AssertColor(background, p.GetPixel32(54, 10), where: "where neither frame drew");
            if (change == Change.QuadMoved) AssertColor(new Color32(255, 0, 0, 255), p.GetPixel32(54, 54), where: "where the quad moved to");
        });
    }

    [Fact]
    public void A_pass_that_needs_no_depth_leaves_the_next_depth_testing_pass_a_cleared_depth_buffer()
    {
        window.Run(host =>
        {
            var rt = new RenderTexture(64, 64, 24);
            // First a camera that clears and draws only a see-through quad (no depth written), then one that
            // keeps the target and draws an opaque quad with depth.
            var first = Scenes.UnitOrthoCamera(rt);
            first.CullingMask = 1 << Layers.NameToLayer("VestraLayer2");
            var seeThrough = new Material(BuiltinShaders.Get(BuiltinShaders.UnlitTransparent));
            seeThrough.SetColor("_Color", new Color(0, 0, 1, 0.5f));
            Scenes.Quad("blue", new Vector3(0.25f, 0.25f, 5), new Vector3(0.5f, 0.5f, 1), seeThrough, "VestraLayer2");
            var second = Scenes.UnitOrthoCamera(rt);
            second.Depth = 1;
            second.ClearFlags = CameraClearFlags.Nothing;
            second.CullingMask = 1 << Layers.NameToLayer("VestraLayer3");
            var red = Scenes.Quad("red", new Vector3(-0.25f, -0.25f, 2), new Vector3(0.5f, 0.5f, 1), Scenes.Unlit(Color.Red), "VestraLayer3");
            host.RunFrame(1 / 60f);

            // Farther away than last frame: depth left over from it would hide the quad.
            red.Transform.Position = new Vector3(-0.25f, -0.25f, 8);
            red.GetComponent<MeshRenderer>()!.SharedMaterial = Scenes.Unlit(Color.Green);
            host.RunFrame(1 / 60f);
            var p = Read(rt);
            AssertColor(new Color32(0, 255, 0, 255), p.GetPixel32(10, 10), where: "the farther quad");
            AssertColor(new Color32(0, 0, 128, 128), p.GetPixel32(54, 54), where: "the see-through quad (premultiplied)");
        });
    }

    [Fact]
    public void A_target_painted_over_by_an_opaque_quad_is_cleared_again_once_the_quad_no_longer_covers_it()
    {
        window.Run(host =>
        {
            var rt = new RenderTexture(64, 64, 24);
            var camera = Scenes.UnitOrthoCamera(rt);
            camera.BackgroundColor = Color.Blue;
            var red = new Texture2D(1, 1);
            red.SetPixel(0, 0, Color.Red);
            red.Apply();
            // The compositing shader: opaque and without depth, as the camera preview's quad draws; the quad
            // fills the view exactly, so the camera's clear is left out.
            var material = new Material(BuiltinShaders.Get(BuiltinShaders.Composite));
            material.SetTexture("_PreviewTex", red);
            var quad = Scenes.Quad("preview", new Vector3(0, 0, 5), new Vector3(1, 1, 1), material);
            host.RunFrame(1 / 60f);
            var p = Read(rt);
            AssertColor(new Color32(255, 0, 0, 255), p.GetPixel32(0, 0), where: "corner under the quad");
            AssertColor(new Color32(255, 0, 0, 255), p.GetPixel32(63, 63), where: "other corner under the quad");

            quad.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
            host.RunFrame(1 / 60f);
            p = Read(rt);
            AssertColor(new Color32(255, 0, 0, 255), p.GetPixel32(32, 32), where: "the smaller quad");
            AssertColor(new Color32(0, 0, 255, 255), p.GetPixel32(2, 2), where: "outside it, the background again");
        });
    }
}
