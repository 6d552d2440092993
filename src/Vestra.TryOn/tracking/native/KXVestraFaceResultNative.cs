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

    [FieldOffset(0)] public uint timestamp;
    [FieldOffset(4)] public byte started;
    [FieldOffset(5)] public byte updated;
    [FieldOffset(8)] public uint cameraTextureId;
    [FieldOffset(12)] public int cameraTextureWidth;
    [FieldOffset(16)] public int cameraTextureHeight;
    [FieldOffset(20)] public uint dataTimestamp;
    [FieldOffset(24)] public byte detected;
    [FieldOffset(28)] public fixed float leftEarring[PointLength];
    [FieldOffset(40)] public fixed float leftEarringTranslation[PointLength];
    [FieldOffset(52)] public fixed float rightEarring[PointLength];
    [FieldOffset(64)] public fixed float rightEarringTranslation[PointLength];
    [FieldOffset(76)] public fixed float rotationEuler[PointLength];
    [FieldOffset(88)] public fixed float rotationQuaternion[QuaternionLength];
    [FieldOffset(104)] public fixed float translation[PointLength];
    [FieldOffset(116)] public fixed float eyewearAnchors[AnchorsLength];
    [FieldOffset(260)] public float algoUnit2Meter;
    [FieldOffset(264)] public uint maskTextureId;
    [FieldOffset(268)] public int maskTextureWidth;
    [FieldOffset(272)] public int maskTextureHeight;

    /// <summary>Zero-fills the buffer, then copies every field and array element of the record in.</summary>
    public static void Write(in KXVestraEyewearResult result, Span<byte> buffer)
    {
        ref var n = ref Prepare(buffer);
        n.SetHeader(result.timestamp, result.started, result.updated, result.cameraTextureId, result.cameraTextureWidth,
            result.cameraTextureHeight, result.dataTimestamp, result.detected);
        n.SetFace(result.leftEarring, result.leftEarringTranslation, result.rightEarring, result.rightEarringTranslation,
            result.rotationEuler, result.rotationQuaternion, result.translation, result.eyewearAnchors);
        n.algoUnit2Meter = result.algoUnit2Meter;
        n.maskTextureId = result.maskTextureId;
        n.maskTextureWidth = result.maskTextureWidth;
        n.maskTextureHeight = result.maskTextureHeight;
    }

    public static void Write(in KXVestraEarringResult result, Span<byte> buffer)
    {
        ref var n = ref Prepare(buffer);
        n.SetHeader(result.timestamp, result.started, result.updated, result.cameraTextureId, result.cameraTextureWidth,
            result.cameraTextureHeight, result.dataTimestamp, result.detected);
        n.SetFace(result.leftEarring, result.leftEarringTranslation, result.rightEarring, result.rightEarringTranslation,
            result.rotationEuler, result.rotationQuaternion, result.translation, result.eyewearAnchors);
        n.algoUnit2Meter = result.algoUnit2Meter;
        n.maskTextureId = result.maskTextureId;
        n.maskTextureWidth = result.maskTextureWidth;
        n.maskTextureHeight = result.maskTextureHeight;
    }

    public static void Write(in KXVestraEyewearResult result, IntPtr buffer) =>
        Write(result, new Span<byte>((void*)KXVestraNativeCopy.NotNull(buffer), Size));

    public static void Write(in KXVestraEarringResult result, IntPtr buffer) =>
        Write(result, new Span<byte>((void*)KXVestraNativeCopy.NotNull(buffer), Size));

    /// <summary>A new eyewear record with new arrays, filled from the buffer.</summary>
    public static KXVestraEyewearResult ReadEyewear(ReadOnlySpan<byte> buffer)
    {
        var result = default(KXVestraEyewearResult);
        ReadEyewear(buffer, ref result);
        return result;
    }

    /// <summary>Fills <paramref name="result"/> from the buffer, into the record's own arrays where it has them.</summary>
    public static void ReadEyewear(ReadOnlySpan<byte> buffer, ref KXVestraEyewearResult result)
    {
        var n = MemoryMarshal.Read<KXVestraFaceResultNative>(KXVestraNativeCopy.Checked(buffer, Size));
        result.timestamp = n.timestamp;
        result.started = n.started != 0;
        result.updated = n.updated != 0;
        result.cameraTextureId = n.cameraTextureId;
        result.cameraTextureWidth = n.cameraTextureWidth;
        result.cameraTextureHeight = n.cameraTextureHeight;
        result.dataTimestamp = n.dataTimestamp;
        result.detected = n.detected != 0;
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
    public static void ReadEarring(ReadOnlySpan<byte> buffer, ref KXVestraEarringResult result)
    {
        var n = MemoryMarshal.Read<KXVestraFaceResultNative>(KXVestraNativeCopy.Checked(buffer, Size));
        result.timestamp = n.timestamp;
        result.started = n.started != 0;
        result.updated = n.updated != 0;
        result.cameraTextureId = n.cameraTextureId;
        result.cameraTextureWidth = n.cameraTextureWidth;
        result.cameraTextureHeight = n.cameraTextureHeight;
        result.dataTimestamp = n.dataTimestamp;
        result.detected = n.detected != 0;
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

    public static KXVestraEyewearResult ReadEyewear(IntPtr buffer) =>
        ReadEyewear(new ReadOnlySpan<byte>((void*)KXVestraNativeCopy.NotNull(buffer), Size));

    public static KXVestraEarringResult ReadEarring(IntPtr buffer) =>
        ReadEarring(new ReadOnlySpan<byte>((void*)KXVestraNativeCopy.NotNull(buffer), Size));

    private static ref KXVestraFaceResultNative Prepare(Span<byte> buffer)
    {
        buffer = KXVestraNativeCopy.Checked(buffer, Size);
        buffer.Clear();
        return ref MemoryMarshal.AsRef<KXVestraFaceResultNative>(buffer);
    }

    private void SetHeader(uint timestamp, bool started, bool updated, uint cameraTextureId, int cameraTextureWidth,
        int cameraTextureHeight, uint dataTimestamp, bool detected)
    {
        this.timestamp = timestamp;
        this.started = KXVestraNativeCopy.ToByte(started);
        this.updated = KXVestraNativeCopy.ToByte(updated);
        this.cameraTextureId = cameraTextureId;
        this.cameraTextureWidth = cameraTextureWidth;
        this.cameraTextureHeight = cameraTextureHeight;
        this.dataTimestamp = dataTimestamp;
        this.detected = KXVestraNativeCopy.ToByte(detected);
    }

    private void SetFace(float[]? leftEarring, float[]? leftEarringTranslation, float[]? rightEarring,
        float[]? rightEarringTranslation, float[]? rotationEuler, float[]? rotationQuaternion, float[]? translation,
        float[]? eyewearAnchors)
    {
        fixed (float* p = this.leftEarring) KXVestraNativeCopy.ToNative(leftEarring, p, PointLength);
        fixed (float* p = this.leftEarringTranslation) KXVestraNativeCopy.ToNative(leftEarringTranslation, p, PointLength);
        fixed (float* p = this.rightEarring) KXVestraNativeCopy.ToNative(rightEarring, p, PointLength);
        fixed (float* p = this.rightEarringTranslation) KXVestraNativeCopy.ToNative(rightEarringTranslation, p, PointLength);
        fixed (float* p = this.rotationEuler) KXVestraNativeCopy.ToNative(rotationEuler, p, PointLength);
        fixed (float* p = this.rotationQuaternion) KXVestraNativeCopy.ToNative(rotationQuaternion, p, QuaternionLength);
        fixed (float* p = this.translation) KXVestraNativeCopy.ToNative(translation, p, PointLength);
        fixed (float* p = this.eyewearAnchors) KXVestraNativeCopy.ToNative(eyewearAnchors, p, AnchorsLength);
    }
}
