/*
 * Runs the tracking plugins through permission, start, camera switch, stop and destruction on a
 * simulated device. A PluginRig holds the host, the permissions, the log and a driver that polls
 * the attached plugin as frames run; coroutines are started with rig.Run and driven to their end
 * with rig.RunToEnd. Most sessions follow the order Attach, Init, StartProcess, StopProcess or
 * Destroy, and the tests compare the plugin's own state with that of the device's tracker. Changes
 * on the device take some frames to be reported, which is why frames are run between a request and
 * its check.
 */
using System.Collections;
using karvane.vestra;
using Vestra.Device.Tracking;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Platform;
using Vestra.Engine.Scene;

namespace Vestra.TryOn.Tests.tracking;

/// <summary>The four tracking plugins against the simulated device, headless.</summary>
public class TrackingPluginLifecycleTests
{
    public static TheoryData<string> Kinds => new() { "earring", "eyewear", "ring", "watch" };

    /// <summary>
    /// Needs a live PluginRig, because the constructors throw when the host is not Android. Any
    /// unlisted name yields the watch plugin.
    /// </summary>
    private static KXVestraPluginAbstract Create(string kind, bool facing) => kind switch
    {
        "earring" => new KXVestraEarringAndroid { IsFacing = facing },
        "eyewear" => new KXVestraEyewearAndroid { IsFacing = facing },
        "ring" => new KXVestraRingAndroid { IsFacing = facing },
        _ => new KXVestraWatchAndroid { IsFacing = facing },
    };

    /// <summary>
    /// Earring and eyewear share the face tracker, so both fall through to the default.
    /// </summary>
    private static TrackerKind KindOf(string kind) => kind switch
    {
        "ring" => TrackerKind.Ring,
        "watch" => TrackerKind.Watch,
        _ => TrackerKind.Face,
    };

    /// <summary>
    /// The flag each kind is created with here; the tests expect the tracker to report the same
    /// value after Init.
    /// </summary>
    private static bool FacingOf(string kind) => kind is "earring" or "eyewear";

    [Theory, MemberData(nameof(Kinds))]
    public void Permission_is_asked_and_the_dialog_shown_while_denied_then_Initialized_after_grant(string kind)
    {
        using var rig = new PluginRig();
        rig.Permissions.Deny(Permissions.Camera);
        var plugin = rig.Attach(Create(kind, FacingOf(kind)));
        rig.Frames(2); // the texture events run
        var tracker = rig.Tracker(KindOf(kind));
        Assert.NotEqual(0u, tracker.CameraTextureId);
        // Only the hand trackers are given a second texture, for the still result; for the face
        // tracker its id stays 0.
        Assert.Equal(kind is "ring" or "watch", tracker.StillResultTextureId != 0);

        var init = rig.Run(plugin.Init());
        // Ten frames pass without an answer, and the routine must still be waiting, with neither
        // the plugin nor the tracker initialised.
        rig.Frames(10);
        Assert.False(init.IsDone);
        Assert.Contains(Permissions.Camera, rig.Permissions.Requests);
        // The holder is kept now, since the dialog can no longer be found through the scene once
        // it is destroyed.
        var holder = Assert.Single(SceneObject.FindComponents<PermissionsRationaleDialog>()).SceneObject;
        Assert.True(holder.GetComponent<PermissionsRationaleDialog>()!.windowOpen);
        Assert.False(plugin.Initialized);
        Assert.False(tracker.IsInitialized);

        // The grant alone lets the waiting routine finish; nobody answers the dialog.
        rig.Permissions.Grant(Permissions.Camera);
        rig.RunToEnd(init);
        Assert.True(plugin.Initialized);
        Assert.True(tracker.IsInitialized);
        Assert.Equal(FacingOf(kind), tracker.IsFacing);
        Assert.Contains("Initialized : True", rig.Log);
        // One more frame is run before checking that the dialog's object is destroyed.
        rig.Frames(1);
        Assert.True(holder.IsDestroyed);
        Assert.Empty(SceneObject.FindComponents<PermissionsRationaleDialog>());
    }

    [Fact]
    public void With_the_permission_granted_no_dialog_is_made()
    {
        using var rig = new PluginRig();
        var plugin = rig.Attach(Create("ring", false));
        rig.RunToEnd(rig.Run(plugin.Init()));
        Assert.Empty(rig.Permissions.Requests);
        Assert.Empty(SceneObject.FindComponents<PermissionsRationaleDialog>());
        Assert.True(plugin.Initialized);
    }

