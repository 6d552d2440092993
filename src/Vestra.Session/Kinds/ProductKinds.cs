using karvane.vestra;
using Vestra.Device.Tracking;

namespace Vestra.Session.Kinds;

/// <summary>
/// The product kinds, one row each; the first is the default. The app's commands, the catalog check, the
/// benchmarks and the test support all read this table, so a new kind is one more row here.
/// </summary>
public static class ProductKinds
{
    public static readonly IReadOnlyList<ProductKind> All =
    [
        new("eyewear", VestraProducts.VestraEyewear, "catalogs/eyewear.json", TrackerKind.Face,
        [
            ("eyewear/round_metal.glb", "#C8A04A"),
            ("eyewear/rect_acetate.glb", "#5B2A86"),
            ("eyewear/aviator_tinted.glb", "#B8BCC4"),
            ("eyewear/cateye_25d.prefab", "#000000"),
            ("eyewear/browline_25d.prefab", "#000000"),
        ],
        // Eyewear is drawn one unit wide: the try-on scales it to the face.
        new(0.5f, 2f, "units of the frame's width (a frame is 1 across)")),
        new("earring", VestraProducts.VestraEarring, "catalogs/earring.json", TrackerKind.Face,
        [
            ("earring/drop_chain.glb", "#B0283C"),
            ("earring/hoop_gold.glb", "#F0C060"),
            ("earring/stud_crystal.glb", "#A8DCFF"),
        ], new(0.05f, 1.5f, "decimetres")),
        new("ring", VestraProducts.VestraRing, "catalogs/ring.json", TrackerKind.Ring,
        [
            ("ring/plain_band.glb", "#E0B050"),
            ("ring/signet.glb", "#C0C4CC"),
            ("ring/solitaire.glb", "#F0D080"),
        ], new(2f, 10f, "5 mm units")),
        // The still hand holds the back of the hand, not the wrist, in the middle of the picture: watches measure on the swaying wrist.
        new("watch", VestraProducts.VestraWatch, "catalogs/watch.json", TrackerKind.Watch,
        [
            ("watch/round_steel.glb", "#C7CACF"),
            ("watch/square_leather.glb", "#6B3A1E"),
            ("watch/sports.glb", "#1F3A8A"),
        ], new(1f, 30f, "centimetres"), Scenario: "wrist-sway", SteadyScenario: "wrist-sway"),
    ];

    public static ProductKind Default => All[0];

    /// <summary>The names, for help texts: "eyewear, earring" (or with another separator).</summary>
    public static string Names(string separator = ", ") => string.Join(separator, All.Select(k => k.Name));

    public static ProductKind? Find(string name) => All.FirstOrDefault(k => k.Name == name);

    /// <summary>The kind of that name; an unknown name is an <see cref="ArgumentException"/> that lists the kinds.</summary>
    public static ProductKind Get(string name) =>
        Find(name) ?? throw new ArgumentException($"unknown product kind '{name}' (known: {Names()})");

    /// <summary>The row of one of the module's kinds.</summary>
    public static ProductKind Of(VestraProducts kind) =>
        All.FirstOrDefault(k => k.Kind == kind) ?? throw new ArgumentOutOfRangeException(nameof(kind), kind, "No product kind row for this kind.");

    /// <summary>The kind a product key belongs to: the kind whose products list it, else the kind its folder names ("ring/...").</summary>
    public static ProductKind? OfProduct(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return All.FirstOrDefault(k => k.Products.Any(p => p.Key == key)) ?? Find(key.Split('/')[0]);
    }

    /// <summary>The catalogs of every kind, as paths below the packaged data folder.</summary>
    public static IReadOnlyList<string> Catalogs => All.Select(k => k.Catalog).Distinct(StringComparer.Ordinal).ToArray();
}
