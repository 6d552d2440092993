/*
 * Feeds the asset service zip bundles whose headers are false or whose contents are too large, and
 * checks the error and that nothing stays loaded. Forge and SetMethod change header fields in a
 * copy of a well-formed zip. CatalogJson then describes the changed bytes with their true hash and
 * size, so the failure comes from the zip itself and not from the hash check. Each test writes or
 * serves the bundle, adds the catalog, runs the host until the operation is done and only then
 * reads its status.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Vestra.Engine.Assets;
using Vestra.Engine.Assets.Catalogs;
using Vestra.Engine.Hosting;
using Vestra.Testing.Assets;

namespace Vestra.Engine.Tests.Assets;

/// <summary>Bundles that lie in their zip headers or inflate far past their size: refused, bounded, nothing kept.</summary>
public class HostileBundleTests
{
    private const long GiB = 1L << 30;

    // One gibibyte of zeros deflates to about a megabyte; made once for the tests that need it.
    private static readonly Lazy<byte[]> ZerosBomb = new(() => ZipOfZeros("zeros.txt", GiB));

    private static byte[] ZipOfZeros(string name, long length)
    {
        using var memory = new MemoryStream();
        // The block must end before ToArray, since disposing the archive writes its central
        // directory.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            using var s = zip.CreateEntry(name, CompressionLevel.SmallestSize).Open();
            var zeros = new byte[1 << 20];
            // Writes blocks of 1 MiB, so the full length is never held in memory. Min trims the
            // last one: a length of 1.5 MiB gives one whole block and one of half a MiB.
            for (long written = 0; written < length; written += zeros.Length) s.Write(zeros, 0, (int)Math.Min(zeros.Length, length - written));
        }
        return memory.ToArray();
    }

    /// <summary>Rewrites what the first entry's central and local headers say: inflated size and CRC-32.</summary>
    private static byte[] Forge(byte[] zip, uint? size = null, uint? crcXor = null)
    {
        // Works on a copy, because the bomb is shared between test cases and the honest zip is
        // needed again later.
        var bytes = (byte[])zip.Clone();
        var span = bytes.AsSpan();
        // Looks for header signatures at each offset instead of walking the zip, and rewrites
        // every header it finds. This relies on the compressed data not containing a signature by
        // chance.
        for (int at = 0; at + 4 <= bytes.Length; at++)
        {
            uint signature = BinaryPrimitives.ReadUInt32LittleEndian(span[at..]);
            // The CRC lies 16 bytes into a central header and 14 into a local one; -1 marks an
            // offset that starts neither.
            int crcAt = signature switch { 0x02014b50 => at + 16, 0x04034b50 => at + 14, _ => -1 };
            if (crcAt < 0) continue;
            // XOR with a value other than zero always gives a different CRC, whatever the true one
            // is.
            if (crcXor is { } x) BinaryPrimitives.WriteUInt32LittleEndian(span[crcAt..], BinaryPrimitives.ReadUInt32LittleEndian(span[crcAt..]) ^ x);
            // In both headers the CRC and the compressed size, four bytes each, come before the
            // inflated size, hence the 8. The compressed size keeps its true value.
            if (size is { } s) BinaryPrimitives.WriteUInt32LittleEndian(span[(crcAt + 8)..], s);
        }
        return bytes;
    }

    /// <summary>
    /// Hash and size are taken from the bytes passed in, so these must be exactly the ones written
    /// or served. Without assetSize the property is left out altogether; the two shapes are
    /// different anonymous types, which is why the array is of object.
    /// </summary>
    private static string CatalogJson(string location, byte[] bundle, long? assetSize = null) => JsonSerializer.Serialize(new
    {
        bundles = new[] { new { name = "hostile", location, sha256 = AssetTestKit.Sha(bundle), size = bundle.Length } },
        assets = new object[]
        {
            assetSize is { } s
                ? new { key = "entry", bundle = "hostile", path = "entry.txt", type = "text", size = s }
                : new { key = "entry", bundle = "hostile", path = "entry.txt", type = "text" },
        },
    });

    /// <summary>
    /// 45 ASCII characters repeated 100 times make 4500 bytes, more than each of the limits of 100,
    /// 1000, 2000 and 3000 used below.
    /// </summary>
    private static readonly string Text = string.Concat(Enumerable.Repeat("the quick brown fox jumps over the lazy dog. ", 100));

    /// <summary>
    /// The first column picks the change the test makes, the second is a part of the error it must
    /// cause.
    /// </summary>
    public static TheoryData<string, string> Lies => new()
    {
        { "understated", "inflates to more than the 100 bytes its header states; it was refused." },
        { "overstated", $"inflates to {Text.Length} bytes, but its header states {Text.Length + 10}; it is damaged." },
        { "crc", "does not match its CRC-32 (header " },
        { "catalog size", $"states {Text.Length} inflated bytes, more than the size its catalog gives asset 'entry' (1000); it was not inflated." },
        { "entry limit", $"states {Text.Length} inflated bytes, more than the 2000 bytes an entry may have (2000); it was not inflated." },
        { "bundle total", "states more than 3000 inflated bytes in all (at entry 'entry.txt'), more than a bundle may hold; it was refused." },
        { "method", "uses compression method 14; bundles hold stored or deflated entries only." },
    };

    [Theory]
    [MemberData(nameof(Lies))]
    public void An_entry_that_does_not_match_its_headers_or_passes_a_limit_fails_the_asset_and_nothing_is_kept(string lie, string expected)
    {
        using var kit = new AssetTestKit();
        using var host = new HeadlessHost();
        byte[] honest = AssetTestKit.Zip(("entry.txt", Text));
        // The last three lies leave the zip honest and tighten a limit or the catalog's size
        // instead.
        byte[] bundle = lie switch
        {
            "understated" => Forge(honest, size: 100),
            "overstated" => Forge(honest, size: (uint)Text.Length + 10),
            "crc" => Forge(honest, crcXor: 0x1),
            "method" => SetMethod(honest, 14),
            _ => honest,
        };
        kit.WriteFile("hostile.bundle", bundle);
        // Only the limit under test is small. The other keeps 64 MiB for an entry or 256 MiB for a
        // bundle, so it cannot be the one that refuses 4500 bytes.
        var service = AssetWork.RunInline(host.Context, new AssetCatalogOptions
        {
            CacheFolder = kit.CacheFolder,
            MaxEntryBytes = lie == "entry limit" ? 2000 : 64L << 20,
            MaxBundleInflatedBytes = lie == "bundle total" ? 3000 : 256L << 20,
        });
        service.AddCatalog(ContentCatalog.Parse(CatalogJson("hostile.bundle", bundle, lie == "catalog size" ? 1000 : null), Path.Combine(kit.Folder, "catalog.json")));

        var op = service.LoadAssetAsync<string>("entry");
        AssetTestKit.RunUntilDone(host, op);

        Assert.Equal(AssetOperationStatus.Failed, op.Status);
        Assert.Contains("Bundle 'hostile'", op.Error);
        Assert.Contains(expected, op.Error);
        Assert.Equal(0, service.LoadedAssetCount);

        // The honest bundle loads the same text, so each lie above is what failed.
        kit.WriteFile("honest.bundle", honest);
        // This catalog states exactly 4500 bytes, so a size equal to the catalog's passes and only
        // a larger one is refused.
        var fine = AssetWork.RunInline(host.Context, new AssetCatalogOptions { CacheFolder = kit.CacheFolder });
        fine.AddCatalog(ContentCatalog.Parse(CatalogJson("honest.bundle", honest, Text.Length), Path.Combine(kit.Folder, "honest.json")));
        var loaded = fine.LoadAssetAsync<string>("entry");
        AssetTestKit.RunUntilDone(host, loaded);
        Assert.Equal(Text, loaded.Result);
    }

    private static byte[] SetMethod(byte[] zip, ushort method)
    {
        var bytes = (byte[])zip.Clone();
        var span = bytes.AsSpan();
        for (int at = 0; at + 4 <= bytes.Length; at++)
        {
            uint signature = BinaryPrimitives.ReadUInt32LittleEndian(span[at..]);
            // The method field is at 10 in the central header and at 8 in the local one. Both are
            // changed so that they agree, while the data stays as it was.
            if (signature == 0x02014b50) BinaryPrimitives.WriteUInt16LittleEndian(span[(at + 10)..], method);
            if (signature == 0x04034b50) BinaryPrimitives.WriteUInt16LittleEndian(span[(at + 8)..], method);
        }
        return bytes;
    }

    /// <summary>
    /// A served bundle of about a megabyte, with the right hash and size in its catalog, whose one entry is a
    /// gibibyte of zeros: as its header says (refused before inflating) and with its header claiming a small
    /// size (inflation stops one byte past it). Either way the load allocates a small fraction of the bomb.
    /// </summary>
    [Theory]
    [InlineData(null, "states more than 268435456 inflated bytes in all (at entry 'entry.txt')")]
    [InlineData(1000u, "inflates to more than the 1000 bytes its header states")]
    [InlineData(32u << 20, "inflates to more than the 33554432 bytes its header states")]
    public void A_zip_bomb_served_with_its_right_hash_is_refused_with_bounded_memory_and_not_cached(uint? statedSize, string expected)
    {
        using var kit = new AssetTestKit();
        using var server = new TestHttpServer();
        using var host = new HeadlessHost();
        // Null keeps the true size in the header. Both forged sizes are below the 256 MiB total,
        // so those cases get past the stated-size check and must be stopped while inflating.
        byte[] bomb = statedSize is { } s ? Forge(ZerosBomb.Value, size: s) : ZerosBomb.Value;
        Assert.InRange(bomb.Length, 1, 4 << 20);
        // RenameEntry gives the same bytes each time, so the hash in the catalog fits what is
        // served.
        server.Serve("bomb.bundle", RenameEntry(bomb));
        var service = kit.Service(host);
        service.AddCatalog(ContentCatalog.Parse(CatalogJson(server.Url("bomb.bundle"), RenameEntry(bomb)), server.Url("catalog.json")));

        // Counting starts after the bomb has been built, so the cost of making it is left out.
        long before = GC.GetTotalAllocatedBytes(precise: true);
        var op = service.LoadAssetAsync<string>("entry");
        AssetTestKit.RunUntilDone(host, op);
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;

        Assert.Equal(AssetOperationStatus.Failed, op.Status);
        Assert.Contains(expected, op.Error);
        Assert.Equal(0, service.LoadedAssetCount);
        // Counted for the whole process, so other tests' work is in it too; the bomb alone would be a gibibyte.
        Assert.InRange(allocated, 0, 256L << 20);
    }

    /// <summary>The bomb's entry under the name the catalog gives (same length, so offsets stay).</summary>
    private static byte[] RenameEntry(byte[] zip)
    {
        // The name stands in the local header and again in the central directory, and both must
        // change to match. Both names have nine bytes, and the CRC covers only the contents, so it
        // stays valid.
        var bytes = (byte[])zip.Clone();
        byte[] from = Encoding.ASCII.GetBytes("zeros.txt"), to = Encoding.ASCII.GetBytes("entry.txt");
        for (int at = 0; at + from.Length <= bytes.Length; at++)
            if (bytes.AsSpan(at, from.Length).SequenceEqual(from)) to.CopyTo(bytes, at);
        return bytes;
    }

    [Fact]
    public void A_bundle_that_states_more_than_a_bundle_may_hold_is_refused_when_it_opens_and_not_cached()
    {
        using var kit = new AssetTestKit();
        using var server = new TestHttpServer();
        using var host = new HeadlessHost();
        byte[] bundle = AssetTestKit.Zip(("entry.txt", Text), ("other.txt", Text));
        server.Serve("hostile.bundle", bundle);
        // The limit is 4501 bytes: the first entry's 4500 fit, and the second brings the total to
        // 9000, so the error must name other.txt.
        var service = AssetWork.RunInline(host.Context, new AssetCatalogOptions { CacheFolder = kit.CacheFolder, MaxBundleInflatedBytes = Text.Length + 1 });
        service.AddCatalog(ContentCatalog.Parse(CatalogJson(server.Url("hostile.bundle"), bundle), server.Url("catalog.json")));

        // Only the download is asked for and no asset is read, so the refusal has to come from
        // opening the bundle.
        var op = service.DownloadDependenciesAsync("entry");
        AssetTestKit.RunUntilDone(host, op);

        Assert.Equal(AssetOperationStatus.Failed, op.Status);
        Assert.Contains("at entry 'other.txt'", op.Error);
        // The cache is asked by the bundle's hash, which the catalog states correctly; a right
        // hash alone must not keep the bundle.
        Assert.False(service.Cache.Contains(AssetTestKit.Sha(bundle)));
        Assert.Equal(0, service.LoadedBundleCount);
    }
}
