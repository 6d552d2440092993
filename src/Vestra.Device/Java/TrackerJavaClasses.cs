/*
 * Builds, for one tracker kind, the Java class definition through which the module drives a
 * SimulatedTracker. Define makes one instance around the device's tracker and captures both in the
 * method delegates, so every call works on the same tracker state. Start and still-image calls run
 * through Guard, which turns a tracker's refusal into a Java exception; the remaining methods call
 * the tracker directly.
 */
using Vestra.Device.Stills;
using Vestra.Device.Tracking;
using Vestra.Engine.Platform;

namespace Vestra.Device.Java;

/// <summary>
/// The tracker's Java plugin classes. "getInstance" with the current activity hands out the one plugin
/// object of its kind; its methods forward to the kind's <see cref="SimulatedTracker"/>. Failures are Java
/// exceptions, as the module would see them on a phone.
/// </summary>
public static class TrackerJavaClasses
{
    public const string Earring = "karvane.vestra.earring.orvik.KXVestraEarringOrvik";
    public const string Ring = "karvane.vestra.ring.orvik.KXVestraRingOrvik";
    public const string Watch = "karvane.vestra.watch.orvik.KXVestraWatchOrvik";

    public static string ClassName(TrackerKind kind) => kind switch
    {
        TrackerKind.Face => Earring,
        TrackerKind.Ring => Ring,
        _ => Watch,
    };

    public static JavaClassDefinition Define(TrackerKind kind, SimulatedDevice device, StillImageProcessor? stills)
    {
        string name = ClassName(kind);
        var definition = new JavaClassDefinition(name);
        var tracker = device.Tracker(kind);
        var instance = definition.NewInstance(tracker);
        // JNI writes a class type as L, the slashed name and a semicolon, here
        // "Lkarvane/vestra/ring/orvik/KXVestraRingOrvik;" for the ring, which getInstance needs as
        // its return type.
        string self = "L" + name.Replace('.', '/') + ";";
        definition.AddStaticMethod("getInstance", "(Landroid/app/Activity;)" + self, args =>
            args[0] is JavaInstance ? instance : throw new JavaException("java.lang.IllegalArgumentException", "getInstance needs the current activity."));
        definition.AddMethod("initialize", "()V", (JavaInstance _, object?[] _) => tracker.Initialize());
        definition.AddMethod("start", "()V", (JavaInstance _, object?[] _) => Guard(tracker.Start));
        definition.AddMethod("stop", "()V", (JavaInstance _, object?[] _) => tracker.Stop());
        definition.AddMethod("setIsFacing", "(Z)V", (JavaInstance _, object?[] args) => tracker.SetIsFacing((bool)args[0]!));
        definition.AddMethod("getIsFacing", "()Z", (JavaInstance _, object?[] _) => tracker.IsFacing);
        // Without a still processor, or for the face, the method is left undefined instead of
        // being defined and failing when called.
        if (kind != TrackerKind.Face && stills != null)
        {
            definition.AddMethod("processStillImage", "(IIII)V", (JavaInstance _, object?[] args) =>
                Guard(() => stills.Process(tracker, (int)args[0]!, (int)args[1]!, (int)args[2]!, (int)args[3]!)));
        }
        return definition;
    }

    /// <summary>
    /// Only TrackerException is translated, with its message kept and itself as the cause; any
    /// other exception passes through unchanged.
    /// </summary>
    private static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (TrackerException e)
        {
            throw new JavaException("java.lang.IllegalStateException", e.Message, e);
        }
    }
}
