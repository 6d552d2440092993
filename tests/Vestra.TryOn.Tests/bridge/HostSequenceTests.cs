/*
 * Plays whole host sessions against the rig and compares the complete list of notices, so a
 * missing, extra or misplaced one fails the test. A command's own notice comes before its "Done",
 * while detection notices come from the frames in between and have no "Done". Two tests use a rig
 * whose test plugin is told by hand whether a subject is in view; the last one uses a simulated
 * phone, where detection comes from a scenario.
 */
using karvane.vestra;
using Vestra.Testing.TryOn;
using Vestra.TryOn.Tests.fixtures;
using static Vestra.Testing.TryOn.TryOnRig;

namespace Vestra.TryOn.Tests.bridge;

/// <summary>The host's typical sequence through the command components, with every notice and completion code in order.</summary>
public class HostSequenceTests : IDisposable
{
    private readonly TryOnRig m_tryOn = TestContent.Rig();

    public void Dispose() => m_tryOn.Dispose();

    private IReadOnlyList<string> Calls => m_tryOn.Notices.Calls;

    [Fact]
    public void The_typical_host_sequence_answers_every_command_in_order()
    {
        // Building the rig already sends this one notice, before any command.
        Assert.Equal(["Initialized()"], Calls);
        m_tryOn.Notices.Clear();

        m_tryOn.SendJson(Json("setCatalogPath", true, TestCatalogs.ProductCatalog));
        m_tryOn.SendJson(Json("loadVestra"));
        m_tryOn.SendJson(Json("setProduct", true, TestCatalogs.TintedProduct, "#ff0000"));
        m_tryOn.SendJson(Json("startProcess"));
        // Detection is noticed while frames run, so each change of this flag is followed by a few
        // frames before the next command.
        m_tryOn.Controller.TestPlugin!.SubjectInView = true;
        m_tryOn.Frames(3);
        m_tryOn.SendJson(Json("getVestraImage"));
        m_tryOn.Controller.TestPlugin!.SubjectInView = false;
        m_tryOn.Frames(3);
        m_tryOn.SendJson(Json("stopProcess"));
        m_tryOn.SendJson(Json("unloadVestra"));

        Assert.Equal(
            [
                "Done(0)",
                "Loaded(1003)", "Done(0)",
                "Done(0)",
                "Started(1003)", "Done(0)",
                "Detected(1003, true)",
                "Captured(1003)", "Done(0)",
                "Detected(1003, false)",
                "Stopped(1003)", "Done(0)",
                "Unloaded(1003)", "Done(0)",
            ],
            Calls);
        Assert.Null(Loaded);
    }

    [Fact]
    public void A_second_load_while_started_stops_unloads_and_loads_in_that_order()
    {
        m_tryOn.SendJson(Json("loadVestra"));
        m_tryOn.SendJson(Json("startProcess"));
        var first = Loaded;
        m_tryOn.Notices.Clear();

        // The load command is also accepted with the kind's name appended.
        m_tryOn.SendJson(Json("loadVestraVestraEyewear"));

        // One answer covers all three steps, since the stop and the unload are part of the second
        // load.
        Assert.Equal(["Stopped(1003)", "Unloaded(1003)", "Loaded(1003)", "Done(0)"], Calls);
        Assert.NotSame(first, Loaded);
        Assert.True(first!.IsDestroyed);
    }

    [Fact]
    public void A_face_already_in_view_is_reported_after_the_start_and_after_a_new_load_s_loaded_notice()
    {
        // The simulated phone with a face in view from the first frame: detection follows within frames of the start.
        using var phone = new TryOnRig(new TryOnSetup
        {
            Kind = VestraProducts.VestraEyewear,
            Catalog = "catalogs/eyewear.json",
            Scenario = Vestra.Device.Scenarios.ScenarioLibrary.Parse("""{ "face": [ { "t": 0, "position": [0, 0, 450] } ] }""", "still"),
        });
        phone.Send("setCatalogPath", "catalogs/eyewear.json");
        phone.Send("loadVestra");
        phone.Notices.Clear();

        phone.Send("startProcess", "false");
        // The tracker needs some frames to find the face; the wait gives up after 120.
        phone.FramesUntil(() => phone.Notices.Calls.Contains("Detected(1003, true)"), 120, "detection");
        // The answers are filtered out because only the order of the notices matters here.
        Assert.Equal(["Started(1003)", "Detected(1003, true)"], phone.Notices.Calls.Where(c => c != "Done(0)"));
        phone.Notices.Clear();

        phone.Send("loadVestra");
        phone.Frames(3);
        // The component last reported true and the new controller is not detecting, so a single
        // false follows, after "Loaded".
        Assert.Equal(["Stopped(1003)", "Unloaded(1003)", "Loaded(1003)", "Detected(1003, false)"], phone.Notices.Calls.Where(c => c != "Done(0)"));
    }
}
