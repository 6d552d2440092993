using System.Buffers.Binary;
using Vestra.Engine.Interop;

namespace Vestra.Engine.Rendering.Imaging;

/// <summary>
/// Encodes a large picture on several threads with libturbojpeg and joins the parts into one baseline JPEG.
/// The picture is cut into horizontal strips on MCU boundaries (16 rows with 4:2:0 chroma); each strip is
/// encoded alone, and the strips' entropy-coded data follow one another in one file, separated by restart
/// markers. A decoder resets its DC predictions at a restart marker exactly as each strip's encoder started
/// from zero, and 4:2:0 downsampling never reaches across an MCU row, so the file decodes to the very pixels
/// of a one-piece encode. Strips whose headers differ in anything but their height (an encoder that optimised
/// its Huffman tables, say) cannot be joined; the picture is then encoded in one piece.
/// </summary>
internal static unsafe class JpegStripEncoder
{
    private const int McuSize = 16;

    /// <summary>MCU rows per strip at least: below that the threads cost more than they save.</summary>
    private const int MinMcuRowsPerStrip = 8;

    /// <summary>
    /// How many strips a picture of this size is cut into (1: encoded in one piece): one for each processor
    /// the process may use, as long as each strip keeps enough rows to be worth a thread.
    /// </summary>
    internal static int StripCount(int width, int height)
    {
        int mcuRows = (height + McuSize - 1) / McuSize;
        int strips = Math.Min(Environment.ProcessorCount, mcuRows / MinMcuRowsPerStrip);
        if (strips <= 1) return 1;
        // The restart interval (MCUs per strip) is a 16-bit field.
        int mcusPerRow = (width + McuSize - 1) / McuSize;
        int mcuRowsPerStrip = (mcuRows + strips - 1) / strips;
        return (long)mcusPerRow * mcuRowsPerStrip <= ushort.MaxValue ? strips : 1;
    }

    /// <summary>Writes picture rows [y, y + rows), counted bottom-up as OpenGL does, into <paramref name="into"/>.</summary>
    public delegate void RowReader(int y, int rows, Span<byte> into);

    /// <summary>RGBA rows bottom-up to JPEG at a quality from 1 to 100, 4:2:0 chroma; alpha is dropped.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgbaBottomUp, int quality) =>
        Encode(width, height, rgbaBottomUp, quality, StripCount(width, height), null);

    /// <summary>
    /// The same, with the pixels arriving through <paramref name="read"/> into <paramref name="buffer"/> one
    /// strip at a time, the picture's top first: each strip is encoded while the next one is read.
    /// </summary>
    public static byte[] Encode(int width, int height, Span<byte> buffer, int quality, RowReader read) =>
        Encode(width, height, buffer, quality, StripCount(width, height), read);

