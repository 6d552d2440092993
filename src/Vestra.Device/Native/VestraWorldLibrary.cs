/*
 * Binds the tracking library's entry points to the simulated device. Register walks the tracker
 * kinds and gives each entry a delegate that captures that kind's tracker, so calls made by name
 * end in the tracker the device holds. Names are built by EntryName both there and in EntryNames,
 * which lists them without registering anything. Result entries write straight into the caller's
 * memory, with the length taken from the tracker's RecordSize.
 */
using Vestra.Device.Stills;
using Vestra.Device.Tracking;
using Vestra.Engine.Platform;

namespace Vestra.Device.Native;

/// <summary>
/// The native tracking library "vestraworld-lib": every entry point named "KXVestra" + kind + "Orvik_" +
/// suffix, registered with the engine's native binding. The texture entries hand out render-thread
/// callbacks that create the tracker's textures; the result entries fill the record at the pointer they
/// are given and return at once.
/// </summary>
public sealed unsafe class VestraWorldLibrary
{
    public const string LibraryName = "vestraworld-lib";

    // The callbacks handed out stay reachable for as long as the library is registered.
    private readonly List<RenderEventCallback> _callbacks = [];

    public VestraWorldLibrary(SimulatedDevice device, StillImageProcessor? stills)
    {
        Device = device;
        Stills = stills;
    }

    public SimulatedDevice Device { get; }
    public StillImageProcessor? Stills { get; }

    /// <summary>"Earring" (the face tracker, for eyewear too), "Ring" or "Watch".</summary>
    public static string KindName(TrackerKind kind) => kind switch
    {
        TrackerKind.Face => "Earring",
        TrackerKind.Ring => "Ring",
        _ => "Watch",
    };

    /// <summary>
    /// Ring with "SetFingerParam" gives "KXVestraRingOrvik_SetFingerParam".
    /// </summary>
    public static string EntryName(TrackerKind kind, string suffix) => "KXVestra" + KindName(kind) + "Orvik_" + suffix;

    /// <summary>Every entry name of the library, kind by kind.</summary>
    public static IEnumerable<string> EntryNames()
    {
        foreach (var kind in Enum.GetValues<TrackerKind>())
            foreach (var suffix in Suffixes(kind)) yield return EntryName(kind, suffix);
    }

    /// <summary>
    /// Repeats by hand the choices Register makes: four suffixes for the face, six for the watch,
    /// seven for the ring. An entry added in one place must be added in the other, or the listed
    /// names and the registered ones disagree.
    /// </summary>
    private static IEnumerable<string> Suffixes(TrackerKind kind)
    {
        string k = KindName(kind);
        yield return "GetCreateCameraTextureForOrvikFunc";
        yield return "GetVestra" + k + "Result";
        yield return "SetFilterEnabled";
        yield return "SetFilterFactor";
        if (kind == TrackerKind.Face) yield break;
        yield return "GetCreateStillResultTextureForOrvikFunc";
        yield return "GetVestra" + k + "ResultForStillImage";
        if (kind == TrackerKind.Ring) yield return "SetFingerParam";
    }

    public void Register(NativeLibraryRegistry registry)
    {
        foreach (var kind in Enum.GetValues<TrackerKind>())
        {
            var tracker = Device.Tracker(kind);
            string k = KindName(kind);
            // The callback ignores its argument and is created once per kind, so the entry returns
            // the same delegate on each call; the texture is made only when that delegate runs.
            RenderEventCallback createCamera = _ => tracker.CreateCameraTexture();
            _callbacks.Add(createCamera);
            registry.Register(LibraryName, EntryName(kind, "GetCreateCameraTextureForOrvikFunc"), new Func<RenderEventCallback>(() => createCamera));
            registry.Register(LibraryName, EntryName(kind, "GetVestra" + k + "Result"), new Action<IntPtr>(result =>
            {
                if (result == IntPtr.Zero) throw new ArgumentNullException(nameof(result), "The result record pointer is null.");
                // The pointer carries no length, so the caller must provide at least RecordSize
                // writable bytes.
                tracker.Poll(new Span<byte>((void*)result, tracker.RecordSize));
            }));
            // The flag crosses as an int, and any value other than zero switches the filter on.
            registry.Register(LibraryName, EntryName(kind, "SetFilterEnabled"), new Action<int>(enabled => tracker.SetFilterEnabled(enabled != 0)));
            registry.Register(LibraryName, EntryName(kind, "SetFilterFactor"), new Action<float>(tracker.SetFilterFactor));
            // The face has no still-image entries, matching the early exit in Suffixes.
            if (kind == TrackerKind.Face) continue;

            RenderEventCallback createStill = _ => tracker.CreateStillResultTexture();
            _callbacks.Add(createStill);
            registry.Register(LibraryName, EntryName(kind, "GetCreateStillResultTextureForOrvikFunc"), new Func<RenderEventCallback>(() => createStill));
            registry.Register(LibraryName, EntryName(kind, "GetVestra" + k + "ResultForStillImage"),
                new Action<IntPtr, IntPtr, int, int, IntPtr>((handle, pixels, width, height, result) =>
                {
                    // Pointers and size are checked before anything is written, so a call rejected
                    // here leaves the caller's memory untouched.
                    if (pixels == IntPtr.Zero || result == IntPtr.Zero) throw new ArgumentNullException(nameof(pixels), "A still-image pointer is null.");
                    if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{width} x {height}", "A still image has a positive size.");
                    // The handle is optional: zero is skipped, otherwise 32 bits of zero are
                    // stored through it. This happens before the processor check, so the handle is
                    // cleared even when that check throws.
                    if (handle != IntPtr.Zero) *(uint*)handle = 0;
                    var stills = Stills ?? throw new InvalidOperationException("Still images are not available on this device.");
                    // Four bytes per pixel, so 640 x 480 spans 1,228,800 bytes. The checked
                    // product throws on overflow instead of wrapping to a wrong span length.
                    stills.Fill(tracker, new Span<byte>((void*)pixels, checked(width * height * 4)), width, height,
                        new Span<byte>((void*)result, tracker.RecordSize));
                }));
            if (kind == TrackerKind.Ring)
                registry.Register(LibraryName, EntryName(kind, "SetFingerParam"), new Action<int, int>((finger, enabled) => tracker.SetFingerParam(finger, enabled != 0)));
        }
    }
}
