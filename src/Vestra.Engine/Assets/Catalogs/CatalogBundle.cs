namespace Vestra.Engine.Assets.Catalogs;

/// <summary>A bundle a catalog lists: a zip archive at <see cref="Location"/> whose bytes have the SHA-256 <see cref="Sha256"/> (lower-case hex).</summary>
public sealed record CatalogBundle(string Name, string Location, string Sha256, long Size);
