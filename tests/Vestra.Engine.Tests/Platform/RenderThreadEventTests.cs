/*
 * Checks callbacks issued for the render thread: they wait in a queue and run at the start of the
 * next frame, ahead of its updates. Tests issue them from a delegate or a native function pointer,
 * run frames on a HeadlessHost and compare what was recorded.
 */
using System.Runtime.InteropServices;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Platform;
using Vestra.Engine.Scene;
using Vestra.Engine.Timing;

namespace Vestra.Engine.Tests.Platform;

public class RenderThreadEventTests
{
    /// <summary>
    /// Writes each update to a journal that the callback shares, so one list shows the order of
    /// both.
    /// </summary>
    private sealed class IssueOnFirstUpdate : Behaviour
    {
        public List<string> Journal = new();
        public RenderEventCallback? Callback;

        protected internal override void Update()
        {
            Journal.Add($"update {Time.FrameCount}");
            if (Callback != null)
            {
                RenderThreadEvents.Issue(Callback, 1);
                // Cleared after issuing, so that later updates do not issue it again.
                Callback = null;
            }
        }
    }

    [Fact]
    public void An_issued_event_runs_with_its_id_before_the_next_frame_updates_and_renders()
    {
        using var host = new HeadlessHost();
        var probe = new SceneObject("issuer").AddComponent<IssueOnFirstUpdate>();
        // Set before the first frame, so update 1 issues the event and frame 2 runs it before its
        // own update.
        probe.Callback = id => probe.Journal.Add($"event {id} in frame {Time.FrameCount}");

        host.RunFrames(3);

        Assert.Equal(new[] { "update 1", "event 1 in frame 2", "update 2", "update 3" }, probe.Journal);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_later_events_still_run()
    {
        using var host = new HeadlessHost();
        var ran = new List<int>();
        // Issued first, so its exception would stop the second event if it were not caught for
        // each one separately.
        RenderThreadEvents.Issue(_ => throw new InvalidOperationException("texture creation failed"), 1);
        RenderThreadEvents.Issue(id => ran.Add(id), 2);

        host.RunFrame(HeadlessHost.DefaultFrameTime);

        Assert.Equal(new[] { 2 }, ran);
        Assert.Contains(host.Context.Memory.Records, r => r.Level == LogLevel.Exception && r.Message.Contains("texture creation failed"));
    }

    [Fact]
    public void A_callback_handed_out_as_a_native_function_pointer_runs_the_same_way()
    {
        using var host = new HeadlessHost();
        var ran = new List<int>();
        RenderEventCallback callback = id => ran.Add(id);
        IntPtr pointer = Marshal.GetFunctionPointerForDelegate(callback);

        RenderThreadEvents.Issue(pointer, 1);
        host.RunFrame(HeadlessHost.DefaultFrameTime);
        // The runtime does not count the native pointer as a reference to the delegate, so the
        // delegate must be kept alive until the frame has called it.
        GC.KeepAlive(callback);

        Assert.Equal(new[] { 1 }, ran);
        // A null pointer is refused when issued, not later in the frame.
        Assert.Throws<EngineException>(() => RenderThreadEvents.Issue(IntPtr.Zero, 1));
    }
}
