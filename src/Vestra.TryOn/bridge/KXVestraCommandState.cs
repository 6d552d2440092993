using Vestra.Engine.Diagnostics;
using Vestra.Engine.Runtime;
using karvane.vestra;

/// <summary>
/// The command components' shared state. One engine runs per process on a phone, so this is the
/// process-wide state of the try-on; it is kept per engine context so that engines side by side (the
/// tests run several at once) do not see each other's controller.
/// </summary>
internal sealed class KXVestraCommandState
{
    /// <summary>Whether the initialized notice has been sent.</summary>
    public bool Started;

    /// <summary>The loaded try-on controller, shared by every command component.</summary>
    public KXVestra? Vestra;

    /// <summary>Folder of remote bundles, fixed by the first remote catalog that loaded.</summary>
    public string BundlePath = string.Empty;

    /// <summary>
    /// A controller whose "Loaded" or "Started" notice is still to be sent. Detection changes of it wait,
    /// so the host always hears of a try-on's load, and of a start, before it hears what that start detects.
    /// </summary>
    public KXVestra? AnnouncementPending;

    public static KXVestraCommandState Current =>
        (EngineContext.Current ?? throw new EngineException("No engine is running on this thread."))
            .Services.GetOrCreate(() => new KXVestraCommandState());
}
