/*
 * Runs try-on sessions on a headless host and checks product detection, a wait that runs out and
 * the refusal of a real camera. The two tests that get a working session first switch the host's
 * asset work to inline, so their waits count frames and not machine speed. What a session has
 * loaded is read from the static TryOnSession.Loaded, not from the session instance.
 */
using Vestra.Device.Scenarios;
using Vestra.Device.Tracking;
using Vestra.Engine.Hosting;
using Vestra.Engine.Platform;
using Vestra.Session.Kinds;
using Vestra.Testing.Assets;

namespace Vestra.Session.Tests;

public class TryOnSessionTests
{
    public static TheoryData<string> Kinds => new(ProductKinds.All.Select(k => k.Name));

    /// <summary>What the benchmarks rely on: every kind's lead product, on the quiet phone's steady subject, is found.</summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_kind_s_lead_product_goes_on_its_steady_subject_with_the_default_start(string name)
    {
        var kind = ProductKinds.Get(name);
        using var host = new HeadlessHost(540, 960);
        // RunInline may dispose the context's catalog and set another, so it runs before the
        // session can pick up the old one.
        AssetWork.RunInline(host.Context);
        using var session = new TryOnSession(host, new SessionSetup
        {
            Kind = kind,
            DataFolder = PackagedDataFolder.DefaultPath,
            Scenario = new ScenarioLibrary(Path.Combine(PackagedDataFolder.DefaultPath, "scenarios")).Load(kind.SteadyScenario),
            DeviceSettings = DeviceSettings.Quiet,
        });
        session.Start();
        // Loaded may still be null in early frames; the null-conditional test counts that as not
        // yet detected.
        session.FramesUntil(() => TryOnSession.Loaded?.Detected == true, 300, $"Detecting the {name}");
        Assert.Equal(kind.Kind, TryOnSession.Loaded!.VestraProduct);
        Assert.Contains(session.HostController.Notices, n => n.Method == "FireOnStartedEvent");
    }

    [Fact]
    public void A_wait_that_does_not_end_says_what_it_waited_for_and_for_how_many_frames()
    {
        using var host = new HeadlessHost(540, 960);
        AssetWork.RunInline(host.Context);
        using var session = new TryOnSession(host, new SessionSetup { DataFolder = PackagedDataFolder.DefaultPath, ModuleCatalogs = [] });
        Assert.False(session.HasDevice);
        // The condition never holds, so the wait must use up its 5 frames; the message joins the
        // description and that limit.
        var e = Assert.Throws<TimeoutException>(() => session.FramesUntil(() => false, 5, "The sky falling"));
        Assert.Equal("The sky falling did not happen within 5 frames.", e.Message);
        Assert.Throws<InvalidOperationException>(() => session.Device);
    }

    [Fact]
    public void A_kind_whose_row_takes_no_real_camera_is_refused_before_its_source_opens()
    {
        using var host = new HeadlessHost(540, 960);
        // The camera factory sets this flag before it throws, so a call would show even if the
        // constructor wrapped the exception.
        bool opened = false;
        var e = Assert.Throws<ArgumentException>(() => new TryOnSession(host, new SessionSetup
        {
            Kind = ProductKinds.Default with { RealCamera = false },
            DataFolder = PackagedDataFolder.DefaultPath,
            RealCamera = () => { opened = true; throw new InvalidOperationException("not opened"); },
        }));
        Assert.Contains("cannot run on a real camera", e.Message, StringComparison.Ordinal);
        Assert.False(opened);
    }
}
