namespace karvane.vestra;

/// <summary>
/// The command names the dispatcher knows, in the order it compares them. The first two match any name
/// that begins with them (a sender may append the product kind, as in "loadVestraEyewear").
/// </summary>
public static class KXCommandNames
{
    public const string LoadVestra = "loadVestra";
    public const string UnloadVestra = "unloadVestra";
    public const string SetCatalogPath = "setCatalogPath";
    public const string StartProcess = "startProcess";
    public const string StopProcess = "stopProcess";
    public const string SetFilterEnabled = "setFilterEnabled";
    public const string SetFilterFactor = "setFilterFactor";
    public const string SetMagnification = "setMagnification";
    public const string SetProduct = "setProduct";
    public const string GetVestraImage = "getVestraImage";

    /// <summary>Every name, in the dispatcher's order.</summary>
    public static readonly IReadOnlyList<string> All =
    [
        LoadVestra, UnloadVestra, SetCatalogPath, StartProcess, StopProcess,
        SetFilterEnabled, SetFilterFactor, SetMagnification, SetProduct, GetVestraImage,
    ];
}