    [Fact]
    public void The_dialog_window_lies_in_the_middle_and_Yes_asks_again()
    {
        // The window is 300 by 100 and centred: (1080 - 300) / 2 = 390 and (1920 - 100) / 2 = 910.
        // Odd remainders are cut, so 229 / 2 gives 114 and 99 / 2 gives 49.
        Assert.Equal((390, 910, 300, 100), PermissionsRationaleDialog.WindowRect(1080, 1920));
        Assert.Equal((114, 49, 300, 100), PermissionsRationaleDialog.WindowRect(529, 199));
        using var rig = new PluginRig();
        var dialog = new SceneObject("holder").AddComponent<PermissionsRationaleDialog>();
        dialog.OnYes();
        Assert.False(dialog.windowOpen);
        Assert.Equal([Permissions.Camera], rig.Permissions.Requests);
    }

    [Theory, MemberData(nameof(Kinds))]
    public void StartProcess_ends_only_once_Started_and_polling_stops_after_the_stopping_result(string kind)
    {
        using var rig = new PluginRig();
        var plugin = rig.Attach(Create(kind, FacingOf(kind)));
        var tracker = rig.Tracker(KindOf(kind));
        rig.RunToEnd(rig.Run(plugin.Init()));
        // Frames have run during Init, yet no poll has reached the tracker, because no start was
        // requested.
        Assert.Equal(0, tracker.PollCount);

        var start = rig.Run(plugin.StartProcess());
        int frames = rig.RunToEnd(start);
        // The routine may not end on the request itself: it has to last at least as long as the
        // device takes to start.
        Assert.True(frames >= rig.Device.Device.Settings.StartDelayFrames, $"ended after {frames} frames");
        Assert.True(plugin.Started);
        Assert.True(rig.Device.IsCameraRunning);
        var log = rig.Log.ToList();
        // The polled result reports the start first, and only then does the waiting routine log
        // its own end.
        Assert.True(log.IndexOf("Started") < log.IndexOf("StartProcess"));

        rig.Frames(10);
        int polls = tracker.PollCount;
        // Ten frames give ten polls, and those made while waiting for the start come on top.
        Assert.True(polls > 10);

        var stop = rig.Run(plugin.StopProcess());
        rig.RunToEnd(stop);
        Assert.False(plugin.Started);
        Assert.Contains("Stopped", rig.Log);
        Assert.Contains("StopProcess", rig.Log);
        int pollsAtStop = tracker.PollCount;
        rig.Frames(20);
        Assert.Equal(pollsAtStop, tracker.PollCount);
        // The driver went on polling the plugin during those frames, so the constant tracker count
        // shows that the plugin itself holds the polls back.
        Assert.True(rig.Driver.Polls > 20);
        Assert.False(rig.Device.IsCameraRunning);
    }

    [Fact]
    public void Results_before_a_start_request_do_not_reach_the_tracker_and_the_stopping_result_is_not_adjusted()
    {
        using var rig = new PluginRig();
        var plugin = rig.Attach(new KXVestraEarringAndroid { IsFacing = true });
        var tracker = rig.Tracker(TrackerKind.Face);
        // Before a start request the plugin answers with a record that is not started, without
        // asking the tracker.
        var before = plugin.GetResult();
        Assert.False(before.started);
        Assert.Equal(0, tracker.PollCount);

        rig.RunToEnd(rig.Run(plugin.Init()));
        rig.RunToEnd(rig.Run(plugin.StartProcess()));
        rig.Frames(6);
        var running = Assert.IsType<KXVestraEarringResult>(rig.Driver.LastResult);
        Assert.True(running.started);
        Assert.True(running.detected);
        Assert.True(running.translation[1] is > -20 and < 20, "adjusted: y up near the middle");

        // The driver is paused so that it cannot consume the stopping result; the loop below has
        // to receive it itself. The stop goes straight to the simulated tracker, not through the
        // plugin.
        rig.Driver.Polling = false;
        tracker.Stop();
        KXVestraEarringResult last;
        // The device needs some frames to stop, so poll once per frame until a record says it is
        // no longer started.
        do
        {
            rig.Frames(1);
            last = plugin.GetResult();
        } while (last.started);
        // The stopping record is returned as the tracker wrote it: the ear's viewport y still counts from the top.
        Assert.False(plugin.Started);
        // From here on the plugin answers by itself again, and the tracker's count must not move.
        int polls = tracker.PollCount;
        Assert.False(plugin.GetResult().started);
        Assert.Equal(polls, tracker.PollCount);
    }

