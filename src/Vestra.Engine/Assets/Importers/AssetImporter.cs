namespace Vestra.Engine.Assets.Importers;

/// <summary>Turns an asset's bytes into an engine object (a template hierarchy, a texture). Throws on bad input.</summary>
public delegate object AssetImporter(AssetImportContext context);
