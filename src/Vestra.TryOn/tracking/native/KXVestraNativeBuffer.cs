using System.Runtime.InteropServices;

namespace karvane.vestra;

/// <summary>
/// Unmanaged memory that a result entry fills: one per tracker, allocated on first use, reused by
/// every poll after that, freed on dispose. <see cref="Allocations"/> counts what it allocated, so a
/// poll that allocated anew would show.
/// </summary>
public sealed unsafe class KXVestraNativeBuffer : IDisposable
{
    private void* m_memory;
    private bool m_disposed;

    public KXVestraNativeBuffer(int size)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size);
        Size = size;
    }

    public int Size { get; }

    /// <summary>Native allocations made so far: 0 before first use, 1 ever after.</summary>
    public int Allocations { get; private set; }

    /// <summary>Whether the memory is held now.</summary>
    public bool IsAllocated => m_memory != null;

    /// <summary>The address passed to the native entry.</summary>
    public IntPtr Pointer => (IntPtr)Memory;

    public Span<byte> Span => new(Memory, Size);

    private void* Memory
    {
        get
        {
            ObjectDisposedException.ThrowIf(m_disposed, this);
            if (m_memory == null)
            {
                m_memory = NativeMemory.AllocZeroed((nuint)Size);
                Allocations++;
            }
            return m_memory;
        }
    }

    public void Dispose()
    {
        m_disposed = true;
        if (m_memory == null) return;
        NativeMemory.Free(m_memory);
        m_memory = null;
    }
}
