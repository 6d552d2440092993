using Vestra.Device.RealCamera;
using Vestra.Device.Scenarios;
using Vestra.Device.Tracking;
using Vestra.Session.Kinds;

namespace Vestra.Session;

/// <summary>What a try-on session is made of: the kind, its catalogs, the phone in front of the subject, the scene and how frames run.</summary>
public sealed record SessionSetup
{
    /// <summary>The product kind whose command component the session drives.</summary>
    public ProductKind Kind { get; init; } = ProductKinds.Default;

    /// <summary>The catalog (a path below the data folder, or a URL) that "setCatalogPath" names; null: the kind's.</summary>
    public string? Catalog { get; init; }

    /// <summary>Catalogs whose controller templates go into the module scene; null: the one "setCatalogPath" names.</summary>
    public IReadOnlyList<string>? ModuleCatalogs { get; init; }

    /// <summary>
    /// Whether a command component's catalogs (of <see cref="ModuleCatalogs"/>) and controller template are loaded
    /// when it is first sent a command rather than before the scene starts: every command component stays in the
    /// scene, and the host hears "initialized" before any content is read.
    /// </summary>
    public bool ContentOnFirstUse { get; init; }

    /// <summary>A demo scene (by its scene name, as in "VestraRingDemo") to open instead of the module scene.</summary>
    public string? DemoScene { get; init; }

    /// <summary>The packaged data folder; null: the engine's own.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The subject in front of the simulated phone; with no real camera either, there is no phone, only the host's controller class.</summary>
    public Scenario? Scenario { get; init; }

    /// <summary>The simulated phone's settings; null: a phone's defaults (with pose noise). <see cref="DeviceSettings.Quiet"/> gives the ground truth.</summary>
    public DeviceSettings? DeviceSettings { get; init; }

    /// <summary>
    /// A real camera source in front of the phone's tracker of the kind's family (face, or ring and watch) instead
    /// of the studio's subject (opened when the session starts; the session's device owns it); <see cref="Scenario"/>
    /// and <see cref="DeviceSettings"/> are not used then.
    /// </summary>
    public Func<FrameSource>? RealCamera { get; init; }

    /// <summary>Seconds each frame lasts, unless <see cref="Step"/> runs the frames.</summary>
    public float FrameTime { get; init; } = 1f / 30f;

    /// <summary>Runs one engine frame (a window's own pace, say); null: a frame of <see cref="FrameTime"/>.</summary>
    public Action? Step { get; init; }

    /// <summary>Most frames a command, a wait or a load may take before the session gives up.</summary>
    public int MaxFrames { get; init; } = 600;

    /// <summary>
    /// A pause after each loading frame and each frame of a wait past its first 20: catalog reads finish on
    /// worker threads, which frames that take microseconds would otherwise outrun. Zero when the catalog works inline.
    /// </summary>
    public TimeSpan WorkerPause { get; init; }

    /// <summary>Told a line ("fetched bundle NAME (N KiB)") for every bundle the catalogs open while the session runs.</summary>
    public Action<string>? Progress { get; init; }
}