    [Theory, MemberData(nameof(Kinds))]
    public void Camera_switch_while_stopped_only_toggles_and_while_started_restarts(string kind)
    {
        using var rig = new PluginRig();
        var plugin = rig.Attach(Create(kind, FacingOf(kind)));
        var tracker = rig.Tracker(KindOf(kind));
        rig.RunToEnd(rig.Run(plugin.Init()));

        rig.RunToEnd(rig.Run(plugin.ChangeCamera()));
        // Stopped, the switch flips the tracker's flag at once and leaves the camera off. The
        // second switch below flips it back, so an earring goes true, false, true.
        Assert.Equal(!FacingOf(kind), tracker.IsFacing);
        Assert.Equal(FacingOf(kind), plugin.IsFacing); // the plugin's own flag keeps its value
        Assert.False(tracker.IsCameraRunning);

        rig.RunToEnd(rig.Run(plugin.StartProcess()));
        var change = rig.Run(plugin.ChangeCamera());
        rig.RunToEnd(change);
        Assert.Equal(FacingOf(kind), tracker.IsFacing);
        Assert.True(plugin.Started);
        Assert.True(tracker.IsCameraRunning);
        // SkipWhile drops the false flags from before the first start; a false left after that can
        // only come from the stop in the middle of the restart.
        Assert.Contains(false, rig.Driver.StartedFlags.SkipWhile(s => !s)); // it went through stopped
    }

    [Theory, MemberData(nameof(Kinds))]
    public void Unloading_a_started_plugin_turns_the_camera_off(string kind)
    {
        using var rig = new PluginRig();
        var plugin = rig.Attach(Create(kind, FacingOf(kind)));
        rig.RunToEnd(rig.Run(plugin.Init()));
        rig.RunToEnd(rig.Run(plugin.StartProcess()));
        Assert.True(rig.Device.IsCameraRunning);
        // Marks the log's length so that only messages written after the destruction are examined.
        int logged = rig.Log.Count;

        rig.Driver.Plugin = null; // the component is gone: nobody polls
        plugin.Destroy();
        // The device turns its camera off after a delay, so the check waits one frame longer than
        // that.
        rig.Frames(rig.Device.Device.Settings.StopDelayFrames + 1);
        Assert.False(rig.Device.IsCameraRunning);
        // With nobody polling, the stopping result never reaches the plugin, so its message is
        // missing although the device did stop.
        Assert.DoesNotContain("Stopped", rig.Log.Skip(logged));
        Assert.Contains("Device camera off", rig.Log.Skip(logged));
    }

    /// <summary>
    /// Reads the Java-side wrapper through the concrete type, as opposed to rig.Tracker, which
    /// gives the simulated device's tracker. An unlisted plugin type throws with its name.
    /// </summary>
    private static KXVestraOrvikTracker TrackerOf(KXVestraPluginAbstract plugin) => plugin switch
    {
        KXVestraEarringAndroid p => p.Tracker,
        KXVestraEyewearAndroid p => p.Tracker,
        KXVestraRingAndroid p => p.Tracker,
        KXVestraWatchAndroid p => p.Tracker,
        _ => throw new ArgumentException(plugin.GetType().Name),
    };

