using System.Runtime.InteropServices;

namespace karvane.vestra;

/// <summary>
/// The unmanaged pixel buffer of one still-image call, freed when disposed. Counts what is outstanding,
/// so a leak on any path shows.
/// </summary>
internal sealed class KXVestraStillImageBuffer : IDisposable
{
    private static int s_outstanding;

    public KXVestraStillImageBuffer(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        Length = length;
        Pointer = Marshal.AllocHGlobal(length);
        Interlocked.Increment(ref s_outstanding);
        LastLength = length;
    }

    /// <summary>Buffers allocated and not yet freed, process-wide.</summary>
    public static int Outstanding => Volatile.Read(ref s_outstanding);

    /// <summary>Length of the most recent buffer.</summary>
    public static int LastLength { get; private set; }

    public int Length { get; }

    public IntPtr Pointer { get; private set; }

    public unsafe ReadOnlySpan<byte> Span => new((void*)Pointer, Length);

    public void Dispose()
    {
        if (Pointer == IntPtr.Zero) return;
        Marshal.FreeHGlobal(Pointer);
        Pointer = IntPtr.Zero;
        Interlocked.Decrement(ref s_outstanding);
    }
}
