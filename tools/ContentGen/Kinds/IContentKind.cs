namespace Vestra.ContentGen.Kinds;

/// <summary>
/// One product kind's generated content. A kind lives in a folder of its own and is listed once in
/// <see cref="ContentSet.Kinds"/>; the catalog "catalogs/NAME.json" is packed from what it adds.
/// </summary>
public interface IContentKind
{
    /// <summary>The kind's catalog name, as in "catalogs/eyewear.json".</summary>
    string Name { get; }

    /// <summary>Adds the kind's loose files and catalog assets.</summary>
    void Generate(KindContent content);
}
