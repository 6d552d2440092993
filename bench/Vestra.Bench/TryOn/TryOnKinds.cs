namespace Vestra.Bench.TryOn;

/// <summary>What a benchmark needs to put one product kind on the simulated subject.</summary>
internal sealed record TryOnKind(string Name, string CatalogPath, string CommandObject, string ProductKey, string Colour, string Scenario);

/// <summary>The product kinds the benchmarks know; a new kind is one more line here and one more row in every table.</summary>
internal static class TryOnKinds
{
    public static readonly IReadOnlyList<TryOnKind> All =
    [
        new("eyewear", "catalogs/eyewear.json", "VestraEyewearCommand", "eyewear/round_metal.glb", "#C8A04A", "still"),
        new("earring", "catalogs/earring.json", "VestraEarringCommand", "earring/drop_chain.glb", "#D4AF37", "still"),
        new("ring", "catalogs/ring.json", "VestraRingCommand", "ring/solitaire.glb", "#D4AF37", "still"),
        new("watch", "catalogs/watch.json", "VestraWatchCommand", "watch/round_steel.glb", "#C7CACF", "wrist-sway"),
    ];

    public static TryOnKind Get(string name) =>
        All.FirstOrDefault(k => k.Name == name)
        ?? throw new ArgumentException($"unknown product kind '{name}' (known: {string.Join(", ", All.Select(k => k.Name))})");
}