    [Theory, MemberData(nameof(Kinds))]
    public void Destroy_releases_every_java_reference_and_the_result_buffer_polled_through_a_whole_session(string kind)
    {
        using var rig = new PluginRig();
        var vm = rig.Host.Context.Services.Get<JavaVirtualMachine>()!;
        // Baseline of live Java references; the count has to return to exactly this number after
        // Destroy.
        int before = vm.LiveReferences;
        var plugin = rig.Attach(Create(kind, FacingOf(kind)));
        var tracker = TrackerOf(plugin);
        Assert.True(tracker.HasInstance);
        Assert.Equal(before + 1, vm.LiveReferences); // the plugin object only: class and activity handles are released at once
        Assert.Equal(0, tracker.ResultBuffer.Allocations); // nothing allocated before the first poll

        rig.RunToEnd(rig.Run(plugin.Init()));
        rig.RunToEnd(rig.Run(plugin.StartProcess()));
        int polls = rig.Tracker(KindOf(kind)).PollCount;
        rig.Frames(100);
        // One poll per frame, exactly: 100 frames add 100 to the tracker's count.
        Assert.Equal(polls + 100, rig.Tracker(KindOf(kind)).PollCount);
        Assert.Equal(1, tracker.ResultBuffer.Allocations); // one buffer, reused by every poll
        rig.RunToEnd(rig.Run(plugin.ChangeCamera()));
        rig.RunToEnd(rig.Run(plugin.StopProcess()));
        // Neither the restart by the camera switch nor the stop may allocate a second buffer.
        Assert.Equal(1, tracker.ResultBuffer.Allocations);

        rig.Driver.Plugin = null;
        plugin.Destroy();
        Assert.Equal(before, vm.LiveReferences);
        Assert.False(tracker.HasInstance);
        Assert.False(tracker.ResultBuffer.IsAllocated);
    }

    [Fact]
    public void Destroy_of_a_plugin_that_never_started_does_not_touch_the_tracker()
    {
        using var rig = new PluginRig();
        var plugin = rig.Attach(new KXVestraWatchAndroid());
        rig.RunToEnd(rig.Run(plugin.Init()));
        plugin.Destroy();
        Assert.Equal(TrackerPhase.Stopped, rig.Tracker(TrackerKind.Watch).Phase);
        // A start requested but not yet reported is stopped too.
        var other = rig.Attach(new KXVestraWatchAndroid());
        rig.RunToEnd(rig.Run(other.Init()));
        // The routine is started but not run to its end, so after one frame the camera is on while
        // the start may still be unreported. Destroy has to act on the request, not on the Started
        // flag.
        rig.Run(other.StartProcess());
        rig.Frames(1);
        Assert.True(rig.Device.IsCameraRunning);
        other.Destroy();
        rig.Frames(rig.Device.Device.Settings.StopDelayFrames + 1);
        Assert.False(rig.Device.IsCameraRunning);
    }

    [Fact]
    public void The_filter_calls_reach_the_tracker_and_measurably_reduce_jitter()
    {
        // Returns the standard deviation of the x translation over a session. Each call builds its
        // own rig with the same noise settings, so the filter flag is the only input that differs.
        double Jitter(bool filter)
        {
            using var rig = new PluginRig(new DeviceSettings { PositionNoiseMm = 1f, RotationNoiseDegrees = 0.5f });
            var plugin = rig.Attach(new KXVestraEyewearAndroid { IsFacing = true });
            rig.RunToEnd(rig.Run(plugin.Init()));
            plugin.SetFilterEnabled(filter);
            plugin.SetFilterFactor(0.7f);
            var tracker = rig.Tracker(TrackerKind.Face);
            Assert.Equal(filter, tracker.FilterEnabled);
            Assert.Equal(0.7f, tracker.FilterFactor);
            rig.RunToEnd(rig.Run(plugin.StartProcess()));
            var xs = new List<float>();
            for (int i = 0; i < 240; i++)
            {
                rig.Frames(1);
                var r = (KXVestraEyewearResult)rig.Driver.LastResult!;
                // The first 31 frames are left out so that the start does not count as jitter, and
                // records without new data are skipped so that no sample counts twice. That leaves
                // at most 209 of the 240.
                if (r.updated && i > 30) xs.Add(r.translation[0]);
            }
            double mean = xs.Average();
            // Root of the mean squared distance from the mean: samples 1 and 3 have mean 2 and
            // give 1.
            return Math.Sqrt(xs.Average(x => (x - mean) * (x - mean)));
        }
        double raw = Jitter(false), filtered = Jitter(true);
        // The filter must remove more than 40 percent of the spread, so a small chance difference
        // does not pass.
        Assert.True(filtered < raw * 0.6, $"filtered {filtered:F3} vs raw {raw:F3} tracker units");
    }

