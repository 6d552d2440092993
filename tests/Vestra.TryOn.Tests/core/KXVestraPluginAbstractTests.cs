/*
 * The state flags of the plugin base class are checked through a subclass whose hooks do nothing,
 * so flags change only when a test writes them. Setters report to the engine log, which the
 * headless host keeps in memory, and InfoLines reads it back for comparison. The host also
 * supplies the clock that stamps start requests, so it has to exist before a plugin is used.
 */
using System.Collections;
using karvane.vestra;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Rendering.Textures;

namespace Vestra.TryOn.Tests.core;

public class KXVestraPluginAbstractTests : IDisposable
{
    public sealed class TestPlugin : KXVestraRingAbstract
    {
        /// <summary>
        /// These two hide the base members and forward to them with public access, so the tests
        /// still run the base class's own setter and time stamp.
        /// </summary>
        public new float RequestedStartTime => base.RequestedStartTime;
        public new bool RequestedStart { get => base.RequestedStart; set => base.RequestedStart = value; }
        internal override IEnumerator StartProcess() { yield break; }
        internal override IEnumerator StopProcess() { yield break; }
        internal override IEnumerator Init() { yield break; }
        internal override void Destroy() { }
        internal override void DrawGui() { }
        internal override IEnumerator ChangeCamera() { yield break; }
        internal override void SetFilterEnabled(bool enabled) { }
        internal override void SetFilterFactor(float factor) { }
        internal override KXVestraRingResult GetResult() => KXVestraRingResult.CreateResult();
        internal override void SetFingerParam(int fingerIndex, bool enabled) { }
        internal override KXVestraRingResult GetResult(Texture2D inputTexture, Texture2D resultTexture) => KXVestraRingResult.CreateResult();
    }

    /// <summary>
    /// xUnit builds a new instance for each test case, so each begins with an empty log and a clock
    /// at zero.
    /// </summary>
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private string[] InfoLines() => m_host.Context.Memory.Messages(LogLevel.Info).ToArray();

    [Fact]
    public void A_new_plugin_has_every_flag_down()
    {
        var plugin = new TestPlugin();
        Assert.False(plugin.Initialized || plugin.Started || plugin.Detected || plugin.Stable || plugin.IsFacing || plugin.RequestedStart);
        Assert.Equal(0f, plugin.RequestedStartTime);
        Assert.Empty(InfoLines());
    }

    /// <summary>
    /// Each row holds a label for the failure message, the writes in order, and the exact Info
    /// lines they must leave. Writing false to a flag that is already down counts as no change,
    /// which is why the leading false writes add no line.
    /// </summary>
    public static TheoryData<string, Action<TestPlugin>, string[]> Writes() => new()
    {
        { "started twice logs once", p => { p.Started = true; p.Started = true; p.Started = false; p.Started = false; }, ["Started", "Stopped"] },
        { "initialized names the value", p => { p.Initialized = true; p.Initialized = true; p.Initialized = false; }, ["Initialized : True", "Initialized : False"] },
        { "stable and unstable", p => { p.Stable = false; p.Stable = true; p.Stable = false; }, ["Stable", "Unstable"] },
        { "detected and non-detected", p => { p.Detected = false; p.Detected = true; p.Detected = true; p.Detected = false; }, ["Detected", "Non-detected"] },
        { "facing never logs", p => { p.IsFacing = true; p.IsFacing = false; }, [] },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Flag_setters_log_only_changes(string name, Action<TestPlugin> writes, string[] expected)
    {
        writes(new TestPlugin());
        Assert.True(expected.SequenceEqual(InfoLines()), $"{name}: {string.Join(" | ", InfoLines())}");
    }

    [Fact]
    public void Detected_reads_true_only_once_stable()
    {
        var plugin = new TestPlugin();
        plugin.Detected = true;
        // The getter combines the written value with Stable, so a detection stays hidden until
        // tracking has settled.
        Assert.False(plugin.Detected);
        plugin.Stable = true;
        Assert.True(plugin.Detected);
        // The written value is what a repeated write compares against, not the read one.
        plugin.Stable = false;
        plugin.Detected = true;
        // Four writes leave three lines: the second Detected = true matches the stored value and
        // is silent, although the getter read false just before it.
        Assert.Equal(["Detected", "Stable", "Unstable"], InfoLines());
    }

    [Fact]
    public void Every_request_write_stamps_the_time()
    {
        var plugin = new TestPlugin();
        m_host.RunFrame(1.5f);
        plugin.RequestedStart = true;
        Assert.Equal(1.5f, plugin.RequestedStartTime);
        m_host.RunFrame(0.5f);
        // Lowering the request stamps the time too: 1.5 + 0.5 = 2. Both steps are exact in binary,
        // so the equality needs no tolerance.
        plugin.RequestedStart = false;
        Assert.False(plugin.RequestedStart);
        Assert.Equal(2f, plugin.RequestedStartTime);
    }
}
