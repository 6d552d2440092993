/*
 * Checks the calls that the ring, watch and face trackers make to their Java plugin and native
 * library, without a device. InstallTracker registers recording delegates for one kind of tracker
 * with the headless host's Java machine and native registry, and the delegates append to m_calls.
 * A test then drives a real tracker and compares that list, so both the choice of call and its
 * order are checked. InstallTracker has to run before the tracker is used; the tests of missing
 * parts leave it out on purpose. xUnit builds a new instance for each test, so host, log and
 * facing flag start fresh.
 */
using System.Runtime.InteropServices;
using karvane.vestra;
using Vestra.Engine.Hosting;
using Vestra.Engine.Platform;

namespace Vestra.TryOn.Tests.tracking;

/// <summary>The tracker's Java plugin and native entries stood in by recorders that log every call in one list.</summary>
public class KXVestraOrvikTrackerTests : IDisposable
{
    private const string Library = KXVestraOrvikNative.LibraryName;

    private readonly HeadlessHost m_host = new();
    private readonly List<string> m_calls = new();
    private readonly JavaVirtualMachine m_vm;
    private bool m_isFacing;

    public KXVestraOrvikTrackerTests() => m_vm = JavaVirtualMachine.Install(m_host.Context);

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Looked up through this test's own host context, the same one the Java machine was installed
    /// on.
    /// </summary>
    private NativeLibraryRegistry Natives => NativeBinding.For(m_host.Context);

    /// <summary>Registers the Java plugin class and every native entry of one kind.</summary>
    private void InstallTracker(string kind, string javaClass)
    {
        var definition = new JavaClassDefinition(javaClass);
        // Builds the JNI return type: "karvane.vestra.ring.orvik.KXVestraRingOrvik" becomes
        // "Lkarvane/vestra/ring/orvik/KXVestraRingOrvik;". The signature of getInstance must carry
        // it exactly.
        string descriptor = "L" + javaClass.Replace('.', '/') + ";";
        var plugin = definition.NewInstance();
        definition.AddStaticMethod("getInstance", "(Landroid/app/Activity;)" + descriptor, args =>
        {
            // Compares by reference, so handing over anything but the machine's current activity
            // logs "getInstance(?)" and fails the list comparison.
            m_calls.Add(ReferenceEquals(args[0], m_vm.CurrentActivity) ? "getInstance(activity)" : "getInstance(?)");
            return plugin;
        });
        foreach (string name in new[] { "initialize", "start", "stop" })
            definition.AddMethod(name, "()V", (JavaInstance _, object?[] _) => m_calls.Add(name));
        // Keeps the flag as well as logging it, because getIsFacing answers from it and a camera
        // change depends on that answer.
        definition.AddMethod("setIsFacing", "(Z)V", (JavaInstance _, object?[] a) => { m_isFacing = (bool)a[0]!; m_calls.Add($"setIsFacing({a[0]})"); });
        definition.AddMethod("getIsFacing", "()Z", (JavaInstance _, object?[] _) => { m_calls.Add("getIsFacing"); return m_isFacing; });
        definition.AddMethod("processStillImage", "(IIII)V", (JavaInstance _, object?[] a) => m_calls.Add($"processStillImage({string.Join(",", a)})"));
        m_vm.RegisterClass(definition);

        // Kind "Ring" gives "KXVestraRingOrvik_", so a tracker that asks for another kind's entry
        // finds nothing registered.
        string prefix = "KXVestra" + kind + "Orvik_";
        // Logs twice at different moments: once when the tracker fetches the callback, and again
        // when the render event runs it with its event id. The list can therefore show that
        // fetching and running are separate steps.
        Natives.Register(Library, prefix + "GetCreateCameraTextureForOrvikFunc", new KXVestraOrvikNative.GetRenderEventFunc(() =>
        {
            m_calls.Add("GetCreateCameraTextureForOrvikFunc");
            return id => m_calls.Add($"camera texture made ({id})");
        }));
        Natives.Register(Library, prefix + "GetCreateStillResultTextureForOrvikFunc", new KXVestraOrvikNative.GetRenderEventFunc(() =>
        {
            m_calls.Add("GetCreateStillResultTextureForOrvikFunc");
            return id => m_calls.Add($"still texture made ({id})");
        }));
        Natives.Register(Library, prefix + "SetFilterEnabled", new KXVestraOrvikNative.SetFilterEnabledFunc(v => m_calls.Add($"SetFilterEnabled({v})")));
        Natives.Register(Library, prefix + "SetFilterFactor", new KXVestraOrvikNative.SetFilterFactorFunc(v => m_calls.Add($"SetFilterFactor({v})")));
        Natives.Register(Library, prefix + "SetFingerParam", new KXVestraOrvikNative.SetFingerParamFunc((f, v) => m_calls.Add($"SetFingerParam({f},{v})")));
        Natives.Register(Library, prefix + "GetVestra" + kind + "Result", new KXVestraOrvikNative.GetResultFunc(p =>
        {
            // The current record comes in; the tracker answers with the next frame.
            uint timestamp = (uint)Marshal.ReadInt32(p, 0);
            m_calls.Add($"GetVestra{kind}Result({timestamp})");
            // Moves the timestamp on by 33, so a record sent in with 100 comes back as 133 and, if
            // polled again, as 166.
            Marshal.WriteInt32(p, 0, (int)timestamp + 33);
            // Offset 4 is the started flag. No other byte after the timestamp is touched, so the
            // remaining fields return as the tracker wrote them.
            Marshal.WriteByte(p, 4, 1);
        }));
        Natives.Register(Library, prefix + "GetVestra" + kind + "ResultForStillImage", new KXVestraOrvikNative.GetResultForStillImageFunc((h, pixels, w, height, r) =>
        {
            m_calls.Add($"GetVestra{kind}ResultForStillImage({Marshal.ReadInt32(h)},{w}x{height})");
            // Fills four bytes per pixel with a running count, so a 4x2 picture receives 0 to 31
            // and a lost or shifted byte shows.
            for (int i = 0; i < w * height * 4; i++) Marshal.WriteByte(pixels, i, (byte)i);
            // Offsets 4 and 5 are the started and updated flags of the record.
            Marshal.WriteByte(r, 4, 1);
            Marshal.WriteByte(r, 5, 1);
        }));
    }

