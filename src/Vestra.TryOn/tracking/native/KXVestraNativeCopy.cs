namespace karvane.vestra;

/// <summary>Copies between the managed arrays of a result and the inline arrays of its native form.</summary>
internal static unsafe class KXVestraNativeCopy
{
    /// <summary>Copies up to <paramref name="length"/> elements; an absent or short array leaves the rest as it is (zero).</summary>
    public static void ToNative(float[]? source, float* destination, int length)
    {
        if (source == null) return;
        int count = Math.Min(source.Length, length);
        for (int i = 0; i < count; i++) destination[i] = source[i];
    }

    public static void ToNative(bool[]? source, byte* destination, int length)
    {
        if (source == null) return;
        int count = Math.Min(source.Length, length);
        for (int i = 0; i < count; i++) destination[i] = source[i] ? (byte)1 : (byte)0;
    }

    /// <summary>Into the record's own array when it has one of that length; otherwise into a new one.</summary>
    public static void ToManaged(float* source, int length, ref float[] array)
    {
        if (array == null || array.Length != length) array = new float[length];
        for (int i = 0; i < length; i++) array[i] = source[i];
    }

    /// <summary>Any byte but 0 is true, as the tracker writes it.</summary>
    public static void ToManaged(byte* source, int length, ref bool[] array)
    {
        if (array == null || array.Length != length) array = new bool[length];
        for (int i = 0; i < length; i++) array[i] = source[i] != 0;
    }

    public static byte ToByte(bool value) => value ? (byte)1 : (byte)0;

    public static Span<byte> Checked(Span<byte> buffer, int size)
    {
        if (buffer.Length < size)
            throw new ArgumentException($"A native result needs {size} bytes; the buffer has {buffer.Length}.", nameof(buffer));
        return buffer[..size];
    }

    public static ReadOnlySpan<byte> Checked(ReadOnlySpan<byte> buffer, int size)
    {
        if (buffer.Length < size)
            throw new ArgumentException($"A native result needs {size} bytes; the buffer has {buffer.Length}.", nameof(buffer));
        return buffer[..size];
    }

    public static IntPtr NotNull(IntPtr buffer)
    {
        if (buffer == IntPtr.Zero) throw new ArgumentNullException(nameof(buffer));
        return buffer;
    }
}
