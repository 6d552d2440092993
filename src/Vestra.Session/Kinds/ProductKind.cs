using karvane.vestra;
using Vestra.Device.Tracking;

namespace Vestra.Session.Kinds;

/// <summary>
/// One product kind: its name on the command line (also the folder of its products' keys), the module's
/// kind (whose command component a session drives), its catalog below the packaged data folder, the
/// phone's tracker that follows it, the products a tour goes round (the first is the kind's lead product),
/// each with the colour it is shown in, the size its products measure in its unit (checked by the catalog
/// validation), the scenario that shows it best, a scenario whose subject shows it steadily for
/// measurements, and whether a real camera can drive it.
/// </summary>
public sealed record ProductKind(
    string Name,
    VestraProducts Kind,
    string Catalog,
    TrackerKind Tracker,
    IReadOnlyList<(string Key, string Colour)> Products,
    ProductSize Size,
    string Scenario = "sway",
    string SteadyScenario = "still",
    bool RealCamera = true)
{
    public TrackerFamily Family => Tracker == TrackerKind.Face ? TrackerFamily.Face : TrackerFamily.Hand;

    /// <summary>The module scene's command object of the kind, as in "VestraEyewearCommand".</summary>
    public string CommandObjectName => Kind + "Command";

    /// <summary>The kind's controller object, as in "VestraEyewear".</summary>
    public string ControllerObjectName => Kind.ToString();

    public string Title => $"Vestra {Name} try-on";
}
