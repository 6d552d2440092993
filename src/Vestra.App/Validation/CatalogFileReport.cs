using Vestra.Engine.Assets.Catalogs;

namespace Vestra.App.Validation;

/// <summary>What <see cref="CatalogFiles.Check"/> found of a local catalog's files.</summary>
/// <param name="BrokenBundles">Bundles whose file does not match the catalog: their assets cannot load.</param>
/// <param name="HashFileWrong">The hash file is missing or holds another SHA-256: the catalog does not load as the try-on loads it.</param>
/// <param name="Catalog">The catalog as read from its JSON; null when it cannot be read (then <paramref name="Unusable"/>).</param>
/// <param name="Unusable">There is nothing to check further: no such file, or not a catalog (said already).</param>
public sealed record CatalogFileReport(HashSet<string> BrokenBundles, bool HashFileWrong, ContentCatalog? Catalog, bool Unusable);
