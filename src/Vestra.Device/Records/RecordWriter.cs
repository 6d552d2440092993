/*
 * Turns a tracker's record object into the flat bytes of its native struct, and reads the shared
 * header back out of such bytes. Each Write overload follows the same path: Prepare checks, trims
 * and zeroes the buffer, WriteHeader fills the first 28 bytes, and the fields of that kind follow
 * at fixed offsets. No state is kept between calls, so the caller owns both the record and the
 * buffer.
 */
using System.Buffers.Binary;

namespace Vestra.Device.Records;

/// <summary>
/// Fills the native result records byte for byte: little-endian, each field at its natural alignment,
/// bools as one byte (1 true), arrays inline at their fixed lengths, padding zero. The module reads these
/// bytes through its own struct layouts, so the offsets here are the contract.
/// </summary>
public static class RecordWriter
{
    /// <summary>
    /// Each size must equal the end of the last field, rounded up to a multiple of 4. For the face
    /// that is 272 + 4 = 276.
    /// </summary>
    public const int FaceSize = 276;
    public const int RingSize = 256;
    public const int WatchSize = 88;

    /// <summary>
    /// The fields are packed without gaps after the header, so a changed array length shifts every
    /// later offset: 36 anchor floats from 116 end at 116 + 144 = 260, where the unit scale starts.
    /// </summary>
    public static void Write(FaceRecord record, Span<byte> target)
    {
        var b = Prepare(target, FaceSize);
        WriteHeader(b, record.Header);
        WriteFloats(b, 28, record.LeftEarring);
        WriteFloats(b, 40, record.LeftEarringTranslation);
        WriteFloats(b, 52, record.RightEarring);
        WriteFloats(b, 64, record.RightEarringTranslation);
        WriteFloats(b, 76, record.RotationEuler);
        WriteFloats(b, 88, record.RotationQuaternion);
        WriteFloats(b, 104, record.Translation);
        WriteFloats(b, 116, record.EyewearAnchors);
        BinaryPrimitives.WriteSingleLittleEndian(b[260..], record.AlgoUnit2Meter);
        BinaryPrimitives.WriteUInt32LittleEndian(b[264..], record.MaskTextureId);
        BinaryPrimitives.WriteInt32LittleEndian(b[268..], record.MaskTextureWidth);
        BinaryPrimitives.WriteInt32LittleEndian(b[272..], record.MaskTextureHeight);
    }

    /// <summary>
    /// Values are grouped by field, not by finger: finger 2's translation starts at 168 + 4 * 3 * 2
    /// = 192. The five flags end at 253, and the last three bytes stay zero as padding.
    /// </summary>
    public static void Write(RingRecord record, Span<byte> target)
    {
        var b = Prepare(target, RingSize);
        WriteHeader(b, record.Header);
        WriteFloats(b, 28, record.RotationEuler);
        WriteFloats(b, 88, record.RotationQuaternion);
        WriteFloats(b, 168, record.Translation);
        WriteFloats(b, 228, record.HeightRatio);
        for (int f = 0; f < RingRecord.FingerCount; f++) b[248 + f] = Bool(record.FingerDetected[f]);
    }

    public static void Write(WatchRecord record, Span<byte> target)
    {
        var b = Prepare(target, WatchSize);
        WriteHeader(b, record.Header);
        WriteFloats(b, 28, record.RotationEuler);
        WriteFloats(b, 40, record.RotationQuaternion);
        WriteFloats(b, 56, record.Translation);
        BinaryPrimitives.WriteSingleLittleEndian(b[68..], record.HeightRatio);
        // One byte followed by three of padding, because the texture id needs a multiple of 4 and
        // so starts at 76.
        b[72] = Bool(record.IsLeft);
        BinaryPrimitives.WriteUInt32LittleEndian(b[76..], record.MaskTextureId);
        BinaryPrimitives.WriteInt32LittleEndian(b[80..], record.MaskTextureWidth);
        BinaryPrimitives.WriteInt32LittleEndian(b[84..], record.MaskTextureHeight);
    }

    /// <summary>The header back from a native record (the module hands records in; only the header matters to the device).</summary>
    public static RecordHeader ReadHeader(ReadOnlySpan<byte> source)
    {
        // Detected at byte 24 is the last field, but its padding is required too, as the header
        // occupies 28 bytes.
        if (source.Length < 28) throw new ArgumentException("A record is at least 28 bytes long.", nameof(source));
        // Offsets mirror WriteHeader and must change with it. Any nonzero byte reads as true, not
        // just 1.
        return new RecordHeader
        {
            Timestamp = BinaryPrimitives.ReadUInt32LittleEndian(source),
            Started = source[4] != 0,
            Updated = source[5] != 0,
            CameraTextureId = BinaryPrimitives.ReadUInt32LittleEndian(source[8..]),
            CameraTextureWidth = BinaryPrimitives.ReadInt32LittleEndian(source[12..]),
            CameraTextureHeight = BinaryPrimitives.ReadInt32LittleEndian(source[16..]),
            DataTimestamp = BinaryPrimitives.ReadUInt32LittleEndian(source[20..]),
            Detected = source[24] != 0,
        };
    }

    /// <summary>
    /// Throws before touching a short buffer. In a longer one, bytes past the record keep their
    /// contents.
    /// </summary>
    private static Span<byte> Prepare(Span<byte> target, int size)
    {
        if (target.Length < size)
            throw new ArgumentException($"The record needs {size} bytes; the buffer holds {target.Length}.", nameof(target));
        var b = target[..size];
        // Clearing first keeps a reused buffer's old bytes out of the padding, which no later
        // write touches.
        b.Clear();
        return b;
    }

    private static void WriteHeader(Span<byte> b, in RecordHeader h)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(b, h.Timestamp);
        b[4] = Bool(h.Started);
        b[5] = Bool(h.Updated);
        BinaryPrimitives.WriteUInt32LittleEndian(b[8..], h.CameraTextureId);
        BinaryPrimitives.WriteInt32LittleEndian(b[12..], h.CameraTextureWidth);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], h.CameraTextureHeight);
        BinaryPrimitives.WriteUInt32LittleEndian(b[20..], h.DataTimestamp);
        b[24] = Bool(h.Detected);
    }

    /// <summary>
    /// The array's own length sets how much is written, so it must match the layout or it runs into
    /// the next field.
    /// </summary>
    private static void WriteFloats(Span<byte> b, int offset, float[] values)
    {
        for (int i = 0; i < values.Length; i++)
            BinaryPrimitives.WriteSingleLittleEndian(b[(offset + 4 * i)..], values[i]);
    }

    private static byte Bool(bool value) => value ? (byte)1 : (byte)0;
}
