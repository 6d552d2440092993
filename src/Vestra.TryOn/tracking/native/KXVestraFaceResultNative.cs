/*
 * Converts eyewear and earring records to and from one fixed native layout. The earring overloads
 * present their record as an eyewear record, so a single pair of routines does the field copying:
 * the Write and ReadEyewear overloads that work on spans and an existing record. The IntPtr
 * overloads only wrap the address in a span of Size bytes first. Offsets, lengths and Size have to
 * agree with the native library, so a change to any of them must be matched there.
 */
using System.Runtime.InteropServices;

namespace karvane.vestra;

/// <summary>
/// The face tracker's result record as the native library fills it (276 bytes, little-endian,
/// natural alignment, bools as one byte, padding zero). The eyewear and earring results share it.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = Size)]
public unsafe struct KXVestraFaceResultNative
{
    public const int Size = 276;
    public const int PointLength = 3;
    public const int QuaternionLength = 4;
    public const int AnchorsLength = 36;

    /// <summary>
    /// The header takes bytes 0 to 27, so the arrays start at 28; each offset is the previous one
    /// plus 4 bytes per element, for example 28 + 3 * 4 = 40.
    /// </summary>
    [FieldOffset(0)] public KXVestraNativeHeader header;
    [FieldOffset(28)] public fixed float leftEarring[PointLength];
    [FieldOffset(40)] public fixed float leftEarringTranslation[PointLength];
    [FieldOffset(52)] public fixed float rightEarring[PointLength];
    [FieldOffset(64)] public fixed float rightEarringTranslation[PointLength];
    [FieldOffset(76)] public fixed float rotationEuler[PointLength];
    [FieldOffset(88)] public fixed float rotationQuaternion[QuaternionLength];
    [FieldOffset(104)] public fixed float translation[PointLength];
    /// <summary>
    /// 36 floats take 144 bytes, so the next field lies at 116 + 144 = 260; the four last fields
    /// end at 276.
    /// </summary>
    [FieldOffset(116)] public fixed float eyewearAnchors[AnchorsLength];
    [FieldOffset(260)] public float algoUnit2Meter;
    [FieldOffset(264)] public uint maskTextureId;
    [FieldOffset(268)] public int maskTextureWidth;
    [FieldOffset(272)] public int maskTextureHeight;

    /// <summary>Zero-fills the buffer, then copies every field and array element of the record in.</summary>
    public static void Write(in KXVestraEyewearResult result, Span<byte> buffer)
    {
        // Throws if the buffer is too short and otherwise trims it to the record, so the clearing
        // below leaves any bytes after it alone.
        buffer = KXVestraNativeCopy.Checked(buffer, Size);
        // Needed because a missing or short source array leaves its remaining elements unwritten;
        // in a reused buffer they would keep old values, as would the header's padding.
        buffer.Clear();
        // A reference onto the buffer itself, not a copy: assignments to n land in the caller's
        // memory.
        ref var n = ref MemoryMarshal.AsRef<KXVestraFaceResultNative>(buffer);
        n.header.Set(result.timestamp, result.started, result.updated, result.cameraTextureId, result.cameraTextureWidth,
            result.cameraTextureHeight, result.dataTimestamp, result.detected);
        // The buffer may lie in a managed array that the collector can move, so each inline array
        // is pinned while it is copied. Source elements beyond the fixed length are dropped.
        fixed (float* p = n.leftEarring) KXVestraNativeCopy.ToNative(result.leftEarring, p, PointLength);
        fixed (float* p = n.leftEarringTranslation) KXVestraNativeCopy.ToNative(result.leftEarringTranslation, p, PointLength);
        fixed (float* p = n.rightEarring) KXVestraNativeCopy.ToNative(result.rightEarring, p, PointLength);
        fixed (float* p = n.rightEarringTranslation) KXVestraNativeCopy.ToNative(result.rightEarringTranslation, p, PointLength);
        fixed (float* p = n.rotationEuler) KXVestraNativeCopy.ToNative(result.rotationEuler, p, PointLength);
        fixed (float* p = n.rotationQuaternion) KXVestraNativeCopy.ToNative(result.rotationQuaternion, p, QuaternionLength);
        fixed (float* p = n.translation) KXVestraNativeCopy.ToNative(result.translation, p, PointLength);
        fixed (float* p = n.eyewearAnchors) KXVestraNativeCopy.ToNative(result.eyewearAnchors, p, AnchorsLength);
        n.algoUnit2Meter = result.algoUnit2Meter;
        n.maskTextureId = result.maskTextureId;
        n.maskTextureWidth = result.maskTextureWidth;
        n.maskTextureHeight = result.maskTextureHeight;
    }

