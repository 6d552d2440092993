/*
 * Converts a watch result between its managed record and a fixed 88-byte block. Write and Read
 * handle the fields in the same groups: the header struct takes the first eight values,
 * KXVestraNativeCopy moves the three float arrays, and the remaining scalars are assigned
 * directly. The pointer overloads wrap the address in a span and pass it to the span overloads,
 * which do the conversion. No state is kept between calls, so a new field must be added to the
 * layout and to both directions.
 */
using System.Runtime.InteropServices;

namespace karvane.vestra;

/// <summary>
/// The watch result record as the native library fills it (88 bytes, little-endian, natural
/// alignment, bools as one byte, padding zero).
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = Size)]
public unsafe struct KXVestraWatchResultNative
{
    /// <summary>
    /// The last field starts at 84 and takes 4 bytes, which gives 88.
    /// </summary>
    public const int Size = 88;
    public const int PointLength = 3;
    public const int QuaternionLength = 4;

    [FieldOffset(0)] public KXVestraNativeHeader header;
    /// <summary>
    /// Each offset is the previous one plus the array's bytes: 28 + 3 * 4 = 40, 40 + 4 * 4 = 56, 56
    /// + 3 * 4 = 68.
    /// </summary>
    [FieldOffset(28)] public fixed float rotationEuler[PointLength];
    [FieldOffset(40)] public fixed float rotationQuaternion[QuaternionLength];
    [FieldOffset(56)] public fixed float translation[PointLength];
    [FieldOffset(68)] public float heightRatio;
    [FieldOffset(72)] public byte isLeft;
    /// <summary>
    /// isLeft fills only byte 72; bytes 73 to 75 are padding, so that this uint starts on a
    /// multiple of four.
    /// </summary>
    [FieldOffset(76)] public uint maskTextureId;
    [FieldOffset(80)] public int maskTextureWidth;
    [FieldOffset(84)] public int maskTextureHeight;

    /// <summary>Zero-fills the buffer, then copies every field and array element of the record in.</summary>
    public static void Write(in KXVestraWatchResult result, Span<byte> buffer)
    {
        buffer = KXVestraNativeCopy.Checked(buffer, Size);
        // No field covers the padding, so only this clear makes those bytes zero in a reused
        // buffer.
        buffer.Clear();
        ref var n = ref MemoryMarshal.AsRef<KXVestraWatchResultNative>(buffer);
        n.header.Set(result.timestamp, result.started, result.updated, result.cameraTextureId, result.cameraTextureWidth,
            result.cameraTextureHeight, result.dataTimestamp, result.detected);
        // The span may lie over a managed array, so the target is pinned while a raw pointer to it
        // is in use.
        fixed (float* p = n.rotationEuler) KXVestraNativeCopy.ToNative(result.rotationEuler, p, PointLength);
        fixed (float* p = n.rotationQuaternion) KXVestraNativeCopy.ToNative(result.rotationQuaternion, p, QuaternionLength);
        fixed (float* p = n.translation) KXVestraNativeCopy.ToNative(result.translation, p, PointLength);
        n.heightRatio = result.heightRatio;
        n.isLeft = KXVestraNativeCopy.ToByte(result.isLeft);
        n.maskTextureId = result.maskTextureId;
        n.maskTextureWidth = result.maskTextureWidth;
        n.maskTextureHeight = result.maskTextureHeight;
    }

    /// <summary>
    /// A bare pointer carries no length: the caller must own at least 88 writable bytes there, as
    /// the span simply claims that size.
    /// </summary>
    public static void Write(in KXVestraWatchResult result, IntPtr buffer) =>
        Write(result, new Span<byte>((void*)KXVestraNativeCopy.NotNull(buffer), Size));

    /// <summary>A new record with new arrays, filled from the buffer.</summary>
    public static KXVestraWatchResult Read(ReadOnlySpan<byte> buffer)
    {
        var result = default(KXVestraWatchResult);
        Read(buffer, ref result);
        return result;
    }

    /// <summary>Fills <paramref name="result"/> from the buffer, into the record's own arrays where it has them.</summary>
    public static void Read(ReadOnlySpan<byte> buffer, ref KXVestraWatchResult result)
    {
        // This is a copy on the stack, so its fixed arrays can be passed below without pinning.
        var n = MemoryMarshal.Read<KXVestraWatchResultNative>(KXVestraNativeCopy.Checked(buffer, Size));
        n.header.Get(out result.timestamp, out result.started, out result.updated, out result.cameraTextureId,
            out result.cameraTextureWidth, out result.cameraTextureHeight, out result.dataTimestamp, out result.detected);
        KXVestraNativeCopy.ToManaged(n.rotationEuler, PointLength, ref result.rotationEuler);
        KXVestraNativeCopy.ToManaged(n.rotationQuaternion, QuaternionLength, ref result.rotationQuaternion);
        KXVestraNativeCopy.ToManaged(n.translation, PointLength, ref result.translation);
        result.heightRatio = n.heightRatio;
        // Any non-zero byte counts as true, not just 1.
        result.isLeft = n.isLeft != 0;
        result.maskTextureId = n.maskTextureId;
        result.maskTextureWidth = n.maskTextureWidth;
        result.maskTextureHeight = n.maskTextureHeight;
    }

    public static KXVestraWatchResult Read(IntPtr buffer) =>
        Read(new ReadOnlySpan<byte>((void*)KXVestraNativeCopy.NotNull(buffer), Size));
}
