using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Vestra.Engine.Assets.Catalogs;

/// <summary>
/// A bundle's zip archive, read from memory without trusting its headers. The central directory is
/// parsed once (the sum of the sizes it states is capped); an entry is inflated into chunks that grow
/// with what actually comes out, never into a buffer sized from a header, stops one byte past the
/// smaller of its stated size and the caller's limit, and must match its stated length and CRC-32.
/// Stored (0) and deflate (8) entries are read; zip64 sizes and offsets are understood.
/// Every problem is an <see cref="AssetException"/> naming the bundle and the entry.
/// </summary>
internal sealed class BundleArchive
{
    private const uint EndSignature = 0x06054b50;
    private const uint End64LocatorSignature = 0x07064b50;
    private const uint End64Signature = 0x06064b50;
    private const uint CentralSignature = 0x02014b50;
    private const uint LocalSignature = 0x04034b50;
    private const int EndSize = 22;
    private const int ChunkSize = 1 << 20;

    private readonly byte[] _bytes;
    private readonly Dictionary<string, BundleArchiveEntry> _entries = new(StringComparer.Ordinal);

    private BundleArchive(byte[] bytes, string name)
    {
        _bytes = bytes;
        Name = name;
    }

    /// <summary>Name of the bundle, for messages.</summary>
    public string Name { get; }

    /// <summary>Entries by their normalised path (the first of two with the same path wins); folders are left out.</summary>
    public IReadOnlyDictionary<string, BundleArchiveEntry> Entries => _entries;

    /// <summary>Sum of the inflated sizes the directory states.</summary>
    public long StatedTotal { get; private set; }

    /// <summary>Parses the directory; refuses an archive whose entries state more than <paramref name="maxTotal"/> inflated bytes in all.</summary>
    public static BundleArchive Open(byte[] bytes, string name, long maxTotal)
    {
        var archive = new BundleArchive(bytes, name);
        archive.ReadDirectory(maxTotal);
        return archive;
    }

    private AssetException NotZip(string why) => new($"Bundle '{Name}' is not a zip archive: {why}.");