    [Fact]
    public void A_ring_session_calls_java_and_native_in_the_trackers_order()
    {
        InstallTracker("Ring", KXVestraRingOrvikTracker.ClassName);
        using var tracker = new KXVestraRingOrvikTracker();

        tracker.GetInstance();
        tracker.CreateTextures();
        m_host.RunFrame(HeadlessHost.DefaultFrameTime); // render-thread events run before the next frame renders
        tracker.Initialize(isFacing: false);
        tracker.SetFilterEnabled(true);
        tracker.SetFilterFactor(0.5f);
        tracker.SetFingerParam(3, true);
        tracker.Start();
        var result = KXVestraRingResult.CreateResult();
        result.timestamp = 100;
        // Feeding each result into the next poll is what makes the log show 100 and then 133, and
        // leaves 166 at the end.
        result = tracker.GetResult(result);
        result = tracker.GetResult(result);
        // Initialize set facing to false, so the change reads False and then sets True.
        tracker.ChangeCamera();
        tracker.Stop();
        var pixels = new byte[4 * 2 * 4];
        // The fresh record has timestamp 0. The texture ids and size go to Java first, and the
        // pixels are then filled through the native entry.
        var still = tracker.GetResultForStillImage(inputTexture: 7, width: 4, height: 2, resultTexture: 8, pixels, KXVestraRingResult.CreateResult());

        Assert.Equal(
            [
                "getInstance(activity)",
                "GetCreateCameraTextureForOrvikFunc", "GetCreateStillResultTextureForOrvikFunc",
                "camera texture made (1)", "still texture made (1)",
                "initialize", "setIsFacing(False)",
                "SetFilterEnabled(1)", "SetFilterFactor(0.5)", "SetFingerParam(3,1)",
                "start", "GetVestraRingResult(100)", "GetVestraRingResult(133)",
                "getIsFacing", "setIsFacing(True)",
                "stop",
                "processStillImage(7,4,2,8)", "GetVestraRingResultForStillImage(0,4x2)",
            ],
            m_calls);
        Assert.Equal(166u, result.timestamp);
        Assert.True(result.started);
        Assert.True(still.started && still.updated);
        Assert.Equal(Enumerable.Range(0, 32).Select(i => (byte)i), pixels);
    }

    [Fact]
    public void A_poll_hands_back_a_new_record_and_leaves_the_current_one_alone()
    {
        InstallTracker("Watch", KXVestraWatchOrvikTracker.ClassName);
        using var tracker = new KXVestraWatchOrvikTracker();
        var current = KXVestraWatchResult.CreateResult();
        // The recorder writes only the timestamp and the started byte, so this value can reach the
        // next record only by being copied into the native buffer and read back.
        current.translation[1] = 4f;
        var next = tracker.GetResult(current);
        Assert.Equal(4f, next.translation[1]); // carried through the native buffer
        Assert.NotSame(current.translation, next.translation);
        Assert.False(current.started);
        Assert.True(next.started);
    }

