/*
 * Checks how a try-on controller behaves frame by frame on a headless engine: clamping and
 * forwarding of settings, reading of results, taking over the scene camera, and fixed steps during
 * processing. xUnit makes a new instance for each test case, so each case has its own host and
 * main camera. Tests build a controller through the Controller helper and then advance time by
 * hand. The controller does its start-up work in its first frame, so a value that must be there at
 * start goes in through the configure callback, or the test passes run: false and runs that frame
 * itself.
 */
using karvane.vestra;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Materials;
using Vestra.Engine.Scene;
using Vestra.TryOn.Tests.fixtures;

namespace Vestra.TryOn.Tests.core;

public class KXVestraTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// constructor makes the first scene object.
    /// </summary>
    private readonly HeadlessHost m_host = new();
    private readonly Camera m_sceneCamera;

    public KXVestraTests()
    {
        // The tests never hand a camera to the controller; it takes up this tagged one when it
        // starts.
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        m_sceneCamera = cameraObject.AddComponent<Camera>();
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>A controller as a template would give it, started by the next frame.</summary>
    private KXVestraTestController Controller(Action<KXVestraTestController>? configure = null, bool run = true)
    {
        var obj = new SceneObject("Controller");
        var quad = new SceneObject("CameraPreviewQuad");
        quad.AddComponent<KXTestMaterial>().m_shader = BuiltinShaders.Composite;
        quad.Transform.SetParent(obj.Transform);
        var controller = obj.AddComponent<KXVestraTestController>();
        // Runs after the component is added but before its first frame, so start-up sees the
        // configured values.
        configure?.Invoke(controller);
        if (run) m_host.RunFrame(0.01f);
        return controller;
    }

    /// <summary>
    /// Row by row: 1.0 gives way to the magnitude 1.5; 1.2 wins over 1.5; the magnitude 9 is cut to
    /// the upper limit 2; 0.1 is not 1, so the magnitude is ignored and 0.1 is raised to the lower
    /// limit 0.5.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1.5f, 1.5f)]
    [InlineData(1.2f, 1.5f, 1.2f)]
    [InlineData(1.0f, 9.0f, 2.0f)]
    [InlineData(0.1f, 1.0f, 0.5f)]
    public void The_template_magnitude_applies_only_while_the_magnification_is_left_at_1(float magnification, float magnitude, float expected)
    {
        var controller = Controller(c => { c.m_magnification = magnification; c.m_magnitude = magnitude; });
        Assert.Equal(expected, controller.Magnification);
        Assert.Equal(expected, controller.TestRender!.Preview.Magnification);
    }

    [Fact]
    public void The_result_is_read_after_every_frame_the_controller_is_active_and_again_after_it_was_off()
    {
        var controller = Controller();
        // The helper has already run one frame, hence 1. Three more give 4, three while inactive
        // add nothing, and two after reactivation give 6, so no frame is lost on the way back.
        Assert.Equal(1, controller.ResultsRead);
        m_host.RunFrames(3, 0.01f);
        Assert.Equal(4, controller.ResultsRead);
        controller.SceneObject.SetActive(false);
        m_host.RunFrames(3, 0.01f);
        Assert.Equal(4, controller.ResultsRead);
        controller.SceneObject.SetActive(true);
        m_host.RunFrames(2, 0.01f);
        Assert.Equal(6, controller.ResultsRead);
    }

    [Fact]
    public void Render_scale_from_the_template_reaches_the_render_when_it_starts_and_later_writes_at_once()
    {
        var controller = Controller(c => c.m_renderScale = 1f);
        var render = controller.TestRender!;
        Assert.Equal(1f, render.RenderScale);
        // Writes are held between 0.25 and 4, in the controller and the render alike. NaN cannot
        // be clamped to either end and throws instead.
        controller.RenderScale = 9f;
        Assert.Equal((4f, 4f), (controller.RenderScale, render.RenderScale));
        controller.RenderScale = 0.01f;
        Assert.Equal(0.25f, render.RenderScale);
        Assert.Throws<EngineException>(() => controller.RenderScale = float.NaN);
        // With nothing configured the render starts at a scale of 2.
        Assert.Equal(2f, Controller().TestRender!.RenderScale);
    }

    [Fact]
    public void Settings_are_clamped_and_reach_the_plugin_once_it_is_initialized()
    {
        // No frame has run, so these writes reach only the controller's own values. Magnification
        // and Magnitude are two names for one clamped setting here: writing either changes what
        // the other reads.
        var controller = Controller(run: false);
        controller.Magnification = 5f;
        Assert.Equal(2f, controller.Magnitude);
        controller.Magnitude = 0.1f;
        Assert.Equal(0.5f, controller.Magnification);
        controller.FilterFactor = -0.3f;
        Assert.Equal(0f, controller.FilterFactor);
        controller.FilterFactor = 1.7f;
        Assert.Equal(1f, controller.FilterFactor);

        m_host.RunFrame(0.01f);
        var plugin = controller.TestPlugin!;
        // The plugin exists after the first frame but is not initialized, so the write is held
        // back. Once it is, the plugin gets this false and the factor 1 left from the clamped 1.7.
        controller.FilterEnabled = false;
        Assert.Null(plugin.FilterEnabledSet);
        m_host.RunFrames(3);
        Assert.True(controller.Initialized);
        Assert.Equal((false, 1f), (plugin.FilterEnabledSet, plugin.FilterFactorSet));

        controller.FilterFactor = 0.25f;
        Assert.Equal(0.25f, plugin.FilterFactorSet);
    }

    [Fact]
    public void Detected_needs_the_plugin_to_be_stable_too()
    {
        var controller = Controller();
        var plugin = controller.TestPlugin!;
        plugin.Stable = false;
        plugin.Detected = true;
        Assert.False(controller.Detected);
        plugin.Stable = true;
        Assert.True(controller.Detected);
    }

    [Fact]
    public void Start_hides_the_scene_camera_and_faces_it_and_destroy_shows_it_again()
    {
        // The camera looks along +Z, so a controller facing it must look along -Z; the small
        // distance allows for float rounding in the rotation.
        m_sceneCamera.Transform.Forward = new System.Numerics.Vector3(0, 0, 1);
        var controller = Controller();
        Assert.False(m_sceneCamera.SceneObject.ActiveSelf);
        Assert.Same(m_sceneCamera, controller.CameraObject);
        Assert.True(System.Numerics.Vector3.Distance(new(0, 0, -1), controller.Transform.Forward) < 1e-5f);

        controller.Destroy();
        // The camera is back as soon as Destroy returns, while the controller's own destruction is
        // checked only after another frame.
        Assert.True(m_sceneCamera.SceneObject.ActiveSelf);
        m_host.RunFrame(0.01f);
        Assert.True(controller.IsDestroyed);
        Assert.True(controller.TestPlugin!.Destroyed);
        controller.Destroy(); // already gone: nothing happens
    }

    [Fact]
    public void Start_without_a_usable_camera_fails_and_leaves_the_controller_inert()
    {
        // Set before the controller is made, because the camera is judged at start. The failure
        // does not escape from the frame: it is logged at exception level, which is where both
        // messages are looked for.
        m_sceneCamera.Orthographic = true;
        var perspective = Controller();
        Assert.Contains("The camera must be perspective.", string.Join("\n", m_host.Context.Memory.Messages(LogLevel.Exception)));
        Assert.Null(perspective.TestRender);
        Assert.Null(perspective.Capture(10, 10));

        EngineObject.DestroyImmediate(m_sceneCamera.SceneObject);
        Controller();
        Assert.Contains("Main camera cannot be null.", string.Join("\n", m_host.Context.Memory.Messages(LogLevel.Exception)));
    }

    [Fact]
    public void The_render_gets_fixed_steps_only_while_processing_runs()
    {
        var controller = Controller();
        m_host.RunFrames(5, 0.02f);
        Assert.Equal(0, controller.TestRender!.FixedSteps);
        var start = controller.StartRoutine(controller.StartProcess());
        m_host.RunUntil(() => start.IsDone, 20);
        Assert.True(controller.Started);
        // Steps may already have run while processing was starting, so only the difference counts.
        // Five frames of 0.02 s should bring about five steps, with one either way for time
        // carried over between frames.
        int before = controller.TestRender.FixedSteps;
        m_host.RunFrames(5, 0.02f);
        Assert.InRange(controller.TestRender.FixedSteps - before, 4, 6);
    }
}
