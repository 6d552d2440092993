using System.Runtime.InteropServices;

namespace karvane.vestra
{
    /// <summary>
    /// Unmanaged memory that a result entry fills: one per plugin, reused every poll, freed on dispose.
    /// </summary>
    public sealed unsafe class KXVestraNativeBuffer : IDisposable
    {
        private void* m_memory;

        public KXVestraNativeBuffer(int size)
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size);
            Size = size;
            m_memory = NativeMemory.AllocZeroed((nuint)size);
        }

        public int Size { get; }

        /// <summary>The address passed to the native entry.</summary>
        public IntPtr Pointer => (IntPtr)Memory;

        public Span<byte> Span => new(Memory, Size);

        private void* Memory => m_memory != null ? m_memory : throw new ObjectDisposedException(nameof(KXVestraNativeBuffer));

        public void Dispose()
        {
            if (m_memory == null) return;
            NativeMemory.Free(m_memory);
            m_memory = null;
        }
    }
}
