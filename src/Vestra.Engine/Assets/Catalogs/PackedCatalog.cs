namespace Vestra.Engine.Assets.Catalogs;

/// <summary>
/// A content catalog as written to disk: the bundle (a zip), the catalog's JSON that lists it and the
/// hash file that holds the JSON's SHA-256. Their names are NAME.bundle, NAME.json and NAME.hash.
/// </summary>
public sealed record PackedCatalog(string Name, byte[] Bundle, byte[] Json, byte[] Hash)
{
    /// <summary>The three files by their names, bundle first (the catalog names it, the hash names the catalog).</summary>
    public IEnumerable<(string FileName, byte[] Bytes)> Files =>
        [(Name + ".bundle", Bundle), (Name + ".json", Json), (Name + ".hash", Hash)];
}
