/*
 * Drives the command component through JSON strings and reads the outcome from two places: the
 * list of notices the rig records, where "Done(n)" is the completion code, and the controller's
 * own state. Each test gets a new rig, because xUnit constructs the class once per test, and the
 * constructor drops the set-up's notices so that Calls starts empty. SendJson is used where a
 * command has to be finished before the next line, and Deliver together with FramesUntil where
 * several commands must be waiting at once. Tests that need a controller call Load first.
 */
using karvane.vestra;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Imaging;
using Vestra.Engine.Scene;
using Vestra.Testing.TryOn;
using Vestra.TryOn.Tests.fixtures;
using static Vestra.Testing.TryOn.TryOnRig;

namespace Vestra.TryOn.Tests.bridge;

/// <summary>Dispatch, parameters, codes and the queue, through <see cref="KXVestraCommand.NativeCommand"/>.</summary>
public class CommandDispatchTests : IDisposable
{
    private readonly TryOnRig m_tryOn = TestContent.Rig();

    public CommandDispatchTests() => m_tryOn.Notices.Clear();

    public void Dispose() => m_tryOn.Dispose();

    /// <summary>
    /// Reads the recorder anew at each use, so it shows what has arrived since the last Clear.
    /// </summary>
    private IReadOnlyList<string> Calls => m_tryOn.Notices.Calls;

    private string LastCall => Calls[^1];

    /// <summary>
    /// Sends the load without asking for an answer, then drops the "Loaded" notice, so that a
    /// test's expected list holds only what its own commands cause.
    /// </summary>
    private void Load()
    {
        m_tryOn.SendJson(Json("loadVestra", false));
        m_tryOn.Notices.Clear();
    }

    [Fact]
    public void An_unknown_name_answers_2_and_logs_its_code_but_only_when_asked_to_answer()
    {
        // Names are matched with their letter case: "setProduct" is a command, "SetProduct" is
        // not.
        m_tryOn.SendJson(Json("SetProduct", true, TestCatalogs.PlainProduct));
        Assert.Equal(["Done(2)"], Calls);
        Assert.Contains("exceptionCode : UnknownCommand", m_tryOn.Errors());

        // This one fails in the same way but has the wait flag off, so the list still holds only
        // the first answer.
        m_tryOn.SendJson(Json("noSuchCommand", false));
        Assert.Equal(["Done(2)"], Calls);
    }

    [Fact]
    public void Filter_and_magnification_settings_are_clamped_by_the_controller()
    {
        // Nothing loaded: the filter commands change nothing and succeed; magnification needs a controller.
        m_tryOn.SendJson(Json("setFilterEnabled", true, "false"));
        m_tryOn.SendJson(Json("setMagnification", true, "1.5"));
        Assert.Equal(["Done(0)", "Done(1)"], Calls);

        Load();
        // Values out of range are accepted and clamped, not refused: 1.5 is stored as 1.0, and the
        // magnification of 3 below as 2.0.
        m_tryOn.SendJson(Json("setFilterFactor", true, "1.5"));
        m_tryOn.SendJson(Json("setMagnification", true, "3"));
        m_tryOn.SendJson(Json("setFilterEnabled", true, " FALSE "));
        Assert.Equal(["Done(0)", "Done(0)", "Done(0)"], Calls);
        var controller = m_tryOn.Controller;
        Assert.Equal(1.0f, controller.FilterFactor);
        Assert.Equal(2.0f, controller.Magnification);
        Assert.False(controller.FilterEnabled);
        // The preview gets the clamped value, not the 3 that was sent.
        Assert.Equal(2.0f, controller.TestRender!.Preview.Magnification);
    }

    /// <summary>
    /// A comma is no decimal separator here, so "1,5" fails instead of being read as 15 or 1. The
    /// null rows stand for a command sent without parameters.
    /// </summary>
    [Theory]
    [InlineData("setFilterEnabled", "yes")]
    [InlineData("setFilterEnabled", null)]
    [InlineData("setFilterFactor", "1,5")]
    [InlineData("setMagnification", "big")]
    [InlineData("startProcess", "yes")]
    [InlineData("setCatalogPath", null)]
    [InlineData("setProduct", null)]
    public void A_parameter_that_is_missing_or_does_not_parse_answers_1(string command, string? parameter)
    {
        Load();
        m_tryOn.SendJson(parameter == null ? Json(command) : Json(command, true, parameter));
        Assert.Equal(["Done(1)"], Calls);
    }

    [Fact]
    public void The_fade_flag_is_optional_and_read_in_any_letter_case()
    {
        Load();
        // Without any parameter list the start still succeeds and does not fade.
        m_tryOn.SendJson("{\"command\":\"startProcess\",\"wait\":true}");
        m_tryOn.SendJson(Json("stopProcess", true, "TRUE"));
        Assert.Equal(["Started(1003)", "Done(0)", "Stopped(1003)", "Done(0)"], Calls);
        // Each fade logs its name as an error message, which shows that only the stop faded.
        Assert.Contains("fadeOut", m_tryOn.Errors());
        Assert.DoesNotContain("fadeIn", m_tryOn.Errors());
    }