    private void ReadDirectory(long maxTotal)
    {
        ReadOnlySpan<byte> span = _bytes;
        if (span.Length < EndSize) throw NotZip($"it is {span.Length} bytes, shorter than a zip's end record");
        int end = -1;
        // The end record sits in the last 22 bytes plus a comment of at most 65535.
        for (int at = span.Length - EndSize, stop = Math.Max(0, span.Length - EndSize - 0xFFFF); at >= stop; at--)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(span[at..]) == EndSignature
                && at + EndSize + BinaryPrimitives.ReadUInt16LittleEndian(span[(at + 20)..]) == span.Length)
            {
                end = at;
                break;
            }
        }
        if (end < 0) throw NotZip("no end-of-directory record");

        long count = BinaryPrimitives.ReadUInt16LittleEndian(span[(end + 10)..]);
        long directorySize = BinaryPrimitives.ReadUInt32LittleEndian(span[(end + 12)..]);
        long directoryOffset = BinaryPrimitives.ReadUInt32LittleEndian(span[(end + 16)..]);
        if ((count == 0xFFFF || directorySize == 0xFFFFFFFF || directoryOffset == 0xFFFFFFFF)
            && end >= 20 && BinaryPrimitives.ReadUInt32LittleEndian(span[(end - 20)..]) == End64LocatorSignature)
            (count, directorySize, directoryOffset) = ReadZip64End(span, end);
        if (directoryOffset < 0 || directorySize < 0 || directoryOffset + directorySize > span.Length)
            throw NotZip("its directory lies outside the archive");

        int pos = (int)directoryOffset;
        int limit = (int)(directoryOffset + directorySize);
        long total = 0;
        for (long i = 0; i < count; i++)
        {
            if (pos + 46 > limit || BinaryPrimitives.ReadUInt32LittleEndian(span[pos..]) != CentralSignature)
                throw NotZip($"directory record {i} is damaged");
            var header = span.Slice(pos, 46);
            int flags = BinaryPrimitives.ReadUInt16LittleEndian(header[8..]);
            int method = BinaryPrimitives.ReadUInt16LittleEndian(header[10..]);
            uint crc = BinaryPrimitives.ReadUInt32LittleEndian(header[16..]);
            long compressed = BinaryPrimitives.ReadUInt32LittleEndian(header[20..]);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(header[24..]);
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(header[28..]);
            int extraLength = BinaryPrimitives.ReadUInt16LittleEndian(header[30..]);
            int commentLength = BinaryPrimitives.ReadUInt16LittleEndian(header[32..]);
            long offset = BinaryPrimitives.ReadUInt32LittleEndian(header[42..]);
            int next = pos + 46 + nameLength + extraLength + commentLength;
            if (next > limit) throw NotZip($"directory record {i} runs past the directory");
            var nameBytes = span.Slice(pos + 46, nameLength);
            string name = (flags & 0x800) != 0 ? DecodeUtf8(nameBytes, i) : Encoding.Latin1.GetString(nameBytes);
            ReadZip64Extra(span.Slice(pos + 46 + nameLength, extraLength), ref size, ref compressed, ref offset, name);
            if ((flags & 1) != 0) throw new AssetException($"Bundle '{Name}': entry '{name}' is encrypted, which bundles may not be.");
            pos = next;

            bool folder = name.EndsWith('/') || name.EndsWith('\\');
            if (folder && size == 0) continue;
            total += size;
            if (total > maxTotal)
                throw new AssetException($"Bundle '{Name}' states more than {maxTotal} inflated bytes in all (at entry '{name}'), more than a bundle may hold; it was refused.");
            _entries.TryAdd(LoadedBundle.Normalize(name), new BundleArchiveEntry(name, method, crc, compressed, size, offset));
        }
        StatedTotal = total;
    }

    private string DecodeUtf8(ReadOnlySpan<byte> bytes, long index)
    {
        try
        {
            return new UTF8Encoding(false, true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw NotZip($"the name of directory record {index} is marked UTF-8 but is not");
        }
    }

    private (long Count, long Size, long Offset) ReadZip64End(ReadOnlySpan<byte> span, int end)
    {
        int locator = end - 20;
        ulong at = BinaryPrimitives.ReadUInt64LittleEndian(span[(locator + 8)..]);
        if (span.Length < 56 || at > (ulong)(span.Length - 56) || BinaryPrimitives.ReadUInt32LittleEndian(span[(int)at..]) != End64Signature)
            throw NotZip("its zip64 end record is damaged");
        var record = span[(int)at..];
        return (Clamp(BinaryPrimitives.ReadUInt64LittleEndian(record[32..])),
                Clamp(BinaryPrimitives.ReadUInt64LittleEndian(record[40..])),
                Clamp(BinaryPrimitives.ReadUInt64LittleEndian(record[48..])));
    }

    // Values past what a long holds are as wrong as any other out-of-range figure; -1 is refused by the callers.
    private static long Clamp(ulong value) => value > long.MaxValue ? -1 : (long)value;

    private void ReadZip64Extra(ReadOnlySpan<byte> extra, ref long size, ref long compressed, ref long offset, string name)
    {
        while (extra.Length >= 4)
        {
            int id = BinaryPrimitives.ReadUInt16LittleEndian(extra);
            int length = BinaryPrimitives.ReadUInt16LittleEndian(extra[2..]);
            if (4 + length > extra.Length) break;
            if (id == 1)
            {
                var field = extra.Slice(4, length);
                if (size == 0xFFFFFFFF) size = Take(ref field, name);
                if (compressed == 0xFFFFFFFF) compressed = Take(ref field, name);
                if (offset == 0xFFFFFFFF) offset = Take(ref field, name);
                return;
            }
            extra = extra[(4 + length)..];
        }
    }

    private long Take(ref ReadOnlySpan<byte> field, string name)
    {
        if (field.Length < 8) throw NotZip($"the zip64 sizes of entry '{name}' are cut short");
        long value = Clamp(BinaryPrimitives.ReadUInt64LittleEndian(field));
        field = field[8..];
        if (value < 0) throw NotZip($"entry '{name}' states a size past any archive");
        return value;
    }

    /// <summary>
    /// The inflated bytes of an entry, at most <paramref name="limit"/> of them. <paramref name="limitText"/>
    /// says where the limit comes from, for the message when the entry passes it.
    /// </summary>
    public byte[] Read(BundleArchiveEntry entry, long limit, string limitText)
    {
        if (entry.Size > limit)
            throw new AssetException($"Bundle '{Name}': entry '{entry.Name}' states {entry.Size} inflated bytes, more than {limitText} ({limit}); it was not inflated.");
        var (offset, count) = CompressedData(entry);
        using var source = new MemoryStream(_bytes, offset, count, writable: false);
        Stream inflater = entry.Method switch
        {
            0 => source,
            8 => new DeflateStream(source, CompressionMode.Decompress, leaveOpen: true),
            _ => throw new AssetException($"Bundle '{Name}': entry '{entry.Name}' uses compression method {entry.Method}; bundles hold stored or deflated entries only."),
        };
        var chunks = new List<byte[]>();
        long length = 0;
        var crc = new System.IO.Hashing.Crc32();
        try
        {
            using (inflater)
            {
                // Read up to one byte past the stated size, so an entry that inflates to more is caught.
                long allowed = entry.Size + 1;
                byte[]? chunk = null;
                int used = 0;
                while (length < allowed)
                {
                    if (chunk == null || used == chunk.Length)
                    {
                        // Chunks grow with what comes out (doubling up to 1 MiB), so a header cannot size them.
                        int next = chunk == null ? 64 << 10 : Math.Min(ChunkSize, chunk.Length * 2);
                        chunk = new byte[(int)Math.Min(next, allowed - length)];
                        chunks.Add(chunk);
                        used = 0;
                    }
                    int n = inflater.Read(chunk, used, chunk.Length - used);
                    if (n == 0) break;
                    crc.Append(chunk.AsSpan(used, n));
                    used += n;
                    length += n;
                }
            }
        }
        catch (InvalidDataException e)
        {
            throw new AssetException($"Bundle '{Name}': entry '{entry.Name}' is damaged: its deflated data does not inflate ({e.Message}).", e);
        }
        if (length > entry.Size)
            throw new AssetException($"Bundle '{Name}': entry '{entry.Name}' inflates to more than the {entry.Size} bytes its header states; it was refused.");
        if (length < entry.Size)
            throw new AssetException($"Bundle '{Name}': entry '{entry.Name}' inflates to {length} bytes, but its header states {entry.Size}; it is damaged.");
        uint actual = crc.GetCurrentHashAsUInt32();
        if (actual != entry.Crc32)
            throw new AssetException($"Bundle '{Name}': entry '{entry.Name}' does not match its CRC-32 (header {entry.Crc32:x8}, data {actual:x8}); it is damaged.");
        return Join(chunks, length);
    }

    private static byte[] Join(List<byte[]> chunks, long length)
    {
        if (chunks.Count == 1 && chunks[0].Length == length) return chunks[0];
        var result = new byte[length];
        long at = 0;
        foreach (var chunk in chunks)
        {
            int n = (int)Math.Min(chunk.Length, length - at);
            chunk.AsSpan(0, n).CopyTo(result.AsSpan((int)at));
            at += n;
            if (at == length) break;
        }
        return result;
    }

    private (int Offset, int Count) CompressedData(BundleArchiveEntry entry)
    {
        ReadOnlySpan<byte> span = _bytes;
        long at = entry.LocalHeaderOffset;
        if (at < 0 || at + 30 > span.Length || BinaryPrimitives.ReadUInt32LittleEndian(span[(int)at..]) != LocalSignature)
            throw new AssetException($"Bundle '{Name}': entry '{entry.Name}' has no local header where the directory says; it is damaged.");
        int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(span[(int)(at + 26)..]);
        int extraLength = BinaryPrimitives.ReadUInt16LittleEndian(span[(int)(at + 28)..]);
        long start = at + 30 + nameLength + extraLength;
        if (entry.CompressedSize < 0 || start + entry.CompressedSize > span.Length)
            throw new AssetException($"Bundle '{Name}': entry '{entry.Name}' states {entry.CompressedSize} compressed bytes, which run past the end of the archive; it is damaged.");
        return ((int)start, (int)entry.CompressedSize);
    }
}
