using System.Numerics;
using Vestra.Engine.Rendering;
using static Vestra.Engine.Tests.Display.Pixels;

namespace Vestra.Engine.Tests.Display;

/// <summary>Consecutive draws set only the state and uniforms that change; each still shows its own.</summary>
[Collection(DisplayCollection.Name)]
public sealed class DrawStateDisplayTests
{
    private readonly WindowFixture _window;

    public DrawStateDisplayTests(WindowFixture window) => _window = window;

    [Fact]
    public void Draws_sharing_a_shader_show_their_own_colours_and_blending_frame_after_frame()
    {
        _window.Run(host =>
        {
            var rt = new RenderTexture(64, 64, 24);
            Scenes.UnitOrthoCamera(rt);
            // Opaque, see-through, opaque again: blending goes on and off between draws of one pass.
            var left = Scenes.Unlit(Color.Red);
            var middle = new Material(BuiltinShaders.Get(BuiltinShaders.UnlitTransparent));
            middle.SetColor("_Color", new Color(0, 0, 1, 0.5f));
            var right = Scenes.Unlit(Color.Green);
            Scenes.Quad("left", new Vector3(-0.375f, 0, 5), new Vector3(0.25f, 1, 1), left);
            Scenes.Quad("middle", new Vector3(0, 0, 5), new Vector3(0.25f, 1, 1), middle);
            Scenes.Quad("right", new Vector3(0.375f, 0, 5), new Vector3(0.25f, 1, 1), right);
            host.RunFrame(1 / 60f);
            var p = Read(rt);
            AssertColor(new Color32(255, 0, 0, 255), p.GetPixel32(4, 32), where: "left, first frame");
            AssertColor(new Color32(0, 0, 128, 128), p.GetPixel32(32, 32), where: "middle, first frame");
            AssertColor(new Color32(0, 255, 0, 255), p.GetPixel32(60, 32), where: "right, first frame");

            left.SetColor("_Color", Color.White);
            right.SetColor("_Color", Color.Red);
            host.RunFrame(1 / 60f);
            p = Read(rt);
            AssertColor(new Color32(255, 255, 255, 255), p.GetPixel32(4, 32), where: "left, second frame");
            AssertColor(new Color32(0, 0, 128, 128), p.GetPixel32(32, 32), where: "middle, second frame");
            AssertColor(new Color32(255, 0, 0, 255), p.GetPixel32(60, 32), where: "right, second frame");
        });
    }
}