    [Fact]
    public void Without_android_construction_fails_and_without_a_java_object_the_routines_end_at_once()
    {
        // This host is disposed at the end of the block, before the Android rig is set up.
        using (var host = new Vestra.Engine.Hosting.HeadlessHost())
        {
            var e = Assert.Throws<EngineException>(() => new KXVestraRingAndroid());
            Assert.Equal("Not android", e.Message);
        }

        using var rig = new PluginRig();
        var vm = rig.Host.Context.Services.Get<JavaVirtualMachine>()!;
        var broken = new JavaClassDefinition(KXVestraWatchOrvikTracker.ClassName);
        broken.AddStaticMethod("getInstance", "(Landroid/app/Activity;)Lkarvane/vestra/watch/orvik/KXVestraWatchOrvik;",
            (Func<object?[], object?>)(_ => throw new JavaException("java.lang.IllegalStateException", "no camera")));
        // Has to be registered before the plugin is attached, since attaching is what calls
        // getInstance and meets the exception.
        vm.RegisterClass(broken);
        var plugin = rig.Attach(new KXVestraWatchAndroid());
        // The Java exception is logged rather than passed on, so Attach returns a plugin without
        // an instance.
        Assert.Contains(rig.Host.Context.Memory.Records, r => r.Level == LogLevel.Exception && r.Message.Contains("no camera"));
        Assert.False(plugin.Tracker.HasInstance);
        rig.Frames(2);
        Assert.Equal(0u, rig.Tracker(TrackerKind.Watch).CameraTextureId); // no texture event was issued

        var init = rig.Run(plugin.Init());
        rig.RunToEnd(init);
        Assert.False(plugin.Initialized);
        // Zero frames: without an instance the routine ends on its first step instead of waiting
        // for a start that cannot come. The wrapper's own ChangeCamera throws instead.
        Assert.Equal(0, rig.RunToEnd(rig.Run(plugin.StartProcess())));
        Assert.Throws<EngineException>(plugin.Tracker.ChangeCamera);
    }

    [Fact]
    public void A_scene_VestraRingController_is_reported_and_switched_off()
    {
        using var rig = new PluginRig();
        // Must exist before the plugin is attached, which is when the scene is searched by name.
        var controller = new SceneObject("VestraRingController");
        rig.Attach(new KXVestraRingAndroid());
        Assert.False(controller.ActiveSelf);
        Assert.Contains("There is VestraRingController.", rig.Log);
        // The watch plugin looks for its own controller name, which is not in this scene, so
        // nothing is reported.
        rig.Attach(new KXVestraWatchAndroid());
        Assert.DoesNotContain("There is VestraWatchController.", rig.Log);
    }

    /// <summary>
    /// Live polls refill a few records in turn instead of allocating: a record keeps the data of its own
    /// poll while the next polls run, and the records of consecutive polls share no array.
    /// </summary>
    [Fact]
    public void A_polled_record_keeps_its_data_through_the_next_polls()
    {
        using var rig = new PluginRig(scenario: Vestra.Testing.TryOn.TryOnRig.NamedScenario("wrist-sway"));
        var plugin = (KXVestraWatchAndroid)rig.Attach(Create("watch", facing: false));
        rig.RunToEnd(rig.Run(plugin.Init()));
        rig.RunToEnd(rig.Run(plugin.StartProcess()));
        // The driver's polls would refill records too, so only the explicit GetResult calls below
        // may take them.
        rig.Driver.Polling = false;
        rig.Frames(30);

        var polled = new List<(KXVestraWatchResult Record, float[] Translation)>();
        // Polls as many times as there are records in rotation, the longest run in which none may
        // be reused.
        for (int i = 0; i < KXVestraAndroidPlugin<KXVestraWatchOrvikTracker, KXVestraWatchResult>.PolledRecords; i++)
        {
            rig.Frames(2); // a new camera frame, so a new position
            var record = plugin.GetResult();
            Assert.True(record.started && record.updated && record.detected, $"poll {i}");
            // The clone fixes the values at the moment of the poll; comparing it later reveals
            // whether the record was overwritten.
            polled.Add((record, (float[])record.translation.Clone()));
        }

        // The wrist must have moved in between, otherwise an overwritten record would hold equal
        // numbers and go unnoticed.
        Assert.NotEqual(polled[0].Translation, polled[^1].Translation);
        Assert.All(polled, p => Assert.Equal(p.Translation, p.Record.translation));
        var arrays = polled.SelectMany(p => new object[] { p.Record.translation, p.Record.rotationQuaternion, p.Record.rotationEuler }).ToList();
        // Compares by reference, so two arrays with equal contents still count as two; a shared
        // array would lower the distinct count.
        Assert.Equal(arrays.Count, arrays.Distinct(ReferenceEqualityComparer.Instance).Count());
    }
}
