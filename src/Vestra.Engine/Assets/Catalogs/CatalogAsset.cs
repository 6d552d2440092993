namespace Vestra.Engine.Assets.Catalogs;

/// <summary>
/// An asset a catalog lists: its key, the bundle that holds it, its path inside the bundle, its type
/// ("prefab", "scene", "glb", "gltf", "png", "jpg", "json", "text", "bytes"), the keys it needs loaded with it,
/// and the inflated size of its entry (-1 when the catalog gives none), which the entry may not pass.
/// </summary>
public sealed record CatalogAsset(string Key, string Bundle, string Path, string Type, IReadOnlyList<string> Dependencies, long Size = -1);
