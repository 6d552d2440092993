using Vestra.Engine.Assets;
using Vestra.Engine.Assets.Catalogs;

namespace Vestra.Fuzz.Targets;

/// <summary>
/// Zip bundle bytes: the directory opens or fails with <see cref="AssetException"/>; every entry either
/// inflates to exactly the length its header states (under the limit) or fails the same way.
/// </summary>
internal static class BundleTarget
{
    private const long TotalLimit = 64L << 20;
    private const long EntryLimit = 4L << 20;

    public static void Run(byte[] input)
    {
        BundleArchive archive;
        try
        {
            archive = BundleArchive.Open(input, "fuzz", TotalLimit);
        }
        catch (AssetException)
        {
            return;
        }
        if (archive.StatedTotal > TotalLimit) throw new FuzzFailure($"A bundle stating {archive.StatedTotal} bytes opened under the limit of {TotalLimit}.");
        foreach (var entry in archive.Entries.Values)
        {
            try
            {
                byte[] bytes = archive.Read(entry, EntryLimit, "the fuzz limit");
                if (bytes.Length != entry.Size) throw new FuzzFailure($"Entry '{entry.Name}' came out as {bytes.Length} bytes; its header states {entry.Size}.");
            }
            catch (AssetException)
            {
            }
        }
    }
}
