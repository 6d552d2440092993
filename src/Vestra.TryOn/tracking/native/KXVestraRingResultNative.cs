/*
 * Converts the ring record to and from its fixed native layout, holding five fingers side by side
 * in each array. Every overload ends in one of two routines, the span Write or the Read into an
 * existing record, which must list the same fields. Offsets and lengths have to match the native
 * library.
 */
using System.Runtime.InteropServices;

namespace karvane.vestra;

/// <summary>
/// The ring result record as the native library fills it (256 bytes, little-endian, natural
/// alignment, bools as one byte, padding zero).
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = Size)]
public unsafe struct KXVestraRingResultNative
{
    public const int Size = 256;
    public const int FingerCount = 5;
    /// <summary>
    /// Gives 15 angles, 20 quaternion elements and 15 position elements; finger 2 owns angles 6 to
    /// 8 and quaternion elements 8 to 11.
    /// </summary>
    public const int EulerLength = 3 * FingerCount;
    public const int QuaternionLength = 4 * FingerCount;
    public const int TranslationLength = 3 * FingerCount;

    [FieldOffset(0)] public KXVestraNativeHeader header;
    /// <summary>
    /// 15 floats take 60 bytes, so the quaternions begin at 28 + 60 = 88.
    /// </summary>
    [FieldOffset(28)] public fixed float rotationEuler[EulerLength];
    [FieldOffset(88)] public fixed float rotationQuaternion[QuaternionLength];
    [FieldOffset(168)] public fixed float translation[TranslationLength];
    [FieldOffset(228)] public fixed float heightRatio[FingerCount];
    /// <summary>
    /// Five bytes end at 253; the remaining three up to 256 are padding.
    /// </summary>
    [FieldOffset(248)] public fixed byte fingerDetected[FingerCount];

    /// <summary>Zero-fills the buffer, then copies every field and array element of the record in.</summary>
    public static void Write(in KXVestraRingResult result, Span<byte> buffer)
    {
        buffer = KXVestraNativeCopy.Checked(buffer, Size);
        // Clears the padding and whatever elements a null or short array leaves unwritten, so
        // nothing from an earlier use of the buffer survives.
        buffer.Clear();
        ref var n = ref MemoryMarshal.AsRef<KXVestraRingResultNative>(buffer);
        n.header.Set(result.timestamp, result.started, result.updated, result.cameraTextureId, result.cameraTextureWidth,
            result.cameraTextureHeight, result.dataTimestamp, result.detected);
        // Pinned because n refers to the buffer itself, which may be movable managed memory.
        fixed (float* p = n.rotationEuler) KXVestraNativeCopy.ToNative(result.rotationEuler, p, EulerLength);
        fixed (float* p = n.rotationQuaternion) KXVestraNativeCopy.ToNative(result.rotationQuaternion, p, QuaternionLength);
        fixed (float* p = n.translation) KXVestraNativeCopy.ToNative(result.translation, p, TranslationLength);
        fixed (float* p = n.heightRatio) KXVestraNativeCopy.ToNative(result.heightRatio, p, FingerCount);
        fixed (byte* p = n.fingerDetected) KXVestraNativeCopy.ToNative(result.fingerDetected, p, FingerCount);
    }

    /// <summary>
    /// The address must have 256 writable bytes behind it; only zero is refused.
    /// </summary>
    public static void Write(in KXVestraRingResult result, IntPtr buffer) =>
        Write(result, new Span<byte>((void*)KXVestraNativeCopy.NotNull(buffer), Size));

    /// <summary>A new record with new arrays, filled from the buffer.</summary>
    public static KXVestraRingResult Read(ReadOnlySpan<byte> buffer)
    {
        var result = default(KXVestraRingResult);
        Read(buffer, ref result);
        return result;
    }

    /// <summary>Fills <paramref name="result"/> from the buffer, into the record's own arrays where it has them.</summary>
    public static void Read(ReadOnlySpan<byte> buffer, ref KXVestraRingResult result)
    {
        // Works on a local copy of the bytes; a short buffer throws before result is touched.
        var n = MemoryMarshal.Read<KXVestraRingResultNative>(KXVestraNativeCopy.Checked(buffer, Size));
        n.header.Get(out result.timestamp, out result.started, out result.updated, out result.cameraTextureId,
            out result.cameraTextureWidth, out result.cameraTextureHeight, out result.dataTimestamp, out result.detected);
        KXVestraNativeCopy.ToManaged(n.rotationEuler, EulerLength, ref result.rotationEuler);
        KXVestraNativeCopy.ToManaged(n.rotationQuaternion, QuaternionLength, ref result.rotationQuaternion);
        KXVestraNativeCopy.ToManaged(n.translation, TranslationLength, ref result.translation);
        KXVestraNativeCopy.ToManaged(n.heightRatio, FingerCount, ref result.heightRatio);
        // Becomes a bool array, with any nonzero byte read as true; like the others, it is
        // replaced only if null or not five long.
        KXVestraNativeCopy.ToManaged(n.fingerDetected, FingerCount, ref result.fingerDetected);
    }

    public static KXVestraRingResult Read(IntPtr buffer) =>
        Read(new ReadOnlySpan<byte>((void*)KXVestraNativeCopy.NotNull(buffer), Size));
}
