/*
 * Runs the demo scenes in the test window and judges them by the pixels they leave there. Each
 * test builds a DemoSceneRig on the window's host, drives it by clicks and keys, then calls Shot,
 * which saves the picture and hands back a function that reads single pixels from it. Count
 * applies a colour test over a rectangle taken from the panel's own layout, so the checks follow
 * the layout instead of fixed positions. The thresholds leave room for smoothed text and for
 * backgrounds that happen to match.
 */
using Vestra.Engine.Input;
using Vestra.Engine.Rendering;
using Vestra.Engine.Runtime;
using Vestra.Engine.Scene;
using Vestra.Engine.UI;
using Vestra.Testing.TryOn;
using Vestra.TryOn.Tests.demo;
using Xunit.Abstractions;

namespace Vestra.TryOn.Tests.display;

/// <summary>
/// The demo scenes in the test window, driven by clicks queued through the engine's input: what the panels
/// draw (buttons, status line, guide picture, still try-on image, frame-time overlay), read back from the
/// window. Each step's picture is written to the display output folder.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class DemoDisplayTests(WindowFixture window, ITestOutputHelper output)
{
    private string Shot(DemoSceneRig rig, string name, out Func<int, int, Color32> at)
    {
        string path = Path.Combine(DisplayOutput.Folder, "demo-" + name + ".png");
        var (pixels, width, height) = rig.Screenshot(path);
        // The pixel rows run from the bottom up, while the GUI's rectangles count from the top: in
        // a picture 100 high, 0 from the top is row 99. There is no range check, and an x outside
        // the width would read from a neighbouring row, so callers must stay inside the picture.
        at = (x, yFromTop) => pixels[(height - 1 - yFromTop) * width + x];
        output.WriteLine(path);
        return path;
    }

    /// <summary>Pixels inside a rectangle (screen pixels from the top-left) that match.</summary>
    private static int Count(Func<int, int, Color32> at, Rect r, Func<Color32, bool> match)
    {
        // Edges are cut to whole pixels and the far edge is left out: X 10.5 with XMax 14.5 covers
        // columns 10 to 13. An empty rectangle gives 0.
        int n = 0;
        for (int y = (int)r.Y; y < (int)r.YMax; y++)
            for (int x = (int)r.X; x < (int)r.XMax; x++)
                if (match(at(x, y))) n++;
        return n;
    }

    /// <summary>
    /// All three channels must exceed 200, so the dim, blended edges of letters don't count and a
    /// caption's total is less than its full ink.
    /// </summary>
    private static bool White(Color32 c) => c.R > 200 && c.G > 200 && c.B > 200;

    [Fact]
    public void The_status_walk_shows_its_lines_and_the_buttons_with_their_keys()
    {
        window.Run(host =>
        {
            using var rig = new DemoSceneRig("VestraDemoEvents", host: host);
            var panel = DemoSceneRig.Panel<VestraDemoEvents>();
            var buttons = DemoSceneRig.Panel<VestraDemoButtons>();
            var status = panel.m_statusText!.GetRect(Screen.Width, Screen.Height);
            var open = buttons.ButtonRect("Open");
            // The walk calls back once it has brought the panel to a named state, so each picture
            // is taken between two steps. The two rectangles are worked out once, beforehand, and
            // hold for the whole walk.
            DemoPanelTests.WalkStatus(rig, step =>
            {
                Shot(rig, "events-" + step, out var at);
                // The button's face in the GUI's colour, its caption in white.
                var face = at((int)open.X + 3, (int)open.Center.Y);
                // The sum lies between a dark screen and a white caption: a button face of 64, 69,
                // 82 gives 215, while a pixel that White accepts gives more than 600. The sample
                // is taken 3 pixels inside the left edge to miss the caption.
                Assert.InRange(face.R + face.G + face.B, 150, 450);
                Assert.True(Count(at, open, White) > 20, "the Open button's caption is drawn");
                int statusInk = Count(at, status, White);
                if (step == "detected") Assert.True(statusInk < 10, "the status line is hidden a second after Started");
                else Assert.True(statusInk > 50, "the status line reads " + step);
            });
        });
    }

    [Fact]
    public void Folded_buttons_leave_the_subject_uncovered_and_their_keys_still_work()
    {
        window.Run(host =>
        {
            using var rig = new DemoSceneRig("VestraDemoEvents", TryOnRig.StillFace(), host);
            var panel = DemoSceneRig.Panel<VestraDemoEvents>();
            var buttons = DemoSceneRig.Panel<VestraDemoButtons>();
            buttons.m_folded = true;
            rig.Frames(5);
            Shot(rig, "events-folded", out var folded);
            // Below the first row, where the column of buttons stood, nothing of the GUI is drawn.
            var first = buttons.ButtonRect(0, Screen.Width, Screen.Height);
            var last = buttons.ButtonRect(buttons.m_buttons.Count - 1, Screen.Width, Screen.Height);
            // Runs from 2 pixels under the first row down to the bottom of the last button. With
            // bottoms at 40 and 200 it starts at 42 and is 158 high, so the toggle's own row stays
            // out of the count.
            var column = new Rect(first.X, first.YMax + 2, first.Width, last.YMax - first.YMax - 2);
            static bool ButtonFace(Color32 c) => Math.Abs(c.R - 64) < 12 && Math.Abs(c.G - 69) < 12 && Math.Abs(c.B - 82) < 12;
            int gui = Count(folded, column, ButtonFace);
            Assert.True(gui < 20, $"the folded column draws no buttons ({gui} pixels of a button's face)");
            Assert.True(Count(folded, first, White) > 10, "the toggle's caption is drawn in the first row");

            // Pressed while still folded: the key must reach the Open button, which creates the
            // try-on, though that button isn't drawn.
            rig.Press(KeyCode.O);
            Assert.NotNull(panel.m_vestra);
            rig.Press(VestraDemoButtons.FoldKey);
            Shot(rig, "events-unfolded", out var unfolded);
            Assert.True(Count(unfolded, last, White) > 10, "Tab shows the buttons again");
            int shown = Count(unfolded, column, ButtonFace);
            // Tied to the folded count, so background pixels that resemble a button's face can't
            // pass for buttons: with none of them more than 200 are needed, with 10 more than 400.
            Assert.True(shown > 20 * gui + 200, $"unfolded, the column is buttons ({shown} pixels of a button's face)");
        });
    }

    [Fact]
    public void The_ring_panel_shows_the_still_try_on_image_of_each_picture()
    {
        window.Run(host =>
        {
            using var rig = new DemoSceneRig("VestraRingDemo", TryOnRig.StillHand(), host);
            var panel = DemoSceneRig.Panel<VestraRingDemo>();
            rig.FramesUntil(() => panel.m_vestraRing is { Initialized: true }, "the ring try-on initialises");
            Shot(rig, "ring-open", out _);
            rig.Click("Change ring");
            foreach (int picture in new[] { 1, 7 })
            {
                // The button only steps forward, so pictures are reached one by one: one click
                // from 0 to 1, then six to 7. Each image is awaited before the next click. The
                // wanted index must be one that the cycle visits, or the loop wouldn't end.
                while (panel.m_currentHandImageIndex != picture)
                {
                    var shown = panel.StillTexture;
                    rig.Click("Still image");
                    rig.FramesUntil(() => panel.StillTexture != shown, "the still image arrives", limit: 20);
                }
                Shot(rig, "ring-" + VestraRingDemo.HandImageName(picture), out var after);
                var area = panel.m_stillImage!.DrawRect(panel.m_stillImage.GetRect(Screen.Width, Screen.Height));
                // The picture fills its place: most of it is the studio's light background, not the dark screen behind.
                int lit = Count(after, area, c => c.R + c.G + c.B > 240);
                // A pixel counts as lit when its channels average more than 80. For an area of 300
                // x 400 more than 36,000 such pixels are needed.
                Assert.True(lit > area.Width * area.Height * 0.3f, $"the still image of {VestraRingDemo.HandImageName(picture)} shows ({lit} lit pixels)");
            }
        });
    }

    [Fact]
    public void Each_panel_scene_draws_its_panel()
    {
        window.Run(host =>
        {
            foreach (var (scene, subject) in new[] { ("VestraEyewearDemo", TryOnRig.StillFace()), ("VestraEarringDemo", TryOnRig.StillFace()), ("VestraWatchDemo", TryOnRig.StillHand()), ("VestraDemo", TryOnRig.StillFace()) })
            {
                using var rig = new DemoSceneRig(scene, subject, host);
                rig.Frames(30);
                var buttons = SceneObject.FindComponents<VestraDemoButtons>();
                Assert.NotEmpty(buttons);
                // Start the live panels so the product shows.
                if (buttons.Any(b => b.m_buttons.Any(x => x.m_label == "Start")))
                {
                    rig.Click("Start");
                    rig.Frames(10);
                    rig.Press(KeyCode.N);
                    rig.Frames(40);
                }
                Shot(rig, scene, out var at);
                var first = buttons[0].ButtonRect(0, Screen.Width, Screen.Height);
                Assert.True(Count(at, first, White) > 20, scene + ": the first button's caption is drawn");
                // The scenes take turns on one host, and the panels are found by searching it.
                // Clearing here keeps the next round from finding this scene's buttons.
                host.Context.Scene.Clear();
            }
        });
    }

    [Fact]
    public void The_frame_time_overlay_writes_its_line_in_red_at_the_top_left()
    {
        window.Run(host =>
        {
            using var rig = new DemoSceneRig("MainScene", host: host);
            rig.Frames(60);
            var fps = DemoSceneRig.Panel<KXVestraFPS>();
            // The expected form is one decimal for the milliseconds and a whole number of frames,
            // such as 16.7 ms (60 fps).
            Assert.Matches(@"^\d+\.\d ms \(\d+ fps\)$", fps.Text);
            Shot(rig, "main", out var at);
            // The top 4 % of the screen, in whole pixels: a height of 960 gives 38. Multiplying
            // before dividing matters, since 4 / 100 in integers is 0.
            int h = Screen.Height * 4 / 100;
            int red = Count(at, new Rect(0, 0, Screen.Width / 2, h), c => c.R > 180 && c.G < 80 && c.B < 80);
            Assert.True(red > 30, $"the overlay's red text is drawn ({red} pixels)");
        });
    }
}
