using Vestra.Session.Kinds;

namespace Vestra.App.Demo;

/// <summary>
/// What `vestra demo NAME` can show, one line each; the first is the default. Every product kind of the
/// kind table runs its try-on with the demo host; further scenes (a panel of any kind, the selector) add
/// a line of their own.
/// </summary>
public static class DemoEntries
{
    public static readonly IReadOnlyList<DemoEntry> All =
    [
        .. ProductKinds.All.Select(kind => new DemoEntry(kind.Name, $"the {kind.Name} demo panel (with --screenshots: the try-on going round its products)", settings => RunKind(kind, settings))),
        .. PanelOnly("ring", "the ring demo panel: rings on still pictures of hands"),
        .. PanelOnly("events", "the demo panel for a try-on of any kind (eyewear)"),
        .. PanelOnly("select", "the selector between the earring and the ring panels"),
    ];

    /// <summary>
    /// A kind opens its demo panel scene; an unattended run with screenshots, and a run on a real camera, video
    /// or photo (its source checked at once, the try-on started without a key) or on a catalog from disk, keep the
    /// host-driven tour of its products.
    /// </summary>
    private static int RunKind(ProductKind kind, DemoRunSettings settings) =>
        settings.Screenshots == null && settings.Camera == null && settings.Catalog == null && VestraDemoScenes.PanelScenes.TryGetValue(kind.Name, out var scene)
            ? PanelDemo.Run(kind.Name, scene, settings)
            : KindDemo.Run(kind, settings);

    /// <summary>A panel scene that is not a kind of the kind table (yet): an entry of its own.</summary>
    private static IEnumerable<DemoEntry> PanelOnly(string name, string description) =>
        ProductKinds.Find(name) != null ? [] : [new DemoEntry(name, description, settings => PanelDemo.Run(name, VestraDemoScenes.PanelScenes[name], settings))];

    public static DemoEntry Default => All[0];

    /// <summary>The names, for help texts: "eyewear, earring".</summary>
    public static string Names => string.Join(", ", All.Select(e => e.Name));

    public static DemoEntry? Find(string name) => All.FirstOrDefault(e => e.Name == name);
}
