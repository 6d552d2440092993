using karvane.vestra;
using Vestra.Device.Scenarios;
using Vestra.Device.Tracking;
using Vestra.Engine.Hosting;

namespace Vestra.Testing.TryOn;

/// <summary>What a try-on test runs: the kind, its catalog, the subject's scenario and the screen.</summary>
public sealed record TryOnSetup
{
    /// <summary>The product kind whose command component the rig drives.</summary>
    public VestraProducts Kind { get; init; } = VestraProducts.VestraEyewear;

    /// <summary>The catalog (a path below the data folder) that "setCatalogPath" names, as in "catalogs/eyewear.json".</summary>
    public string? Catalog { get; init; }

    /// <summary>Catalogs whose controller templates go into the module scene; by default <see cref="Catalog"/>.</summary>
    public IReadOnlyList<string>? ModuleCatalogs { get; init; }

    /// <summary>The packaged data folder; by default content/.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Writes test content into a fresh data folder that the rig deletes again (instead of <see cref="DataFolder"/>).</summary>
    public Action<string>? WriteDataFolder { get; init; }

    /// <summary>The subject in front of the simulated phone; null: no phone, only the host's controller class.</summary>
    public Scenario? Scenario { get; init; }

    /// <summary>
    /// A real camera source in front of the phone's face tracker instead of the studio's subject (opened when
    /// the rig starts; the rig's device owns it); <see cref="Scenario"/> and <see cref="DeviceSettings"/> are not used then.
    /// </summary>
    public Func<Vestra.Device.RealCamera.FrameSource>? RealCamera { get; init; }

    /// <summary>
    /// The <see cref="RealCamera"/> source goes in front of the hand trackers (ring and watch) rather than the face tracker.
    /// The session puts it in front of the tracker of the kind's family, so this must say the same for a hand kind.
    /// </summary>
    public bool RealHands { get; init; }

    /// <summary>
    /// How long each frame waits for a paced <see cref="RealCamera"/> source's picture due to be read and tracked
    /// (the tracker's FeedLockstep), so that every frame shows the picture due with its own result however busy
    /// the machine is; null lets the feed run beside the frames as in the app.
    /// </summary>
    public TimeSpan? FeedLockstep { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>The phone's settings; by default the tracker adds no noise, so the ground truth is exact.</summary>
    public DeviceSettings? DeviceSettings { get; init; }

    /// <summary>A host of the caller's (the test window); null: a headless host of <see cref="Width"/> by <see cref="Height"/> that the rig owns.</summary>
    public EngineHost? Host { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>Seconds each frame the rig runs lasts.</summary>
    public float FrameTime { get; init; } = 1f / 30f;

    /// <summary>Most frames a command or a load may take before the rig gives up.</summary>
    public int MaxFrames { get; init; } = 600;
}
