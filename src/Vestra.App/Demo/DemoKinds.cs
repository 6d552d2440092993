/*
 * A fixed table of demo kinds with lookups over it. Default, Names and Find read the same list, so
 * a new entry shows up in all three without further changes.
 */
using karvane.vestra;

namespace Vestra.App.Demo;

/// <summary>The kinds `vestra demo` can show, one line each; the first is the default.</summary>
public static class DemoKinds
{
    /// <summary>
    /// Order matters: the first entry is what Default returns, so the list must not be empty.
    /// Entries without a Scenario take the record's "sway"; the watch names "wrist-sway" itself.
    /// </summary>
    public static readonly IReadOnlyList<DemoKind> All =
    [
        new("eyewear", VestraProducts.VestraEyewear, "catalogs/eyewear.json",
        [
            ("eyewear/round_metal.glb", "#C8A04A"),
            ("eyewear/rect_acetate.glb", "#5B2A86"),
            ("eyewear/aviator_tinted.glb", "#B8BCC4"),
            ("eyewear/cateye_25d.prefab", "#000000"),
            ("eyewear/browline_25d.prefab", "#000000"),
        ]),
        new("earring", VestraProducts.VestraEarring, "catalogs/earring.json",
        [
            ("earring/drop_chain.glb", "#B0283C"),
            ("earring/hoop_gold.glb", "#F0C060"),
            ("earring/stud_crystal.glb", "#A8DCFF"),
        ]),
        new("ring", VestraProducts.VestraRing, "catalogs/ring.json",
        [
            ("ring/plain_band.glb", "#E0B050"),
            ("ring/signet.glb", "#C0C4CC"),
            ("ring/solitaire.glb", "#F0D080"),
        ]),
        new("watch", VestraProducts.VestraWatch, "catalogs/watch.json",
        [
            ("watch/round_steel.glb", "#C7CACF"),
            ("watch/square_leather.glb", "#6B3A1E"),
            ("watch/sports.glb", "#1F3A8A"),
        ], Scenario: "wrist-sway"),
    ];

    public static DemoKind Default => All[0];

    /// <summary>The names, for help texts: "eyewear|ring".</summary>
    public static string Names => string.Join("|", All.Select(k => k.Name));

    /// <summary>
    /// The match is exact and case-sensitive: "ring" is found, while "Ring" gives null, which
    /// callers have to handle.
    /// </summary>
    public static DemoKind? Find(string name) => All.FirstOrDefault(k => k.Name == name);
}
