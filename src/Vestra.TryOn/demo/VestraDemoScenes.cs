/// <summary>
/// The demo scenes by the name a user picks them with, and the default catalog of the packaged data folder
/// that holds them (with every kind's templates and products and the local test's asset).
/// </summary>
public static class VestraDemoScenes
{
    /// <summary>The default catalog below the packaged data folder, as the editor driver's catalog path names it.</summary>
    public const string CatalogPath = "Karvane/Android/catalog_Karvane_1.json";

    /// <summary>The panel scene of each kind the demo shows, the any-kind panel and the selector.</summary>
    public static readonly IReadOnlyDictionary<string, string> PanelScenes = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["eyewear"] = "VestraEyewearDemo",
        ["earring"] = "VestraEarringDemo",
        ["ring"] = "VestraRingDemo",
        ["watch"] = "VestraWatchDemo",
        ["events"] = "VestraDemoEvents",
        ["select"] = "VestraDemo",
    };
}