    /// <summary>
    /// Each row pairs a tracker with the kind used in its entry names, its Java class and its
    /// expected poll log. The face tracker goes by "Earring", and the 0 is the timestamp of a fresh
    /// record.
    /// </summary>
    public static TheoryData<Func<KXVestraOrvikTracker>, string, string, string> Kinds() => new()
    {
        { () => new KXVestraFaceOrvikTracker(), "Earring", "karvane.vestra.earring.orvik.KXVestraEarringOrvik", "GetVestraEarringResult(0)" },
        { () => new KXVestraRingOrvikTracker(), "Ring", "karvane.vestra.ring.orvik.KXVestraRingOrvik", "GetVestraRingResult(0)" },
        { () => new KXVestraWatchOrvikTracker(), "Watch", "karvane.vestra.watch.orvik.KXVestraWatchOrvik", "GetVestraWatchResult(0)" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_reaches_its_own_java_class_and_entries(Func<KXVestraOrvikTracker> create, string kind, string javaClass, string poll)
    {
        InstallTracker(kind, javaClass);
        using var tracker = create();
        Assert.Equal(javaClass, tracker.JavaClassName);
        tracker.GetInstance();
        tracker.Initialize(isFacing: true);
        switch (tracker)
        {
            case KXVestraFaceOrvikTracker face:
                Assert.True(face.GetEarringResult(KXVestraEarringResult.CreateResult()).started);
                // Only the earring entries are registered in this case, so the eyewear poll has to
                // be served by them too.
                Assert.True(face.GetEyewearResult(KXVestraEyewearResult.CreateResult()).started);
                break;
            case KXVestraRingOrvikTracker ring:
                Assert.True(ring.GetResult(KXVestraRingResult.CreateResult()).started);
                break;
            case KXVestraWatchOrvikTracker watch:
                Assert.True(watch.GetResult(KXVestraWatchResult.CreateResult()).started);
                break;
        }
        // Takes four calls because the face case logs a second poll, which the ring and watch
        // cases don't have.
        Assert.Equal(["getInstance(activity)", "initialize", "setIsFacing(True)", poll], m_calls.Take(4));
        // Disposes early so that the reference count can be read while the host is alive. The
        // using statement disposes again at the end, so a second Dispose must be harmless.
        tracker.Dispose();
        Assert.Equal(0, m_vm.LiveReferences);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void A_finger_outside_thumb_to_little_finger_is_refused_before_the_tracker(int finger)
    {
        InstallTracker("Ring", KXVestraRingOrvikTracker.ClassName);
        using var tracker = new KXVestraRingOrvikTracker();
        Assert.Throws<ArgumentOutOfRangeException>(() => tracker.SetFingerParam(finger, true));
        tracker.SetFingerParam(4, false);
        // Fingers run from 0 to 4. The log holds only the accepted call, which proves the refused
        // one never reached the native entry; false arrives there as 0.
        Assert.Equal(["SetFingerParam(4,0)"], m_calls);
    }

    [Fact]
    public void A_missing_library_or_entry_fails_naming_it()
    {
        using var watch = new KXVestraWatchOrvikTracker();
        // Nothing is registered under the library name yet, so the library itself counts as
        // missing. The message must still name the entry that was wanted.
        var noLibrary = Assert.Throws<DllNotFoundException>(() => watch.SetFilterFactor(0.2f));
        Assert.Contains("'vestraworld-lib'", noLibrary.Message, StringComparison.Ordinal);
        Assert.Contains("KXVestraWatchOrvik_SetFilterFactor", noLibrary.Message, StringComparison.Ordinal);

        // One registered entry is enough for the library to exist, so the same call on the same
        // tracker now fails for the entry instead.
        Natives.Register(Library, "KXVestraWatchOrvik_SetFilterEnabled", new KXVestraOrvikNative.SetFilterEnabledFunc(_ => { }));
        var noEntry = Assert.Throws<EntryPointNotFoundException>(() => watch.SetFilterFactor(0.2f));
        Assert.Contains("KXVestraWatchOrvik_SetFilterFactor", noEntry.Message, StringComparison.Ordinal);
        Assert.Contains("'vestraworld-lib'", noEntry.Message, StringComparison.Ordinal);
        // Entries are resolved one by one: this one works although its neighbour is missing.
        watch.SetFilterEnabled(true);
    }

    [Fact]
    public void Java_calls_before_getInstance_are_refused()
    {
        using var ring = new KXVestraRingOrvikTracker();
        Assert.Contains("getInstance", Assert.Throws<Vestra.Engine.Diagnostics.EngineException>(() => ring.Start()).Message, StringComparison.Ordinal);
        Assert.Throws<JavaException>(() => ring.GetInstance()); // no such Java class: the lookup's own failure
    }
}
