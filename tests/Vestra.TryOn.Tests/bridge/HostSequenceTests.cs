using karvane.vestra;
using Vestra.Engine.Rendering;
using Vestra.TryOn.Tests.fixtures;
using static Vestra.TryOn.Tests.fixtures.TryOnHost;

namespace Vestra.TryOn.Tests.bridge;

/// <summary>The host's typical sequence through the command components, with every notice and completion code in order.</summary>
public class HostSequenceTests : IDisposable
{
    private readonly TryOnHost m_tryOn = new();

    public void Dispose() => m_tryOn.Dispose();

    private IReadOnlyList<string> Calls => m_tryOn.Java.Calls;

    [Fact]
    public void The_typical_host_sequence_answers_every_command_in_order()
    {
        Assert.Equal(["Initialized()"], Calls);
        m_tryOn.Java.Clear();

        m_tryOn.Send(Json("setCatalogPath", true, TestCatalogs.ProductCatalog));
        m_tryOn.Send(Json("loadVestra"));
        m_tryOn.Send(Json("setProduct", true, TestCatalogs.TintedProduct, "#ff0000"));
        m_tryOn.Send(Json("startProcess"));
        m_tryOn.Controller.TestPlugin!.SubjectInView = true;
        m_tryOn.RunFrames(3);
        m_tryOn.Send(Json("getVestraImage"));
        m_tryOn.Controller.TestPlugin!.SubjectInView = false;
        m_tryOn.RunFrames(3);
        m_tryOn.Send(Json("stopProcess"));
        m_tryOn.Send(Json("unloadVestra"));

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
        m_tryOn.Send(Json("loadVestra"));
        m_tryOn.Send(Json("startProcess"));
        var first = Loaded;
        m_tryOn.Java.Clear();

        m_tryOn.Send(Json("loadVestraVestraEyewear"));

        Assert.Equal(["Stopped(1003)", "Unloaded(1003)", "Loaded(1003)", "Done(0)"], Calls);
        Assert.NotSame(first, Loaded);
        Assert.True(first!.IsDestroyed);
    }
}
