/*
 * Runs the demo scenes through DemoSceneRig and checks what their panels show and what reaches the
 * try-on controller behind them. Clicks and key presses go through the engine's input, and the rig
 * runs a few frames after each, so an assertion straight after one sees its effect. Slower
 * changes, such as initialising or detection, are awaited with FramesUntil, which fails after a
 * limited number of frames. WalkStatus is shared: a caller may pass a callback that is told the
 * name of each step.
 */
using karvane.vestra.eyewear;
using Vestra.Engine.Hosting;
using Vestra.Engine.Input;
using Vestra.Engine.Platform;
using Vestra.Engine.Scene;
using Vestra.Testing.TryOn;

namespace Vestra.TryOn.Tests.demo;

/// <summary>The live panels driven by clicks on their buttons, headless: status walk, product selection, frame-rate line.</summary>
public sealed class DemoPanelTests
{
    /// <summary>
    /// Needs a freshly loaded scene, because the walk begins by expecting a closed panel without a
    /// controller.
    /// </summary>
    [Fact]
    public void Clicks_walk_the_status_from_closed_to_started_and_detected()
    {
        using var rig = new DemoSceneRig("VestraDemoEvents");
        WalkStatus(rig);
    }

    /// <summary>
    /// Open, Start, Change product, Stop and Close on the any-kind panel, with the status line read after
    /// every frame; <paramref name="shot"/> is called at each step with its name.
    /// </summary>
    internal static void WalkStatus(DemoSceneRig rig, Action<string>? shot = null)
    {
        // A do-nothing callback lets the steps below call shot without a null check.
        shot ??= _ => { };
        var panel = DemoSceneRig.Panel<VestraDemoEvents>();
        Assert.Equal(("Closed", true), DemoSceneRig.Line(panel, "StatusText"));
        Assert.Null(panel.m_vestra);
        shot("closed");
        // The list starts with the current "Closed" and keeps growing as later frames run.
        // Recording therefore has to begin before the first click, and the list is compared only
        // at the end.
        var status = rig.Record(() => DemoSceneRig.Line(panel, "StatusText").Text);
        // The user has not answered the camera permission yet: the try-on stays initialising until then.
        var permissions = Permissions.For(rig.Host.Context);
        // Both settings must be in place before Open. The denial makes the panel's try-on ask for
        // the camera, and Ignore leaves that request pending until AnswerPending, so the
        // Initializing state lasts long enough to be checked.
        permissions.Deny(Permissions.Camera);
        permissions.UserAnswer = PermissionAnswer.Ignore;

        rig.Click("Open");
        Assert.NotNull(panel.m_vestra);
        rig.FramesUntil(() => permissions.PendingCount > 0, "the camera permission is asked for");
        Assert.Equal("Initializing", DemoSceneRig.Line(panel, "StatusText").Text);
        shot("initializing");
        permissions.AnswerPending(grant: true);
        rig.FramesUntil(() => DemoSceneRig.Line(panel, "StatusText").Text == "Initialized", "the status reads Initialized");
        Assert.Equal("Not detected", DemoSceneRig.Line(panel, "DetectedText").Text);
        // The face hint stays up while nothing is detected and goes away on detection, as checked
        // further down.
        Assert.True(DemoSceneRig.Line(panel, "FaceImage").Shown);

        rig.Click("Start");
        rig.FramesUntil(() => DemoSceneRig.Line(panel, "StatusText").Text == "Started", "the status reads Started");
        Assert.True(DemoSceneRig.Line(panel, "StatusText").Shown);
        shot("started");
        // The started status shows for about a second, which is 30 frames at the rig's 1/30 s. The
        // count can come out lower because the Start click itself runs three frames, some of which
        // may already belong to that second.
        int hidden = rig.FramesUntil(() => !DemoSceneRig.Line(panel, "StatusText").Shown, "the status hides");
        Assert.InRange(hidden, 27, 32);

        rig.Click("Change product");
        Assert.Equal(0, panel.m_currentProductIndex);
        rig.FramesUntil(() => DemoSceneRig.Line(panel, "DetectedText").Text == "Detected", "the face is detected");
        Assert.False(DemoSceneRig.Line(panel, "FaceImage").Shown);
        shot("detected");

        rig.Click("Stop");
        rig.FramesUntil(() => DemoSceneRig.Line(panel, "StatusText").Text == "Initialized", "the status reads Initialized again");
        // Hidden until Closed shows it again.
        Assert.False(DemoSceneRig.Line(panel, "StatusText").Shown);

        rig.Click("Close");
        Assert.Null(panel.m_vestra);
        Assert.Equal(("Closed", true), DemoSceneRig.Line(panel, "StatusText"));
        // Only consecutive repeats are dropped, so Initialized appears twice: once after opening
        // and once after stopping.
        Assert.Equal(["Closed", "Initializing", "Initialized", "Started", "Initialized", "Closed"], status);
        // The start routine writes its own name at error level, so that one line is let through
        // and any other error fails the walk.
        Assert.DoesNotContain(rig.Errors(), e => e != "StartProcess()");
    }

