/*
 * Checks immediate-mode buttons and modal windows through frames of a headless host, and image
 * layout by calling the rectangle methods directly. The GUI tests attach a Panel, run a frame,
 * queue mouse input, run more frames and then compare the labels Panel collected in OnGui. The
 * image tests run no frames and pass the parent or canvas size in as arguments.
 */
using System.Numerics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;
using Vestra.Engine.UI;

namespace Vestra.Engine.Tests.UI;

public sealed class GuiAndCanvasTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no input or scene object
    /// carries over from one case to the next.
    /// </summary>
    private readonly HeadlessHost _host = new(540, 960);

    public void Dispose() => _host.Dispose();

    private sealed class Panel : Behaviour
    {
        public bool ShowModal;
        public readonly List<string> Clicked = new();

        protected internal override void OnGui()
        {
            if (Gui.Button(new Rect(10, 10, 100, 40), "behind")) Clicked.Add("behind");
            if (!ShowModal) return;
            Gui.ModalWindow(7, new Rect(200, 300, 200, 200), id =>
            {
                Assert.Equal(7, id);
                // Relative to the window: on screen this is (220, 340) to (380, 380).
                if (Gui.Button(new Rect(20, 40, 160, 40), "ok")) Clicked.Add("ok");
            }, "Permission");
        }
    }

    private void Click(float x, float y)
    {
        _host.Context.Input.QueueClick(x, y);
        _host.RunFrames(4);
    }

    [Fact]
    public void Buttons_answer_clicks_on_them_and_a_modal_window_blocks_the_rest()
    {
        var panel = new SceneObject("panel").AddComponent<Panel>();
        _host.RunFrame(1 / 60f);
        // The button spans x 10 to 110 and y 10 to 50, so the first click hits it and the second,
        // at x 150, misses.
        Click(50, 30);
        Click(150, 30);
        Assert.Equal(new[] { "behind" }, panel.Clicked);

        panel.ShowModal = true;
        // This frame lets OnGui declare the window before the next click. The click at (50, 30)
        // must then be swallowed, although the button's call comes before the window's in OnGui.
        _host.RunFrame(1 / 60f);
        Click(50, 30);
        Click(300, 360);
        Assert.Equal(new[] { "behind", "ok" }, panel.Clicked);

        panel.ShowModal = false;
        _host.RunFrames(2);
        Click(50, 30);
        Assert.Equal(new[] { "behind", "ok", "behind" }, panel.Clicked);
    }

    [Fact]
    public void Press_outside_and_release_inside_is_not_a_click()
    {
        var panel = new SceneObject("panel").AddComponent<Panel>();
        _host.RunFrame(1 / 60f);
        var input = _host.Context.Input;
        input.QueueMouseDown(300, 600);
        input.QueueMouseUp(50, 30);
        _host.RunFrames(4);
        Assert.Empty(panel.Clicked);
        // Pressing on the button and releasing beside it is no click either.
        input.QueueMouseDown(50, 30);
        input.QueueMouseUp(300, 600);
        _host.RunFrames(4);
        Assert.Empty(panel.Clicked);
    }

    /// <summary>
    /// In a 400 by 200 parent, ratio 1 fits as 200 by 200 with 100 left over on each side, and
    /// envelops as 400 by 400, overhanging by 100 above and below.
    /// </summary>
    [Theory]
    [InlineData(AspectMode.None, 0f, 0f, 0f, 400f, 200f)]
    [InlineData(AspectMode.FitInParent, 1f, 100f, 0f, 200f, 200f)]
    [InlineData(AspectMode.EnvelopeParent, 1f, 0f, -100f, 400f, 400f)]
    public void Image_follows_its_aspect_rule(AspectMode mode, float ratio, float x, float y, float w, float h)
    {
        var image = new SceneObject("img").AddComponent<Image>();
        image.AspectMode = mode;
        image.AspectRatio = ratio;
        Assert.Equal(new Rect(x, y, w, h), image.DrawRect(new Rect(0, 0, 400, 200)));
    }

    [Fact]
    public void Image_preserves_the_texture_aspect_and_anchors_lay_out_in_canvas_pixels()
    {
        var image = new SceneObject("img").AddComponent<Image>();
        image.Texture = new Texture2D(1280, 720);
        image.PreserveAspect = true;
        // Width is the limit here: 540 * 720 / 1280 gives a height of 303.75, centred at y
        // 328.125.
        var r = image.DrawRect(new Rect(0, 0, 540, 960));
        Assert.Equal(540f, r.Width, 3);
        Assert.Equal(540f * 720 / 1280, r.Height, 3);
        Assert.Equal((960f - r.Height) / 2, r.Y, 3);

        // Bottom-right quarter of the canvas, inset by 10 pixels.
        image.AnchorMin = new Vector2(0.5f, 0f);
        image.AnchorMax = new Vector2(1f, 0.5f);
        image.OffsetMin = new Vector2(10, 10);
        image.OffsetMax = new Vector2(-10, -10);
        // Anchors and offsets count y from the bottom, the result from the top: the upper edge is
        // 480 - 10 = 470 up, so y is 960 - 470 = 490.
        Assert.Equal(new Rect(280, 490, 250, 460), image.GetRect(540, 960));
        image.SetScreenRect(new Rect(5, 6, 70, 80), 960);
        Assert.Equal(new Rect(5, 6, 70, 80), image.GetRect(540, 960));
    }
}
