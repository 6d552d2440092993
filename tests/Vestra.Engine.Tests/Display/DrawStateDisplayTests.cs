/*
 * Draws the same quads over several frames while materials change in between, and reads the target
 * back after each frame. One test puts a blended draw between two opaque ones; the other changes
 * one material step by step through its texture, scale, offset and colour. A value left over from
 * an earlier draw or frame shows up as a wrong colour at a sampled pixel.
 */
using System.Numerics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Materials;
using Vestra.Engine.Rendering.Targets;
using Vestra.Engine.Rendering.Textures;
using static Vestra.Engine.Tests.Display.Pixels;

namespace Vestra.Engine.Tests.Display;

/// <summary>Consecutive draws set only the state and uniforms that change; each still shows its own.</summary>
[Collection(DisplayCollection.Name)]
public sealed class DrawStateDisplayTests(WindowFixture window)
{
    [Fact]
    public void Draws_sharing_a_shader_show_their_own_colours_and_blending_frame_after_frame()
    {
        window.Run(host =>
        {
            var rt = new RenderTexture(64, 64, 24);
            // The camera isn't kept, because RunFrame draws active cameras by itself.
            Scenes.UnitOrthoCamera(rt);
            // Opaque, see-through, opaque again: blending goes on and off between draws of one pass.
            var left = Scenes.Unlit(Color.Red);
            var middle = new Material(BuiltinShaders.Get(BuiltinShaders.UnlitTransparent));
            middle.SetColor("_Color", new Color(0, 0, 1, 0.5f));
            var right = Scenes.Unlit(Color.Green);
            // The quads are a quarter of the view wide and cover columns 0 to 15, 24 to 39 and 48
            // to 63, so columns 4, 32 and 60 each sample one quad without overlap.
            Scenes.Quad("left", new Vector3(-0.375f, 0, 5), new Vector3(0.25f, 1, 1), left);
            Scenes.Quad("middle", new Vector3(0, 0, 5), new Vector3(0.25f, 1, 1), middle);
            Scenes.Quad("right", new Vector3(0.375f, 0, 5), new Vector3(0.25f, 1, 1), right);
            host.RunFrame(1 / 60f);
            var p = Read(rt);
            AssertColor(new Color32(255, 0, 0, 255), p.GetPixel32(4, 32), where: "left, first frame");
            // Blue over a clear target is scaled by its alpha, 255 * 0.5 = 128, but the alpha
            // itself is not: multiplying it by itself too would give 64.
            AssertColor(new Color32(0, 0, 128, 128), p.GetPixel32(32, 32), where: "middle, first frame");
            AssertColor(new Color32(0, 255, 0, 255), p.GetPixel32(60, 32), where: "right, first frame");

            left.SetColor("_Color", Color.White);
            right.SetColor("_Color", Color.Red);
            host.RunFrame(1 / 60f);
            p = Read(rt);
            AssertColor(new Color32(255, 255, 255, 255), p.GetPixel32(4, 32), where: "left, second frame");
            // Only the neighbours changed, so the middle quad must keep its first-frame value.
            AssertColor(new Color32(0, 0, 128, 128), p.GetPixel32(32, 32), where: "middle, second frame");
            AssertColor(new Color32(255, 0, 0, 255), p.GetPixel32(60, 32), where: "right, second frame");
        });
    }

    [Fact]
    public void A_material_changed_between_frames_draws_with_its_new_textures_and_texture_scale()
    {
        window.Run(host =>
        {
            var rt = new RenderTexture(64, 64, 24);
            Scenes.UnitOrthoCamera(rt);
            // Two texels side by side, red then blue. Point filtering gives a hard edge at the
            // middle, so scale and offset decide which colour a pixel gets.
            var halves = new Texture2D(2, 1) { FilterMode = FilterMode.Point };
            halves.SetPixels([Color.Red, Color.Blue]);
            halves.Apply();
            var green = new Texture2D(1, 1) { FilterMode = FilterMode.Point };
            green.SetPixels([Color.Green]);
            green.Apply();
            var material = Scenes.Unlit(Color.White, halves);
            Scenes.Quad("quad", new Vector3(0, 0, 5), Vector3.One, material);

            // Order matters, as each step builds on the state left by those before it. Columns 8
            // and 56 sample the texture at about 0.13 and 0.88. Scaling by 0.5 gives 0.07 and
            // 0.44, both red; adding the offset of 0.5 gives 0.57 and 0.94, both blue. The last
            // step shows pure yellow only because the destroyed green texture now samples as
            // white, which leaves the colour unchanged.
            var steps = new (string What, Action Change, Color32 Left, Color32 Right)[]
            {
                ("first frame", () => { }, new(255, 0, 0, 255), new(0, 0, 255, 255)),
                ("left half stretched over the quad", () => material.SetTextureScale("_MainTex", new Vector2(0.5f, 1)), new(255, 0, 0, 255), new(255, 0, 0, 255)),
                ("right half, by offset", () => material.SetTextureOffset("_MainTex", new Vector2(0.5f, 0)), new(0, 0, 255, 255), new(0, 0, 255, 255)),
                ("another texture", () => material.MainTexture = green, new(0, 255, 0, 255), new(0, 255, 0, 255)),
                // A destroyed texture samples as the property's default (white) without the material changing.
                ("that texture destroyed", () => Vestra.Engine.Scene.EngineObject.DestroyImmediate(green), new(255, 255, 255, 255), new(255, 255, 255, 255)),
                ("colour", () => material.SetColor("_Color", new Color(1, 1, 0, 1)), new(255, 255, 0, 255), new(255, 255, 0, 255)),
            };
            foreach (var (what, change, left, right) in steps)
            {
                // The change runs here, not when the array is built, so each frame sees exactly
                // one new change.
                change();
                host.RunFrame(1 / 60f);
                var p = Read(rt);
                // The step's name goes into the message, since all steps share these two checks.
                AssertColor(left, p.GetPixel32(8, 32), where: what + ", left");
                AssertColor(right, p.GetPixel32(56, 32), where: what + ", right");
            }
        });
    }
}
