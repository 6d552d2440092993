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
        .. DemoKinds.All.Select(kind => new DemoEntry(kind.Name, $"the {kind.Name} try-on, going round its products", settings => KindDemo.Run(kind, settings))),
    ];

    public static DemoEntry Default => All[0];

    /// <summary>The names, for help texts: "eyewear, earring".</summary>
    public static string Names => string.Join(", ", All.Select(e => e.Name));

    public static DemoEntry? Find(string name) => All.FirstOrDefault(e => e.Name == name);
}