    public static void Write(in KXVestraEarringResult result, Span<byte> buffer) =>
        Write(in KXVestraEarringResult.AsFaceReadOnly(in result), buffer);

    /// <summary>
    /// Only a zero address is refused; the caller must guarantee 276 writable bytes, since a bare
    /// pointer carries no length.
    /// </summary>
    public static void Write(in KXVestraEyewearResult result, IntPtr buffer) =>
        Write(result, new Span<byte>((void*)KXVestraNativeCopy.NotNull(buffer), Size));

    public static void Write(in KXVestraEarringResult result, IntPtr buffer) =>
        Write(in KXVestraEarringResult.AsFaceReadOnly(in result), buffer);

    /// <summary>A new eyewear record with new arrays, filled from the buffer.</summary>
    public static KXVestraEyewearResult ReadEyewear(ReadOnlySpan<byte> buffer)
    {
        // The default record has null arrays, so the call below allocates all eight.
        var result = default(KXVestraEyewearResult);
        ReadEyewear(buffer, ref result);
        return result;
    }

    /// <summary>Fills <paramref name="result"/> from the buffer, into the record's own arrays where it has them.</summary>
    public static void ReadEyewear(ReadOnlySpan<byte> buffer, ref KXVestraEyewearResult result)
    {
        // Copies the bytes into a local, which is why the inline arrays below need no pinning. A
        // short buffer throws here, before any field of result has changed.
        var n = MemoryMarshal.Read<KXVestraFaceResultNative>(KXVestraNativeCopy.Checked(buffer, Size));
        n.header.Get(out result.timestamp, out result.started, out result.updated, out result.cameraTextureId,
            out result.cameraTextureWidth, out result.cameraTextureHeight, out result.dataTimestamp, out result.detected);
        // An array of the right length is refilled in place, so repeated polls into one record
        // allocate no arrays, but any record sharing that array sees the new values too.
        KXVestraNativeCopy.ToManaged(n.leftEarring, PointLength, ref result.leftEarring);
        KXVestraNativeCopy.ToManaged(n.leftEarringTranslation, PointLength, ref result.leftEarringTranslation);
        KXVestraNativeCopy.ToManaged(n.rightEarring, PointLength, ref result.rightEarring);
        KXVestraNativeCopy.ToManaged(n.rightEarringTranslation, PointLength, ref result.rightEarringTranslation);
        KXVestraNativeCopy.ToManaged(n.rotationEuler, PointLength, ref result.rotationEuler);
        KXVestraNativeCopy.ToManaged(n.rotationQuaternion, QuaternionLength, ref result.rotationQuaternion);
        KXVestraNativeCopy.ToManaged(n.translation, PointLength, ref result.translation);
        KXVestraNativeCopy.ToManaged(n.eyewearAnchors, AnchorsLength, ref result.eyewearAnchors);
        result.algoUnit2Meter = n.algoUnit2Meter;
        result.maskTextureId = n.maskTextureId;
        result.maskTextureWidth = n.maskTextureWidth;
        result.maskTextureHeight = n.maskTextureHeight;
    }

    /// <summary>A new earring record with new arrays, filled from the buffer.</summary>
    public static KXVestraEarringResult ReadEarring(ReadOnlySpan<byte> buffer)
    {
        var result = default(KXVestraEarringResult);
        ReadEarring(buffer, ref result);
        return result;
    }

    /// <summary>Fills <paramref name="result"/> from the buffer, into the record's own arrays where it has them.</summary>
    public static void ReadEarring(ReadOnlySpan<byte> buffer, ref KXVestraEarringResult result) =>
        ReadEyewear(buffer, ref KXVestraEarringResult.AsFace(ref result));

    public static KXVestraEyewearResult ReadEyewear(IntPtr buffer) =>
        ReadEyewear(new ReadOnlySpan<byte>((void*)KXVestraNativeCopy.NotNull(buffer), Size));

    public static KXVestraEarringResult ReadEarring(IntPtr buffer) =>
        ReadEarring(new ReadOnlySpan<byte>((void*)KXVestraNativeCopy.NotNull(buffer), Size));
}
