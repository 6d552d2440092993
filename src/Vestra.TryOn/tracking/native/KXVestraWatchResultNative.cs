using System.Runtime.InteropServices;

namespace karvane.vestra;

/// <summary>
/// The watch result record as the native library fills it (88 bytes, little-endian, natural
/// alignment, bools as one byte, padding zero).
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = Size)]
public unsafe struct KXVestraWatchResultNative
{
    public const int Size = 88;
    public const int PointLength = 3;
    public const int QuaternionLength = 4;

    [FieldOffset(0)] public uint timestamp;
    [FieldOffset(4)] public byte started;
    [FieldOffset(5)] public byte updated;
    [FieldOffset(8)] public uint cameraTextureId;
    [FieldOffset(12)] public int cameraTextureWidth;
    [FieldOffset(16)] public int cameraTextureHeight;
    [FieldOffset(20)] public uint dataTimestamp;
    [FieldOffset(24)] public byte detected;
    [FieldOffset(28)] public fixed float rotationEuler[PointLength];
    [FieldOffset(40)] public fixed float rotationQuaternion[QuaternionLength];
    [FieldOffset(56)] public fixed float translation[PointLength];
    [FieldOffset(68)] public float heightRatio;
    [FieldOffset(72)] public byte isLeft;
    [FieldOffset(76)] public uint maskTextureId;
    [FieldOffset(80)] public int maskTextureWidth;
    [FieldOffset(84)] public int maskTextureHeight;

    /// <summary>Zero-fills the buffer, then copies every field and array element of the record in.</summary>
    public static void Write(in KXVestraWatchResult result, Span<byte> buffer)
    {
        buffer = KXVestraNativeCopy.Checked(buffer, Size);
        buffer.Clear();
        ref var n = ref MemoryMarshal.AsRef<KXVestraWatchResultNative>(buffer);
        n.timestamp = result.timestamp;
        n.started = KXVestraNativeCopy.ToByte(result.started);
        n.updated = KXVestraNativeCopy.ToByte(result.updated);
        n.cameraTextureId = result.cameraTextureId;
        n.cameraTextureWidth = result.cameraTextureWidth;
        n.cameraTextureHeight = result.cameraTextureHeight;
        n.dataTimestamp = result.dataTimestamp;
        n.detected = KXVestraNativeCopy.ToByte(result.detected);
        fixed (float* p = n.rotationEuler) KXVestraNativeCopy.ToNative(result.rotationEuler, p, PointLength);
        fixed (float* p = n.rotationQuaternion) KXVestraNativeCopy.ToNative(result.rotationQuaternion, p, QuaternionLength);
        fixed (float* p = n.translation) KXVestraNativeCopy.ToNative(result.translation, p, PointLength);
        n.heightRatio = result.heightRatio;
        n.isLeft = KXVestraNativeCopy.ToByte(result.isLeft);
        n.maskTextureId = result.maskTextureId;
        n.maskTextureWidth = result.maskTextureWidth;
        n.maskTextureHeight = result.maskTextureHeight;
    }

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
        var n = MemoryMarshal.Read<KXVestraWatchResultNative>(KXVestraNativeCopy.Checked(buffer, Size));
        result.timestamp = n.timestamp;
        result.started = n.started != 0;
        result.updated = n.updated != 0;
        result.cameraTextureId = n.cameraTextureId;
        result.cameraTextureWidth = n.cameraTextureWidth;
        result.cameraTextureHeight = n.cameraTextureHeight;
        result.dataTimestamp = n.dataTimestamp;
        result.detected = n.detected != 0;
        KXVestraNativeCopy.ToManaged(n.rotationEuler, PointLength, ref result.rotationEuler);
        KXVestraNativeCopy.ToManaged(n.rotationQuaternion, QuaternionLength, ref result.rotationQuaternion);
        KXVestraNativeCopy.ToManaged(n.translation, PointLength, ref result.translation);
        result.heightRatio = n.heightRatio;
        result.isLeft = n.isLeft != 0;
        result.maskTextureId = n.maskTextureId;
        result.maskTextureWidth = n.maskTextureWidth;
        result.maskTextureHeight = n.maskTextureHeight;
    }

    public static KXVestraWatchResult Read(IntPtr buffer) =>
        Read(new ReadOnlySpan<byte>((void*)KXVestraNativeCopy.NotNull(buffer), Size));
}
