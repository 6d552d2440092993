/*
 * Checks how the selector scene switches between its earring and ring panels, and how panels fail
 * when their scene setup is incomplete. The first test runs the real selector scene in a
 * DemoSceneRig and follows one chain of states: earrings, rings, paused, resumed. The theory
 * instead builds a bare panel on a plain HeadlessHost for each MissingSetup row and looks for the
 * failure in the host's recorded log, because the exception isn't thrown to the caller.
 */
using karvane.vestra;
using karvane.vestra.earring;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Scene;

namespace Vestra.TryOn.Tests.demo;

/// <summary>The selector scene and the scene checks every panel makes when it starts.</summary>
// Still images count their native buffers process-wide; never beside the tests that read the count.
[Collection(nameof(Vestra.TryOn.Tests.tracking.StillImagePluginTests))]
public sealed class SelectorTests
{
    [Fact]
    public void The_selector_shows_the_earring_panel_started_then_the_ring_panel_and_hides_the_shown_one_while_paused()
    {
        using var rig = new DemoSceneRig("VestraDemo");
        var selector = DemoSceneRig.Panel<VestraDemo>();
        var earrings = selector.m_vestraEarringDemo!;
        var rings = selector.m_vestraRingDemo!;
        Assert.True(earrings.SceneObject.ActiveSelf);
        Assert.False(rings.SceneObject.ActiveSelf);
        // Shown, the earring panel starts processing once its try-on has initialised.
        rig.FramesUntil(() => earrings.m_vestraEarring.IsAlive() && earrings.m_vestraEarring!.Started, "the earrings start");
        Assert.Contains("StartProcess()", rig.Errors());

        rig.Click("Rings");
        Assert.Equal(VestraDemo.KX_PRODUCT.RING, selector.m_currentProduct);
        Assert.False(earrings.SceneObject.ActiveSelf);
        Assert.True(rings.SceneObject.ActiveSelf);
        // Hiding shows at once in ActiveSelf, but the try-on's stop is waited for over frames, so
        // the two are checked separately.
        rig.FramesUntil(() => !earrings.m_vestraEarring!.Started, "the earrings stop when hidden");
        // Shown, the ring panel processes its current hand picture once its try-on has initialised.
        rig.FramesUntil(() => rings.StillTexture != null, "the ring panel shows its first still image");

        rig.Host.SetPaused(true);
        // The selector is given one frame after each change of the paused state before its effect
        // is checked. The ring panel must come back, not the earrings, so the chosen product has
        // to outlast the pause.
        rig.Frames(1);
        Assert.False(rings.SceneObject.ActiveSelf);
        rig.Host.SetPaused(false);
        rig.Frames(1);
        Assert.True(rings.SceneObject.ActiveSelf);

        // A value with no matching product must raise an error that carries the number, rather
        // than leave a panel showing for it.
        var unknown = Assert.Throws<EngineException>(() => selector.OnValueChanged(7));
        Assert.Equal("Unknown product. 7", unknown.Message);
    }

    /// <summary>
    /// Each row pairs a function that adds a panel with the exact message its start must fail with.
    /// The rows hold functions so that scene objects are made only inside the test, once its host
    /// exists.
    /// </summary>
    public static TheoryData<Func<SceneObject, Behaviour>, string> MissingSetup => new()
    {
        { o => o.AddComponent<VestraEyewearDemo>(), "VestraEyewear can not be null." },
        { o => o.AddComponent<VestraEarringDemo>(), "VestraEarringPrefab cannot be null." },
        { o => o.AddComponent<VestraRingDemo>(), "VestraRingPrefab cannot be null." },
        { o => o.AddComponent<VestraDemoEvents>(), "VestraProductPrefab cannot be null." },
        { o => o.AddComponent<VestraWatchDemo>(), "VestraProductPrefab cannot be null." },
        { o => o.AddComponent<VestraDemo>(), "m_vestraEarringDemo cannot be null." },
        { o => { var d = o.AddComponent<VestraDemo>(); d.m_vestraEarringDemo = new SceneObject("E").AddComponent<VestraEarringDemo>(); return d; }, "m_vestraRingDemo cannot be null." },
        {
            o =>
            {
                // A template whose controller has no camera.
                var template = new SceneObject("Template");
                template.SetActive(false);
                template.AddComponent<KXVestraEarring>();
                var d = o.AddComponent<VestraEarringDemo>();
                // Set before the first frame runs, so the check for a missing prefab passes and
                // the start gets as far as looking for the camera.
                d.m_vestraEarringPrefab = template;
                return d;
            },
            "There is no camera."
        },
    };

    [Theory]
    [MemberData(nameof(MissingSetup))]
    public void A_panel_missing_its_scene_setup_fails_to_start_with_its_message(Func<SceneObject, Behaviour> add, string message)
    {
        using var host = new HeadlessHost();
        add(new SceneObject("Panel"));
        host.RunFrames(1);
        // Compares the whole message of each recorded exception; records without an exception are
        // passed over by the null-conditional access.
        Assert.Contains(host.Context.Memory.Records, r => r.Exception?.Message == message);
    }
}
