namespace Vestra.Engine.Assets.Catalogs;

/// <summary>
/// One entry of a bundle's zip directory, as its central header states it. Nothing here is trusted:
/// reading the entry checks its inflated length and CRC-32 against these figures.
/// </summary>
internal sealed record BundleArchiveEntry(
    string Name,
    int Method,
    uint Crc32,
    long CompressedSize,
    long Size,
    long LocalHeaderOffset);
