namespace Vestra.ContentGen.Catalogs;

/// <summary>Packs a kind's assets into the packaged content's catalog files, with the engine's packer.</summary>
public static class CatalogPacker
{
    public const string Folder = "catalogs";

    /// <summary>"FOLDER/NAME.bundle", "FOLDER/NAME.json" and "FOLDER/NAME.hash" for the assets by key (by default in "catalogs").</summary>
    public static IEnumerable<(string Path, byte[] Bytes)> Build(string catalogName, IReadOnlyDictionary<string, byte[]> assets, Func<string, IReadOnlyList<string>> dependencies,
        string folder = Folder) =>
        Vestra.Engine.Assets.Catalogs.CatalogPacker.Pack(catalogName, assets, dependencies).Files.Select(f => ($"{folder}/{f.FileName}", f.Bytes));
}
