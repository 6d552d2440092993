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
    public const int EulerLength = 3 * FingerCount;
    public const int QuaternionLength = 4 * FingerCount;
    public const int TranslationLength = 3 * FingerCount;

    [FieldOffset(0)] public uint timestamp;
    [FieldOffset(4)] public byte started;
    [FieldOffset(5)] public byte updated;
    [FieldOffset(8)] public uint cameraTextureId;
    [FieldOffset(12)] public int cameraTextureWidth;
    [FieldOffset(16)] public int cameraTextureHeight;
    [FieldOffset(20)] public uint dataTimestamp;
    [FieldOffset(24)] public byte detected;
    [FieldOffset(28)] public fixed float rotationEuler[EulerLength];
    [FieldOffset(88)] public fixed float rotationQuaternion[QuaternionLength];
    [FieldOffset(168)] public fixed float translation[TranslationLength];
    [FieldOffset(228)] public fixed float heightRatio[FingerCount];
    [FieldOffset(248)] public fixed byte fingerDetected[FingerCount];

    /// <summary>Zero-fills the buffer, then copies every field and array element of the record in.</summary>
    public static void Write(in KXVestraRingResult result, Span<byte> buffer)
    {
        buffer = KXVestraNativeCopy.Checked(buffer, Size);
        buffer.Clear();
        ref var n = ref MemoryMarshal.AsRef<KXVestraRingResultNative>(buffer);
        n.timestamp = result.timestamp;
        n.started = KXVestraNativeCopy.ToByte(result.started);
        n.updated = KXVestraNativeCopy.ToByte(result.updated);
        n.cameraTextureId = result.cameraTextureId;
        n.cameraTextureWidth = result.cameraTextureWidth;
        n.cameraTextureHeight = result.cameraTextureHeight;
        n.dataTimestamp = result.dataTimestamp;
        n.detected = KXVestraNativeCopy.ToByte(result.detected);
        fixed (float* p = n.rotationEuler) KXVestraNativeCopy.ToNative(result.rotationEuler, p, EulerLength);
        fixed (float* p = n.rotationQuaternion) KXVestraNativeCopy.ToNative(result.rotationQuaternion, p, QuaternionLength);
        fixed (float* p = n.translation) KXVestraNativeCopy.ToNative(result.translation, p, TranslationLength);
        fixed (float* p = n.heightRatio) KXVestraNativeCopy.ToNative(result.heightRatio, p, FingerCount);
        fixed (byte* p = n.fingerDetected) KXVestraNativeCopy.ToNative(result.fingerDetected, p, FingerCount);
    }

    public static void Write(in KXVestraRingResult result, IntPtr buffer) =>
        Write(result, new Span<byte>((void*)KXVestraNativeCopy.NotNull(buffer), Size));

    /// <summary>A new record with new arrays, filled from the buffer.</summary>
    public static KXVestraRingResult Read(ReadOnlySpan<byte> buffer)
    {
        var n = MemoryMarshal.Read<KXVestraRingResultNative>(KXVestraNativeCopy.Checked(buffer, Size));
        return new KXVestraRingResult
        {
            timestamp = n.timestamp,
            started = n.started != 0,
            updated = n.updated != 0,
            cameraTextureId = n.cameraTextureId,
            cameraTextureWidth = n.cameraTextureWidth,
            cameraTextureHeight = n.cameraTextureHeight,
            dataTimestamp = n.dataTimestamp,
            detected = n.detected != 0,
            rotationEuler = KXVestraNativeCopy.ToManaged(n.rotationEuler, EulerLength),
            rotationQuaternion = KXVestraNativeCopy.ToManaged(n.rotationQuaternion, QuaternionLength),
            translation = KXVestraNativeCopy.ToManaged(n.translation, TranslationLength),
            heightRatio = KXVestraNativeCopy.ToManaged(n.heightRatio, FingerCount),
            fingerDetected = KXVestraNativeCopy.ToManaged(n.fingerDetected, FingerCount),
        };
    }

    public static KXVestraRingResult Read(IntPtr buffer) =>
        Read(new ReadOnlySpan<byte>((void*)KXVestraNativeCopy.NotNull(buffer), Size));
}
