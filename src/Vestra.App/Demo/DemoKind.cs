using karvane.vestra;

namespace Vestra.App.Demo;

/// <summary>
/// One product kind as the demo shows it: its name on the command line, the module's kind (whose command
/// component the demo host drives), its catalog below the packaged data folder and the products it goes
/// round, each with the colour it is shown in, and the scenario that shows it best by default.
/// </summary>
public sealed record DemoKind(string Name, VestraProducts Kind, string Catalog, IReadOnlyList<(string Key, string Colour)> Products, string Scenario = "sway")
{
    /// <summary>The module scene's command object of the kind, as in "VestraEyewearCommand".</summary>
    public string CommandObjectName => Kind + "Command";

    public string Title => $"Vestra {Name} try-on";
}