    [Fact]
    public void A_capture_with_a_height_that_does_not_parse_keeps_the_screen_height_and_sends_a_complete_jpeg()
    {
        Load();
        var counts = GraphicsDevice.Current.Resources;
        // The numbers are copied out now because the same counts object is read again after the
        // capture to see what was added.
        int textures = counts.Textures, targets = counts.RenderTextures;

        m_tryOn.SendJson(Json("getVestraImage", true, "320", "tall"));

        Assert.Equal(["Captured(1003)", "Done(0)"], Calls);
        var jpeg = m_tryOn.Notices.Captures.Single();
        // FF D8 opens a JPEG stream and FF D9 closes it, so the two checks together show that the
        // data was not cut short.
        Assert.Equal([0xFF, 0xD8], jpeg[..2]);
        Assert.Equal([0xFF, 0xD9], jpeg[^2..]);
        Assert.True(ImageCodec.TryDecode(jpeg, out int width, out int height, out _));
        Assert.Equal((320, 960), (width, height));
        // The captured pixels never become a texture; the capture target stays for the next capture of that size.
        Assert.Equal((textures, targets + 1), (counts.Textures, counts.RenderTextures));
        m_tryOn.SendJson(Json("getVestraImage", true, "320", "tall"));
        Assert.Equal((textures, targets + 1), (counts.Textures, counts.RenderTextures));
    }

    /// <summary>
    /// The height counts only when the width parses. A width alone is ignored, "wide" discards the
    /// valid 480 after it as well, and both cases give the full 540 by 960 screen. Blanks and a
    /// plus sign are accepted, and a third parameter has no effect.
    /// </summary>
    [Theory]
    [InlineData(new[] { "320" }, 540, 960)]
    [InlineData(new[] { "wide", "480" }, 540, 960)]
    [InlineData(new[] { " 200 ", "+100", "7" }, 200, 100)]
    public void Capture_sizes(string[] parameters, int width, int height)
    {
        Load();
        m_tryOn.SendJson(Json("getVestraImage", true, parameters));
        Assert.True(ImageCodec.TryDecode(m_tryOn.Notices.Captures.Single(), out int w, out int h, out _));
        Assert.Equal((width, height), (w, h));
    }

    /// <summary>
    /// A number out of range is refused, whereas text that is no number falls back to the screen
    /// size.
    /// </summary>
    [Theory]
    [InlineData("0", "100")]
    [InlineData("-5", "100")]
    [InlineData("100000", "100000")]
    public void A_capture_size_outside_the_usable_range_answers_1_without_capturing(string width, string height)
    {
        Load();
        m_tryOn.SendJson(Json("getVestraImage", true, width, height));
        Assert.Equal(["Done(1)"], Calls);
    }

    [Fact]
    public void A_capture_with_nothing_loaded_answers_1()
    {
        m_tryOn.SendJson(Json("getVestraImage"));
        Assert.Equal(["Done(1)"], Calls);
    }

    [Fact]
    public void Two_commands_sent_in_one_frame_are_handled_one_after_the_other_and_answered_in_order()
    {
        var component = m_tryOn.Command;
        // Deliver returns before the command is answered, so all three are waiting before the
        // first frame runs.
        var first = Deliver(component, Json("loadVestra"));
        var second = Deliver(component, Json("setMagnification", true, "1.5"));
        var third = Deliver(component, Json("startProcess"));
        Assert.False(second.IsDone);
        // Waiting for the third is enough, since the queue answers in order.
        m_tryOn.FramesUntil(() => third.IsDone);

        // The order matters for the result too: setMagnification answers 1 without a controller,
        // so its 0 shows that it waited for the load.
        Assert.Equal(["Loaded(1003)", "Done(0)", "Done(0)", "Started(1003)", "Done(0)"], Calls);
        Assert.Equal(1.5f, m_tryOn.Controller.Magnification);
        Assert.False(component.HandlingCommand);
    }

    /// <summary>
    /// A path that climbs out of the data folder, directly or after first entering a subfolder,
    /// gets the same code as a file that is missing.
    /// </summary>
    [Theory]
    [InlineData("catalog/missing.json")]
    [InlineData("../outside.json")]
    [InlineData("catalog/../../outside.json")]
    public void A_catalog_that_does_not_load_answers_5(string path)
    {
        m_tryOn.SendJson(Json("setCatalogPath", true, path));
        Assert.Equal(["Done(5)"], Calls);
        Assert.Contains("exceptionCode : Catalog", m_tryOn.Errors());
    }

