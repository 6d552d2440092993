/*
 * Feeds the same bytes to the catalog parser twice, once under a local path and once under a
 * server address. Parse turns the permitted refusal into null, and a remote catalog that does
 * parse has its bundle locations checked.
 */
using Vestra.Engine.Assets;
using Vestra.Engine.Assets.Catalogs;
using Vestra.Engine.Assets.Fetching;

namespace Vestra.Fuzz.Targets;

/// <summary>A catalog's bytes either parse or fail with <see cref="AssetException"/>; a server's catalog never names a local file.</summary>
internal static class CatalogTarget
{
    public static void Run(byte[] input)
    {
        // The result is dropped because only an exception other than AssetException matters here;
        // it would escape Parse and fail the run.
        Parse(input, "/data/content/catalogs/fuzz.json");
        var remote = Parse(input, "http://127.0.0.1/content/fuzz.json");
        if (remote == null) return;
        foreach (var bundle in remote.Bundles.Values)
            if (!ResourceLocations.IsHttp(bundle.Location))
                throw new FuzzFailure($"A remote catalog's bundle '{bundle.Name}' resolved to the local location '{bundle.Location}'.");
    }

    private static ContentCatalog? Parse(byte[] input, string location)
    {
        try
        {
            return ContentCatalog.Parse(input, location);
        }
        catch (AssetException)
        {
            return null;
        }
    }
}