    [Fact]
    public void First_start_selects_nothing_then_change_selects_each_product_in_turn_and_wraps()
    {
        using var rig = new DemoSceneRig("VestraEyewearDemo");
        var panel = DemoSceneRig.Panel<VestraEyewearDemo>();
        // The scene's own controller is taken, not a new one.
        Assert.Same(SceneObject.Find("VestraEyewear")!.GetComponent<KXVestraEyewear>(), panel.m_vestraEyewear);
        Assert.Equal(0f, panel.m_vestraEyewear!.MovingLimit);
        // The products are already in the scene but hidden until one is selected.
        Assert.All(panel.m_eyewears, p => Assert.False(p.ActiveSelf));
        rig.FramesUntil(() => panel.m_vestraEyewear.Initialized, "the eyewear initialises");

        rig.Click("Start");
        // An index of -1 means no product is selected yet; Start leaves it so, and the first
        // change moves it to 0.
        Assert.Equal(-1, panel.m_currentEyewearIndex);
        Assert.Null(panel.m_vestraEyewear.ProductObject);
        rig.FramesUntil(() => panel.m_vestraEyewear.Started, "processing starts");

        int count = panel.m_eyewears.Count;
        Assert.Equal(3, count);
        var shown = new List<int>();
        // One press more than there are products, so the last one proves the wrap: three products
        // give 0, 1, 2, 0.
        for (int i = 0; i <= count; i++)
        {
            rig.Press(KeyCode.N);
            shown.Add(panel.m_currentEyewearIndex);
            Assert.Same(panel.m_eyewears[panel.m_currentEyewearIndex], panel.m_vestraEyewear.ProductObject);
            // Collects the indices of all active products, so this fails both when the previous
            // product stays visible and when the selected one does not appear.
            Assert.Equal([panel.m_currentEyewearIndex], panel.m_eyewears.Select((p, k) => (p, k)).Where(x => x.p.ActiveSelf).Select(x => x.k));
        }
        Assert.Equal([0, 1, 2, 0], shown);
        rig.FramesUntil(() => DemoSceneRig.Line(panel, "DetectedText").Text == "Detected", "the face is detected");

        // Magnify and filter go to the controller within its limits.
        for (int i = 0; i < 15; i++) rig.Press(KeyCode.M);
        Assert.Equal(2.0f, panel.m_vestraEyewear.Magnification);
        for (int i = 0; i < 5; i++) rig.Press(KeyCode.Up);
        Assert.Equal(1.0f, panel.m_vestraEyewear.FilterFactor);
        rig.Click("Filter on/off");
        Assert.False(panel.m_vestraEyewear.FilterEnabled);

        // Open does nothing while the panel has its controller; after Close it opens a new one from the template.
        rig.Click("Open");
        Assert.Single(SceneObject.FindComponents<KXVestraEyewear>());
        rig.Click("Close");
        // Gives the closed controller further frames to leave the scene before the components are
        // counted.
        rig.Frames(2);
        Assert.Empty(SceneObject.FindComponents<KXVestraEyewear>());
        rig.Click("Open");
        Assert.Single(SceneObject.FindComponents<KXVestraEyewear>());
        // The new controller carries the plain name, without a "(Clone)" suffix, so a lookup by
        // name still finds it.
        Assert.Equal("VestraEyewear", panel.m_vestraEyewear!.SceneObject.Name);
    }

    [Fact]
    public void The_frame_rate_line_rounds_up_and_the_overlay_converges_to_the_frame_time()
    {
        // 1 / 0.03 is 33.3 and reads 34. The float 0.02 lies slightly below 0.02, so its exact
        // quotient is just above 50; the line must still read 50 and not round up to 51.
        Assert.Equal("FPS : 50", VestraEyewearDemo.FpsLine(0.02f));
        Assert.Equal("FPS : 34", VestraEyewearDemo.FpsLine(0.03f));

        using var host = new HeadlessHost();
        var fps = new SceneObject("FPS").AddComponent<KXVestraFPS>();
        // The overlay approaches the frame time gradually, so it gets 200 equal frames (4 s) to
        // settle at 20.0 ms.
        host.RunFrames(200, 0.02f);
        Assert.Equal("20.0 ms (50 fps)", fps.Text);
    }

    [Fact]
    public void The_panel_shows_the_frame_rate_of_the_frame_time()
    {
        using var rig = new DemoSceneRig("VestraDemoEvents");
        var panel = DemoSceneRig.Panel<VestraDemoEvents>();
        rig.Click("Open");
        // Goes to the host directly because the rig's own frames last 1/30 s. One frame of 0.025 s
        // is enough for 1 / 0.025 = 40, so this line follows the latest frame without smoothing.
        rig.Host.RunFrame(0.025f);
        Assert.Equal("FPS : 40", DemoSceneRig.Line(panel, "FpsText").Text);
    }

    [Fact]
    public void The_watch_panel_opens_at_start_detects_the_wrist_and_moves_the_watch_within_the_wrist()
    {
        // The rig's default subject is a face; the watch needs a hand in view.
        using var rig = new DemoSceneRig("VestraWatchDemo", TryOnRig.StillHand());
        var panel = DemoSceneRig.Panel<VestraWatchDemo>();
        // No click on Open comes first: the two frames the rig runs while loading are enough for
        // this panel to make its controller.
        var watch = Assert.IsType<karvane.vestra.watch.KXVestraWatch>(panel.m_vestra);
        Assert.Equal("VestraWatch", watch.SceneObject.Name);
        rig.FramesUntil(() => watch.Initialized, "the watch initialises");
        rig.Click("Start");
        rig.Click("Change product");
        Assert.Same(panel.m_products[0], watch.ProductObject);
        rig.FramesUntil(() => DemoSceneRig.Line(panel, "DetectedText").Text == "Detected", "the wrist is detected");
        Assert.False(DemoSceneRig.Line(panel, "FaceImage").Shown);
        for (int i = 0; i < 4; i++) rig.Press(KeyCode.Right);
        Assert.Equal(1.0f, watch.WristOffset);
        rig.Press(KeyCode.Left);
        // One step back from 1.0 is 0.1; the comparison is to four decimals because 0.1 has no
        // exact float value.
        Assert.Equal(0.9f, watch.WristOffset, 4);
    }
}