    /// <param name="strips">pieces to cut the picture into; 1 encodes it in one piece.</param>
    /// <param name="read">when given, fills each strip's rows of the buffer just before the strip is encoded.</param>
    internal static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgbaBottomUp, int quality, int strips, RowReader? read)
    {
        int stride = width * 4;
        if (rgbaBottomUp.Length < (long)stride * height) throw new Diagnostics.EngineException("Not enough pixels to encode.");
        fixed (byte* source = rgbaBottomUp)
        {
            nint address = (nint)source;
            if (strips <= 1)
            {
                read?.Invoke(0, height, new Span<byte>(source, stride * height));
                return TurboJpeg.Encode(width, height, rgbaBottomUp, quality);
            }
            int mcuRows = (height + McuSize - 1) / McuSize;
            int stripRows = (mcuRows + strips - 1) / strips * McuSize;
            strips = (height + stripRows - 1) / stripRows;
            var parts = new TurboJpeg.Output[strips];
            var encodes = new Task[strips];
            int started = 0;
            try
            {
                try
                {
                    for (int i = 0; i < strips; i++)
                    {
                        // Strip i holds picture rows [top, bottom) counted from the top; bottom-up in memory
                        // they start at row height - bottom.
                        int strip = i, top = i * stripRows, bottom = Math.Min(height, top + stripRows), y = height - bottom;
                        read?.Invoke(y, bottom - top, new Span<byte>(source + (long)y * stride, (bottom - top) * stride));
                        void EncodeStrip() => parts[strip] = TurboJpeg.Compress(width, bottom - top, (byte*)address + (long)y * stride, quality);
                        // The last strip is encoded here, while the others finish on the thread pool.
                        encodes[i] = i < strips - 1 ? Task.Run(EncodeStrip) : RunHere(EncodeStrip);
                        started++;
                    }
                }
                finally
                {
                    // The encoders read the caller's pixels: none may outlive this call.
                    try { Task.WaitAll(encodes.AsSpan(0, started)); }
                    catch (AggregateException) { } // each encoder's failure is read below
                }
                foreach (var encode in encodes)
                    if (encode?.Exception is { } failed) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failed.InnerExceptions[0]);
                return Join(parts, height, width, stripRows) ?? TurboJpeg.Encode(width, height, rgbaBottomUp, quality);
            }
            finally
            {
                foreach (var part in parts) part.Free();
            }
        }
    }

    private static Task RunHere(Action action)
    {
        try
        {
            action();
            return Task.CompletedTask;
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    }

    /// <summary>One file from the strips, or null when their headers do not match.</summary>
    private static byte[]? Join(TurboJpeg.Output[] parts, int height, int width, int stripRows)
    {
        var first = parts[0].Bytes;
        if (!TryFindHeader(first, out int headerLength, out int heightAt, out int scanAt)) return null;
        int total = headerLength + 6 + 2;
        for (int i = 0; i < parts.Length; i++)
        {
            var part = parts[i].Bytes;
            if (!TryFindHeader(part, out int length, out int at, out _) || length != headerLength) return null;
            // Same tables and layout; only the height may differ.
            if (!part[..at].SequenceEqual(first[..heightAt]) || !part[(at + 2)..length].SequenceEqual(first[(heightAt + 2)..headerLength])) return null;
            total += part.Length - headerLength - 2 + (i > 0 ? 2 : 0);
        }

        var jpeg = new byte[total];
        var o = jpeg.AsSpan();
        first[..scanAt].CopyTo(o);
        BinaryPrimitives.WriteUInt16BigEndian(o[heightAt..], (ushort)height);
        o = o[scanAt..];
        // DRI: a restart marker after every strip's worth of MCUs.
        int interval = (width + McuSize - 1) / McuSize * (stripRows / McuSize);
        o[0] = 0xFF;
        o[1] = 0xDD;
        BinaryPrimitives.WriteUInt16BigEndian(o[2..], 4);
        BinaryPrimitives.WriteUInt16BigEndian(o[4..], (ushort)interval);
        o = o[6..];
        first[scanAt..headerLength].CopyTo(o);
        o = o[(headerLength - scanAt)..];
        for (int i = 0; i < parts.Length; i++)
        {
            if (i > 0)
            {
                o[0] = 0xFF;
                o[1] = (byte)(0xD0 + (i - 1) % 8); // RST0..RST7 in turn
                o = o[2..];
            }
            var part = parts[i].Bytes;
            var data = part[headerLength..^2];
            data.CopyTo(o);
            o = o[data.Length..];
        }
        o[0] = 0xFF;
        o[1] = 0xD9;
        return jpeg;
    }

    /// <summary>
    /// Walks a file's markers up to its scan: <paramref name="headerLength"/> is where the entropy-coded data
    /// start, <paramref name="heightAt"/> where the frame header's height lies, <paramref name="scanAt"/> where
    /// the scan header begins. False for anything but one baseline scan ending the file with its end marker.
    /// </summary>
    private static bool TryFindHeader(ReadOnlySpan<byte> jpeg, out int headerLength, out int heightAt, out int scanAt)
    {
        headerLength = heightAt = scanAt = -1;
        if (jpeg.Length < 4 || jpeg[0] != 0xFF || jpeg[1] != 0xD8 || jpeg[^2] != 0xFF || jpeg[^1] != 0xD9) return false;
        int p = 2;
        while (p + 4 <= jpeg.Length)
        {
            if (jpeg[p] != 0xFF) return false;
            byte marker = jpeg[p + 1];
            int length = BinaryPrimitives.ReadUInt16BigEndian(jpeg[(p + 2)..]);
            if (length < 2 || p + 2 + length > jpeg.Length) return false;
            if (marker == 0xC0) heightAt = p + 5;
            else if (marker is >= 0xC1 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC) return false; // not baseline
            else if (marker == 0xDD) return false; // already has restart markers
            if (marker == 0xDA)
            {
                scanAt = p;
                headerLength = p + 2 + length;
                return heightAt > 0;
            }
            p += 2 + length;
        }
        return false;
    }
}