    [Theory]
    [InlineData("products/none.prefab")]
    [InlineData(TestCatalogs.BrokenProduct)]
    public void A_product_that_does_not_load_answers_6(string key)
    {
        // The catalog is chosen before the load, and its answer is not asked for.
        m_tryOn.SendJson(Json("setCatalogPath", false, TestCatalogs.ProductCatalog));
        Load();
        m_tryOn.SendJson(Json("setProduct", true, key));
        Assert.Equal(["Done(6)"], Calls);
        Assert.Null(m_tryOn.Controller.ProductObject);
    }

    [Fact]
    public void A_product_chosen_with_nothing_loaded_answers_1_and_leaves_no_instance_behind()
    {
        m_tryOn.SendJson(Json("setCatalogPath", false, TestCatalogs.ProductCatalog));
        m_tryOn.SendJson(Json("setProduct", true, TestCatalogs.PlainProduct));
        // One more frame gives an object that is destroyed at the end of a frame time to go before
        // the scene is searched.
        m_tryOn.Frames(1);
        Assert.Equal(["Done(1)"], Calls);
        // An instance may carry the prefab's plain name or the "(Clone)" suffix, so both are
        // looked up.
        Assert.Null(SceneObject.Find("plain"));
        Assert.Null(SceneObject.Find("plain(Clone)"));
    }

    [Fact]
    public void A_string_that_is_not_json_leaves_the_component_idle_and_is_answered_only_when_it_asked_to_be()
    {
        // No wait flag can be read from this text, so nobody is answered; the fault is only
        // logged.
        m_tryOn.SendJson("this is not json");
        Assert.False(m_tryOn.Command.HandlingCommand);
        Assert.Empty(Calls);
        Assert.Contains(m_tryOn.Errors(), e => e.StartsWith("The command string is not valid JSON", StringComparison.Ordinal));

        // The text breaks off after "wait":true. Fields read before the fault are kept, so this
        // sender gets its Done(1).
        m_tryOn.SendJson("{\"command\":\"loadVestra\",\"wait\":true,");
        m_tryOn.SendJson(Json("loadVestra"));
        Assert.Equal(["Done(1)", "Loaded(1003)", "Done(0)"], Calls);
    }

    /// <summary>
    /// In each row the wait flag stands before the surrogate and has been read by the time the
    /// fault is met. The surrogate sits in a command name, a parameter, an unknown key and,
    /// unescaped, in the raw text.
    /// </summary>
    [Theory]
    [InlineData("{\"wait\":true,\"command\":\"\\ud800\"}")]
    [InlineData("{\"wait\":true,\"command\":\"setProduct\",\"paramList\":[\"a\\udc00b\"]}")]
    [InlineData("{\"wait\":true,\"\\ud800\":1}")]
    [InlineData("raw")]
    public void A_string_holding_a_lone_surrogate_is_not_valid_json_and_a_waiting_host_still_hears_back(string json)
    {
        // Test data would lose a bare surrogate on its way here, so that one is made in place.
        if (json == "raw") json = "{\"wait\":true,\"command\":\"" + '\ud800' + "\"}";
        m_tryOn.SendJson(json);
        // A valid command afterwards shows that the refused one does not block the queue.
        m_tryOn.SendJson(Json("loadVestra"));
        Assert.Equal(["Done(1)", "Loaded(1003)", "Done(0)"], Calls);
        Assert.False(m_tryOn.Command.HandlingCommand);
        Assert.Contains(m_tryOn.Errors(), e => e.StartsWith("The command string is not valid JSON", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failure_inside_the_tracker_start_answers_1_without_a_started_notice_and_the_queue_moves_on()
    {
        Load();
        // Makes the tracker's start throw, so the failure comes from inside the command and not
        // from its parameters.
        m_tryOn.Controller.TestPlugin!.StartFailure = new InvalidOperationException("The camera is busy.");
        m_tryOn.SendJson(Json("startProcess"));
        m_tryOn.SendJson(Json("unloadVestra"));
        Assert.Equal(["Done(1)", "Unloaded(1003)", "Done(0)"], Calls);
    }

    [Fact]
    public void A_fade_in_a_scene_without_an_overlay_answers_1_and_the_queue_moves_on()
    {
        Load();
        m_tryOn.SendJson(Json("startProcess", false));
        m_tryOn.Notices.Clear();
        // The fade needs this overlay; without it the stop command fails part of the way through.
        m_tryOn.Command.m_transitionCanvas = null;
        m_tryOn.SendJson(Json("stopProcess", true, "true"));
        m_tryOn.SendJson(Json("unloadVestra"));
        // "Stopped" comes before the failing answer: the process has already stopped when the fade
        // fails, so code 1 does not mean that nothing happened.
        Assert.Equal(["Stopped(1003)", "Done(1)", "Unloaded(1003)", "Done(0)"], Calls);
        Assert.Contains("Transition canvas can not be null.", string.Join("\n", m_tryOn.Errors()));
    }
}
