namespace karvane.vestra;

/// <summary>
/// Storage for the tracking results a preview synchroniser buffers: each buffered result is a copy in a
/// record of the store's own, so the plugin can reuse its polled records and a buffered pose never
/// changes under the render. Records that leave the buffer are reused oldest first, and only once a few
/// more have left after them, so a result the render still holds from the frame before is not refilled
/// at once. In steady state the buffer takes one result and drops one per frame: no allocation.
/// </summary>
internal sealed class KXVestraResultStore<T> : IKXVestraSyncStore<T> where T : struct, IKXVestraTrackingResult<T>
{
    // Records released after this one that are kept back before it is reused.
    private const int Reserve = 2;

    private readonly Queue<T> m_released = new();

    /// <summary>Records made so far; stays put once the buffer's size has settled.</summary>
    public int Created { get; private set; }

    public T Keep(in T item)
    {
        T record;
        if (m_released.Count > Reserve)
        {
            record = m_released.Dequeue();
        }
        else
        {
            record = T.CreateResult();
            Created++;
        }
        item.CopyTo(ref record);
        return record;
    }

    public void Release(in T item) => m_released.Enqueue(item);
}
